/*
 * Runs the step logic of TutorialHandler on small scripted tutorials in place of the authored
 * ones. Script builds steps whose start and end actions write into its log, Handler hands them to
 * the scene's handler, and StartLevel or a real level load makes the handler choose one by level
 * index. Handler therefore has to be called before the level start. Take empties the log as it
 * reads it, so each check sees only what ran since the check before. The tests on restarts carry
 * the step index from one run to the next through a save folder.
 */
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;

namespace Timberhex.Game.Tests.Tutorial;

/// <summary>
/// The tutorial handler of the authored scene running test tutorials whose action lists write what they do
/// into a log, driven by the game's events.
/// </summary>
public sealed class TutorialHandlerTests
{
    private sealed class Script
    {
        public List<string> Log { get; } = new();

        /// <summary>
        /// An empty start event lets the step start as soon as it is reached. An empty end event
        /// leaves TutorialStepCompleted as the way to end it.
        /// </summary>
        public TutorialStep Step(string name, string start = "", string end = "")
        {
            var step = new TutorialStep { gameEventToTriggerStart = start, gameEventToTriggerEnd = end };
            step.onStepStart.Add(() => Log.Add("start " + name));
            step.onStepEnd.Add(() => Log.Add("end " + name));
            return step;
        }

        public static LevelTutorial For(int level, params TutorialStep[] steps) => new() { levelIndex = level, tutorialSteps = steps.ToList() };

        public List<string> Take()
        {
            // Copied first, because clearing the log would also empty the list handed to the
            // caller.
            var taken = new List<string>(Log);
            Log.Clear();
            return taken;
        }
    }

    private static TutorialHandler Handler(TestGame game, params LevelTutorial[] tutorials)
    {
        var handler = game.Scene.FindFirst<TutorialHandler>()!;
        // Replaces the authored tutorials before any level start, which is when the handler looks
        // for the one that fits the level.
        handler._levelTutorials = tutorials.ToList();
        game.Clock.Frame();
        return handler;
    }

    private static void StartLevel(TestGame game, int level)
    {
        // The index is set before the event, since the handler reads it while handling
        // LoadingComplete. No level is really loaded here.
        game.World.CurrentLevelIndex.Value = level;
        game.Send(GameEvents.LoadingComplete);
    }

    /// <summary>
    /// The fallback of -1 keeps "nothing stored" apart from a stored index of 0.
    /// </summary>
    private static int SavedIndex(TestGame game) => game.Scene.SaveStore.LoadInt(SaveFormat.TutorialStepIndex.Name, -1);

    /// <summary>
    /// In the last row the start event is the level start itself: the LoadingComplete that makes
    /// the step current does not start it, and neither does sending it again.
    /// </summary>
    [Theory]
    // start event, the event sent next, started at the level start, started after that event
    [InlineData("", GameEvents.LumberjackCreated, true, true)]
    [InlineData(GameEvents.LumberjackCreated, GameEvents.LumberjackCreated, false, true)]
    [InlineData("CanMergeLumberjacks", GameEvents.LumberjackCreated, false, false)]
    [InlineData(GameEvents.LoadingComplete, GameEvents.LoadingComplete, false, false)]
    public void A_first_step_starts_at_the_level_start_or_on_its_start_event(string startEvent, string sent, bool startedAtLoad, bool startedAfter)
    {
        using var game = new TestGame(new() { Screens = false });
        var script = new Script();
        var handler = Handler(game, Script.For(0, script.Step("a", startEvent), script.Step("b")));
        // Switched off by hand so that a later true can only come from a step being started by its
        // event.
        game.World.TutorialEnabled.Value = false;

        StartLevel(game, 0);
        Assert.Same(handler.LevelTutorials![0], handler.CurrentLevelTutorial);
        Assert.Equal(startedAtLoad, handler.CurrentStep!.stepInProgress);
        Assert.Equal(startedAtLoad ? new[] { "start a" } : Array.Empty<string>(), script.Take());
        // Starting at once leaves the switch alone; only a step started by its event turns it on.
        Assert.False(game.World.TutorialEnabled.Value);

        game.Send(sent);
        Assert.Equal(startedAfter, handler.CurrentStep!.stepInProgress);
        Assert.Equal(startedAfter && !startedAtLoad, game.World.TutorialEnabled.Value);
        Assert.Equal(startedAfter && !startedAtLoad ? new[] { "start a" } : Array.Empty<string>(), script.Take());

        // A step in progress does not start again.
        game.Send(sent);
        Assert.Empty(script.Take());
    }

    [Fact]
    public void Steps_end_on_their_event_or_on_TutorialStepCompleted_and_the_next_starts_in_the_same_send()
    {
        using var game = new TestGame(new() { Screens = false });
        var script = new Script();
        var tutorial = Script.For(0,
            script.Step("a", end: GameEvents.UnitDropped),
            script.Step("b"),
            script.Step("c", end: GameEvents.TutorialStepCompleted),
            script.Step("d", start: GameEvents.LumberjackMoved, end: GameEvents.UnitDropped));
        // Step a ends on UnitDropped, b on the explicit completion only, c names that same
        // completion as its end event, and d waits for LumberjackMoved.
        var handler = Handler(game, tutorial);
        StartLevel(game, 0);
        Assert.Equal(new[] { "start a" }, script.Take());

        game.Send(GameEvents.UnitPickedUp);
        Assert.Empty(script.Take());
        game.Send(GameEvents.UnitDropped);
        Assert.Equal(new[] { "end a", "start b" }, script.Take());
        Assert.Equal(1, handler.CurrentTutorialStepIndex);
        Assert.Equal(1, SavedIndex(game));

        // b ends on the explicit completion only; c, reached by it, ends on the same event at once.
        game.Send(GameEvents.UnitDropped);
        Assert.Empty(script.Take());
        game.Send(GameEvents.TutorialStepCompleted);
        // One send moves the index from 1 to 3: b ends, c starts and ends on the same event, and
        // the chain stops at d, which has a start event to wait for.
        Assert.Equal(new[] { "end b", "start c", "end c" }, script.Take());
        Assert.Equal(3, handler.CurrentTutorialStepIndex);
        Assert.False(handler.CurrentStep!.stepInProgress);

        // d ends on its end event even though its start event never came, and with it the tutorial.
        game.World.TutorialEnabled.Value = true;
        // The switch was turned on just before, so finding it off afterwards shows that finishing
        // the tutorial turned it off.
        game.Send(GameEvents.UnitDropped);
        Assert.Equal(new[] { "end d" }, script.Take());
        Assert.Null(handler.CurrentLevelTutorial);
        Assert.Equal(0, handler.CurrentTutorialStepIndex);
        Assert.False(game.World.TutorialEnabled.Value);
        Assert.All(tutorial.tutorialSteps, s => Assert.True(s.isStepComplete && !s.stepInProgress));
        // The stored index is one past the last step, 4 for four steps, although the handler's own
        // index is already back at 0.
        Assert.Equal(4, SavedIndex(game));

        // Nothing runs any more; the next full save stores the position the handler is at.
        game.Send(GameEvents.TutorialStepCompleted);
        game.Send(GameEvents.LumberjackMoved);
        Assert.Empty(script.Take());
        game.World.GameManager.SaveLevelState();
        // The full save writes the handler's current index, so the 4 stored at the end is
        // overwritten with 0.
        Assert.Equal(0, SavedIndex(game));
    }

    [Fact]
    public void At_each_level_start_the_steps_of_earlier_levels_are_ended_again_and_an_unfinished_tutorial_stays_current_on_a_level_without_one()
    {
        using var game = new TestGame(new() { Screens = false });
        var script = new Script();
        // After UnitDropped, a is done and b waits for its start event, so the tutorial is left
        // unfinished at index 1.
        var first = Script.For(0, script.Step("a", end: GameEvents.UnitDropped), script.Step("b", start: GameEvents.LumberjackMoved));
        var handler = Handler(game, first, Script.For(3, script.Step("x")));
        StartLevel(game, 0);
        game.Send(GameEvents.UnitDropped);
        Assert.Equal(new[] { "start a", "end a" }, script.Take());

        // Level 1 has no tutorial, and the one for level 0 counts as earlier: both its steps run
        // their end actions, even b, which never started. The second pass shows that this happens
        // at each level start, without moving the index. The tutorial for level 3 is left alone.
        for (var load = 0; load < 2; load++)
        {
            StartLevel(game, 1);
            Assert.Equal(new[] { "end a", "end b" }, script.Take());
            Assert.Same(first, handler.CurrentLevelTutorial);
            Assert.Equal(1, handler.CurrentTutorialStepIndex);
        }

        // Still current, its waiting step starts on its event on this level too.
        game.Send(GameEvents.LumberjackMoved);
        Assert.Equal(new[] { "start b" }, script.Take());
        Assert.True(handler.CurrentStep!.stepInProgress);
    }

    [Fact]
    public void Of_two_tutorials_for_one_level_only_the_first_runs_and_without_any_a_level_start_is_ignored()
    {
        using var game = new TestGame(new() { Screens = false });
        var script = new Script();
        var handler = Handler(game, Script.For(0, script.Step("p")), Script.For(0, script.Step("q")));
        StartLevel(game, 0);
        game.Send(GameEvents.TutorialStepCompleted);
        Assert.Equal(new[] { "start p", "end p" }, script.Take());

        // Having been finished does not keep p from running: the same level start chooses it again
        // and begins at its first step.
        StartLevel(game, 0);
        Assert.Equal(new[] { "start p" }, script.Take());

        // With no list at all a level start is not looked at; the tutorial running goes on.
        handler._levelTutorials = null;
        // If this level start were handled, p would start again and log it; instead the log stays
        // empty and p can still be completed.
        StartLevel(game, 0);
        Assert.Empty(script.Take());
        game.Send(GameEvents.TutorialStepCompleted);
        Assert.Equal(new[] { "end p" }, script.Take());
        Assert.Null(handler.CurrentLevelTutorial);
    }

    /// <summary>
    /// For a saved index of 2, the steps before it run their end actions without having started,
    /// which brings the scene to the state they leave behind, and then s2 starts. The tutorial has
    /// five steps, so 7 lies past its end.
    /// </summary>
    [Theory]
    // saved index, what the real level start of level 0 runs
    [InlineData(2, new[] { "end s0", "end s1", "start s2" })]
    // Beyond the tutorial: all of it is ended in bulk, then it begins again.
    [InlineData(7, new[] { "end s0", "end s1", "end s2", "end s3", "end s4", "start s0" })]
    // A damaged save begins at the start.
    [InlineData(-3, new[] { "start s0" })]
    public void The_saved_step_is_where_the_tutorial_goes_on_after_a_restart(int saved, string[] expected)
    {
        // The doubled braces are literal ones, so the folder starts with a save that holds just
        // the step index.
        using var folder = new TempSaveFolder($"{{\"{SaveFormat.TutorialStepIndex.Name}\": {saved}}}");
        using var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path });
        var log = new Script();
        // The scripted steps have to be in place before LoadLevel, because the saved index is
        // applied to them when loading completes.
        var handler = Handler(again, Script.For(0, Enumerable.Range(0, 5).Select(i => log.Step("s" + i)).ToArray()));
        again.Send(GameEvents.LoadLevel);
        again.RunUntil(GameEvents.LoadingComplete);
        Assert.Equal(expected, log.Take());
        Assert.Equal(saved == 2 ? 2 : 0, handler.CurrentTutorialStepIndex);
    }

    [Fact]
    public void A_step_reached_before_quitting_is_the_step_after_a_restart()
    {
        // Declared outside both games so that it outlives the first one; the inner block disposes
        // that game before the second opens the same folder.
        using var folder = new TempSaveFolder();
        using (var first = new TestGame(new() { Screens = false, SaveFolder = folder.Path }))
        {
            var script = new Script();
            // s2 waits for LumberjackCreated, so the first run stops at index 2 with the step
            // reached but not started.
            Handler(first, Script.For(0, script.Step("s0"), script.Step("s1"), script.Step("s2", start: GameEvents.LumberjackCreated)));
            first.Send(GameEvents.LoadLevel);
            // Completion is sent only once loading is done, as there is no current step to end
            // before that.
            first.RunUntil(GameEvents.LoadingComplete);
            first.Send(GameEvents.TutorialStepCompleted);
            first.Send(GameEvents.TutorialStepCompleted);
            Assert.Equal(new[] { "start s0", "end s0", "start s1", "end s1" }, script.Take());
            // Stored at the advance itself, no full save needed.
            first.Scene.SaveStore.FlushNow();
        }

        using var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path });
        var log = new Script();
        var handler = Handler(again, Script.For(0, log.Step("s0"), log.Step("s1"), log.Step("s2", start: GameEvents.LumberjackCreated)));
        again.Send(GameEvents.LoadLevel);
        again.RunUntil(GameEvents.LoadingComplete);
        // The two finished steps are ended again, and s2 is still waiting, so there is no start in
        // the log yet.
        Assert.Equal(new[] { "end s0", "end s1" }, log.Take());
        Assert.Equal(2, handler.CurrentTutorialStepIndex);
        again.Send(GameEvents.LumberjackCreated);
        Assert.Equal(new[] { "start s2" }, log.Take());
    }

    [Fact]
    public void A_disabled_handler_hears_nothing_and_is_no_longer_part_of_the_full_save()
    {
        using var game = new TestGame(new() { Screens = false });
        var script = new Script();
        var handler = Handler(game, Script.For(0, script.Step("a"), script.Step("b")));
        var saves = game.World.GameManager.onStateSave;
        // The count is taken with the handler enabled; its own callback is one of these, and the
        // checks below compare against this number.
        var registered = saves.Count;
        Assert.True(registered >= 1);
        StartLevel(game, 0);
        script.Take();

        handler.Enabled = false;
        game.Send(GameEvents.TutorialStepCompleted);
        Assert.Empty(script.Take());
        Assert.Equal(registered - 1, saves.Count);
        handler.Enabled = true;
        // Enabling the handler again brings back its events but not its save callback, so the
        // count stays one lower.
        Assert.Equal(registered - 1, saves.Count);
        game.Send(GameEvents.TutorialStepCompleted);
        // The completion sent while it was disabled is lost and not queued: step a was still in
        // progress and ends only now.
        Assert.Equal(new[] { "end a", "start b" }, script.Take());
    }
}

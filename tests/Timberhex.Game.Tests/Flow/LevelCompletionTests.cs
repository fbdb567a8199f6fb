/*
 * Follows the end of a level through the game manager: a cut tree or a finished sale triggers a
 * check of the forest and of the logs still carried, which either forces selling or completes the
 * level after a delay. The tests cut the level down to a single listed tree, or none, then switch
 * play on and read the outcome from the journal of events. The helpers go in order: lumberjacks
 * and trees are set up before Play, which counts the units and clears the journal.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Platform.Events;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Tests.Flow;

/// <summary>The end of a level: the last tree falls, the last logs are sold, and "LevelComplete" follows.</summary>
public sealed class LevelCompletionTests
{
    // Off the board, where no lumberjack sees the tree or the shop by itself.
    private static readonly Vector3 Grove = new(-30f, 0f, -30f);
    /// <summary>
    /// Grove and Yard lie at opposite corners, about 85 units apart, so the tree and the shop are
    /// also far from each other.
    /// </summary>
    private static readonly Vector3 Yard = new(30f, 0f, 30f);

    /// <summary>
    /// Leaves this tree as the only entry in the spawner's list. Clearing the list destroys
    /// nothing; the other trees merely stop being listed.
    /// </summary>
    private static DestructableTree LastTree(TestGame w)
    {
        var tree = w.Tree(Grove, health: 10);
        w.World.TreeSpawner.Trees.Clear();
        w.World.TreeSpawner.Trees.Add(tree);
        return tree;
    }

    /// <summary>
    /// The journal is cleared last, so that the counts in the tests start at zero and leave out
    /// events from the set-up.
    /// </summary>
    private static void Play(TestGame w)
    {
        w.World.GameManager.UpdateUnitCount();
        w.World.GameManager.GameActive = true;
        w.Clock.Frame();
        w.Journal.Clear();
    }

    [Fact]
    public void The_last_tree_cut_with_no_log_carried_completes_the_level_once_a_second_later()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        w.Place(w.TileAround(0f));
        var tree = LastTree(w);
        Play(w);
        var manager = w.World.GameManager;

        // The damage of 100 is far above the tree's health of 10, so a single blow fells it.
        tree.ApplyDamage(100, tree.SceneObject);
        var cutAt = w.Scene.Time.Time;

        Assert.Equal(1, w.Count(GameEvents.TreeDestroyed));
        Assert.False(manager.GameActive);
        Assert.Equal(0, w.Count(GameEvents.ForceAllToSell));
        w.Clock.Run(3);
        var complete = w.Journal.Where(e => e.Name == GameEvents.LevelComplete).ToList();
        Assert.Single(complete);
        // The comparison is rounded to one decimal, which leaves room for the frame in which the
        // event falls.
        Assert.Equal(1.0f, complete[0].Time - cutAt, 1);
        Assert.Equal(1, manager.LevelsCompleted);
        Assert.Contains("areTreesAllNull: True", w.Scene.Log.Lines);
        Assert.Contains("allUnitsHaveNoLogs: True", w.Scene.Log.Lines);
    }

    [Fact]
    public void With_two_lumberjacks_carrying_logs_the_selling_is_forced_again_until_both_are_empty()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        var shop = w.Shop(Yard + new Vector3(0f, 0f, 2f));
        // Two logs against twenty make sure that this lumberjack is empty long before the other,
        // which creates the moment when selling has to be forced again.
        var light = w.PlaceAt(Yard, w.Classes[0], logs: 2);
        var heavy = w.PlaceAt(Yard + new Vector3(1.5f, 0f, 0f), w.Classes[0], logs: 20);
        var tree = LastTree(w);
        Play(w);

        tree.ApplyDamage(100, tree.SceneObject);
        // Single also proves that the felling forced the selling exactly once before any frame
        // ran.
        var first = w.Journal.Single(e => e.Name == GameEvents.ForceAllToSell);
        Assert.Same(shop, first.Payload);

        Assert.True(w.Clock.RunUntil(() => light.LogCount == 0 && w.Count(GameEvents.ForceAllToSell) == 2, 5));
        Assert.True(heavy.LogCount > 0, "the second one is still selling when the selling is forced again");
        Assert.Same(shop, w.Journal.Last(e => e.Name == GameEvents.ForceAllToSell).Payload);
        Assert.Equal(0, w.Count(GameEvents.LevelComplete));

        Assert.True(w.Clock.RunUntil(() => heavy.LogCount == 0, 10));
        var lastSold = w.Journal.Last(e => e.Name == GameEvents.SoldAllLogs).Time;
        Assert.True(w.Clock.RunUntil(() => w.Count(GameEvents.LevelComplete) > 0, 3));
        var complete = w.Journal.Single(e => e.Name == GameEvents.LevelComplete).Time;
        // The check runs at the next fixed step after the last sale, and the level ends a second after it.
        Assert.InRange(complete - lastSold, 1.0f, 1.0f + w.Scene.Time.FixedDeltaTime + 0.02f);
        // Two more seconds are run, longer than the delay of one second, so a second completion
        // would show up.
        w.Clock.Run(2);
        Assert.Equal(1, w.Count(GameEvents.LevelComplete));
    }

    [Fact]
    public void Logs_sold_while_trees_remain_only_look_at_the_forest()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        w.Place(w.TileAround(0f));
        LastTree(w);
        Play(w);
        var manager = w.World.GameManager;

        // The event is sent by hand with nothing sold, so only the reaction to it is tested while
        // the tree still stands.
        w.Scene.Events.Send(GameEvents.SoldAllLogs);
        w.Clock.Run(2);

        Assert.True(manager.GameActive);
        Assert.Contains("areTreesAllNull: False", w.Scene.Log.Lines);
        Assert.DoesNotContain("allUnitsHaveNoLogs: True", w.Scene.Log.Lines);
        Assert.Equal(0, w.Count(GameEvents.LevelComplete) + w.Count(GameEvents.ForceAllToSell));
    }

    [Fact]
    public void Two_checks_that_find_the_level_finished_send_two_completions_but_count_and_report_one_level()
    {
        using var w = new TestGame(TestGameOptions.Crew);
        // An empty list counts as a forest with no trees left, so the check finds the level
        // finished at once.
        w.World.TreeSpawner.Trees.Clear();
        Play(w);
        var manager = w.World.GameManager;

        manager.CheckLevelState();
        // The pause of 0.3 seconds is shorter than the one-second delay, so the second check comes
        // while the first completion is still waiting.
        w.Clock.Run(0.3);
        manager.CheckLevelState();
        w.Clock.Run(2);

        Assert.Equal(2, w.Count(GameEvents.LevelComplete));
        Assert.Equal(1, manager.LevelsCompleted);
        var analytics = (RecordingAnalytics)w.Scene.Services.Analytics;
        Assert.Equal([(ProgressionStatus.Complete, "1")], analytics.Events);
    }
}

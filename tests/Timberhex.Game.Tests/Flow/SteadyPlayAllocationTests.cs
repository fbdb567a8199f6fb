using Timberhex.Game.Autoplay;
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Events;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Tests.Flow;

/// <summary>
/// Steady play allocates nothing: on the largest island, with a crew, the bot playing and the game saving to a
/// real folder, every window of frames in which lumberjacks chop, sell and the save is written costs 0 bytes on the
/// game's thread and on the one that writes the save (the game's only other; the physics library steps on the game's),
/// the physics library's own steps included (its island and contact sets have room, from the level's build, for the
/// largest group and the most contacts the level can have). Not the least of a few windows: what grows now and then
/// (a lumberjack finding more trees in reach than ever, a log stack taller than before, the log's line queue
/// doubling, a hire's new label) shows in one window of many, so each window must cost nothing. Only windows in
/// which the runtime itself compiled code on this thread or collected are left out (see
/// <see cref="AllocationMeter.QuietWindows"/>), and most windows must be such quiet ones.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class SteadyPlayAllocationTests
{
    private const int Crew = 20;
    private const double FirstRoundSeconds = 240;
    private const int WarmUpFrames = 20 * 60;
    private const int WindowFrames = 2 * 60;
    private const int MaxWindowFrames = 6 * 60;
    private const int QuietWindows = 8;
    private const int MaxWindows = 14;

    /// <summary>The generated island of the widest radius in the catalogue (then the densest), as the benchmark picks it.</summary>
    private static int LargestLevel()
    {
        using var catalogue = new TestGame(new() { Screens = false });
        var index = 0;
        var best = (Index: -1, Radius: 0f, Density: 0f);
        foreach (var collection in catalogue.World.LevelCollections)
            foreach (var level in collection.levels)
            {
                if (!level.useLevelPrefab && (level.levelRadius > best.Radius || (level.levelRadius == best.Radius && level.treeDensity > best.Density)))
                    best = (index, level.levelRadius, level.treeDensity);
                index++;
            }
        Assert.True(best.Index >= 0, "the catalogue has no generated island");
        return best.Index;
    }

    private static void HireCrew(TestGame game)
    {
        var hiring = game.World.HiringHandler;
        while (hiring.Lumberjacks.Count < Crew)
        {
            var before = hiring.Lumberjacks.Count;
            hiring.HireNewLumberjack(costOverride: 0);
            game.Scene.Tweens.KillAll(complete: true);
            game.Clock.Frame();
            Assert.True(hiring.Lumberjacks.Count > before, "no free tile for the crew");
        }
    }

    [Fact]
    public void A_window_of_steady_play_on_the_largest_island_with_the_bot_and_a_crew_allocates_nothing_saves_included()
    {
        var largest = LargestLevel();
        // The island before it is played to its end first, by the same crew size: that fills the pools (logs,
        // coins, effects, tweens, routines) to what such play needs. Then the bot goes on to the largest one.
        // Played by a crew as strong as those the late islands (their wood is hard) are played with: hires of the class
        // before the last, which merge into the last, by a player who has met every class already.
        using var folder = new TempSaveFolder("{ \"classesSeen\": 127 }");
        using var game = new TestGame(new() { LevelOverride = largest - 1, Bot = true, SaveFolder = folder.Path });
        game.World.RecruitClass.Value = game.Classes.Count - 2;
        game.RunUntil(GameEvents.LoadingComplete, 30);
        HireCrew(game);
        var loaded = 0;
        game.Scene.Events.Subscribe(e => { if (e.Name == GameEvents.LoadingComplete) loaded++; });
        Assert.True(game.Clock.RunUntil(() => loaded > 0 && game.Manager.CurrentLevelIndex == largest, FirstRoundSeconds),
            "the bot did not finish the island before the largest");
        HireCrew(game);
        var bot = game.Scene.FindFirst<AutoPlayer>()!;
        var store = game.Scene.SaveStore;
        // The journal keeps every event the test may count; room for all of them up front keeps its growth out of the measure.
        game.Journal.Capacity = game.Journal.Count + 100_000;
        game.Clock.Frames(WarmUpFrames);
        var botActs = bot.Taps + bot.Drags;

        // A window is at least two seconds and lasts until a log has been knocked off, one sold and a save written.
        var (strikes, sales) = (0, 0);
        game.Scene.Events.Subscribe(e =>
        {
            if (e.Name == GameEvents.TreePartDetatched) strikes++;
            else if (e.Name == GameEvents.CurrencyEarned) sales++;
        });
        var (windowStrikes, windowSales, windowSaves, windowFrames) = (0, 0, 0, 0);
        var writerBytes = store.WritingThreadBytes;
        var windows = AllocationMeter.QuietWindows(() =>
        {
            var (strikesAt, salesAt, savesAt) = (strikes, sales, store.WriteCount);
            windowFrames = 0;
            while (windowFrames < WindowFrames || (windowFrames < MaxWindowFrames && (strikes == strikesAt || sales == salesAt || store.WriteCount == savesAt)))
            {
                game.Clock.Frame();
                windowFrames++;
            }
            (windowStrikes, windowSales, windowSaves) = (strikes - strikesAt, sales - salesAt, store.WriteCount - savesAt);
        }, QuietWindows, MaxWindows);

        // The window measured last was steady play, not a lull.
        Assert.Equal(largest, game.Manager.CurrentLevelIndex);
        Assert.True(game.World.TreeSpawner.Trees.Any(t => !t.IsCompletelyDestroyed), "the forest was gone before the measure ended");
        Assert.True(windowStrikes > 0 && windowSales > 0 && windowSaves > 0,
            $"the window of {windowFrames} frames held {windowStrikes} strikes, {windowSales} sales and {windowSaves} saves");
        Assert.True(botActs > 0, "the bot did not play");
        Assert.True(windows.Count == QuietWindows, $"only {windows.Count} of {MaxWindows} windows were free of the runtime's own work");
        Assert.True(windows.All(b => b == 0), $"bytes of the quiet windows: {string.Join(", ", windows)}");
        store.WaitForWrites();
        Assert.Equal(0, store.WritingThreadBytes - writerBytes);
        Assert.Empty(game.Scene.Errors);
    }
}

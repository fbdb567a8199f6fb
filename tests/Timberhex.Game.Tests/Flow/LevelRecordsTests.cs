/*
 * Plays whole levels in a TestGame and reads the stars, the best result and the lifetime figures
 * from its LevelRecords. The restart test runs two games one after the other on the same temporary
 * save folder, so the second begins with what the first stored. The other test starts from a save
 * holding damaged entries and checks what loading keeps. PlayAndComplete takes a newly built game
 * from loading to completion, so the seconds passed to it decide the stars.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Tests.Fixtures;

namespace Timberhex.Game.Tests.Flow;

/// <summary>Stars against the level's aimed time, the best result per level and the lifetime figures, kept across restarts.</summary>
public sealed class LevelRecordsTests
{
    /// <summary>Plays the first level for <paramref name="seconds"/> and completes it.</summary>
    private static void PlayAndComplete(TestGame game, double seconds)
    {
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        // The middle of the 540 by 960 screen; the tap on the start panel brings PlayLevel, which
        // the next line waits for.
        game.Tap(new Vector2(270f, 480f));
        game.RunUntil(GameEvents.PlayLevel);
        game.Run(seconds);
        game.Send(GameEvents.LevelComplete);
        game.Clock.Frame();
    }

    [Fact]
    public void Stars_and_the_best_result_are_kept_across_a_restart_and_a_worse_result_does_not_replace_it()
    {
        using var folder = new TempSaveFolder();
        double aim;
        using (var game = new TestGame(new() { SaveFolder = folder.Path }))
        {
            PlayAndComplete(game, 10);
            var records = game.World.LevelRecords;
            aim = records.AimSeconds;
            // With an aim above 60, the ten-second run is clearly fast, and the same figure sets
            // the length of the slow run below.
            Assert.True(aim > 60, $"aim {aim}");
            Assert.Equal(3, records.LastStars);
            Assert.Equal("aim " + LevelRecords.Clock(aim), records.BestLine);
            Assert.Equal(1, records.Lifetime.LevelsCompleted);
        }

        // The level again (as --level does), slowly: one star, and the card says what the best still is.
        using (var again = new TestGame(new() { SaveFolder = folder.Path, LevelOverride = 0 }))
        {
            var records = again.World.LevelRecords;
            Assert.Equal(3, records.Bests[0].Stars);
            Assert.Equal(1, records.Lifetime.LevelsCompleted);
            Assert.Equal(3, records.Lifetime.Stars);
            // For an aim of 100 this plays 160 seconds, slow enough for a single star.
            PlayAndComplete(again, aim * 1.6);
            Assert.Equal(1, records.LastStars);
            Assert.Equal(3, records.Bests[0].Stars);
            // The prefix accepts 0:10 to 0:19, so a few frames around the ten played seconds do
            // not matter.
            Assert.StartsWith("Best 3 stars in 0:1", records.BestLine);
            Assert.Equal(2, records.Lifetime.LevelsCompleted);
            // The lifetime total adds up both runs, 3 + 1 = 4, while RunStars counts just the one
            // star earned since this game started.
            Assert.Equal(4, records.Lifetime.Stars);
            Assert.Equal(1, records.RunStars);
        }
    }

    [Fact]
    public void Broken_records_in_the_save_keep_what_is_valid_and_start_the_rest_at_zero()
    {
        using var folder = new TempSaveFolder("""
            { "levelBests": { "x": 1, "3": { "stars": 9, "seconds": 5 }, "4": { "stars": 2, "seconds": 80.5 }, "5": { "stars": 1, "seconds": -1 } },
              "lifetime": { "treesCut": -5, "logsSold": 12, "merges": "many", "coinsEarned": 1e300, "hires": 7 } }
            """);
        using var game = new TestGame(new() { SaveFolder = folder.Path });
        game.RunUntil(GameEvents.LoadingComplete);
        var records = game.World.LevelRecords;

        // Key "x" is no level number, entry 3 claims nine stars and entry 5 has a negative time,
        // so entry 4 alone is kept.
        Assert.Equal([4], records.Bests.Keys);
        Assert.Equal(new LevelBest(2, 80.5), records.Bests[4]);
        var life = records.Lifetime;
        // A negative count and a text become 0, 1e300 is held at the largest long, and the valid
        // 12 and 7 pass unchanged.
        Assert.Equal((0L, 12L, 0L, long.MaxValue, 7L), (life.TreesCut, life.LogsSold, life.Merges, life.CoinsEarned, life.Hires));

        records.OpenScreen();
        Assert.Equal("Logs sold: 12", records.FigureLine(3));
        Assert.Equal("Classes reached: 1 of 7", records.FigureLine(7));
    }
}

/*
 * Lets the automatic player finish the first island and compares the one recorded level with the
 * journal's times and the hiring handler's counters. Those counters run for the whole game, so
 * they match the record only because a single level has been played.
 */
using Timberhex.Game.Autoplay;
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Flow;

public sealed class LevelRecorderTests
{
    [Fact]
    public void A_completed_level_is_recorded_once_with_its_time_and_what_was_done_in_it()
    {
        using var game = new TestGame();
        new SceneObject(game.Scene, "Bot").AddComponent<AutoPlayer>();
        var manager = game.World.GameManager;
        var hiring = game.World.HiringHandler;
        var money = game.World.TotalMoney.Value;
        Assert.True(game.Clock.RunUntil(() => manager.LevelsCompleted == 1, 400), "the bot did not finish the first island");
        // A second completion of the same level changes nothing.
        game.Send(GameEvents.LevelComplete);

        var level = Assert.Single(game.World.LevelRecorder.Levels);
        // First takes the earliest event of that name, so the completion sent by hand above does
        // not stretch the expected time.
        var loaded = game.First(GameEvents.LoadingComplete).Time;
        var completed = game.First(GameEvents.LevelComplete).Time;
        Assert.Equal(0, level.LevelIndex);
        Assert.Equal(completed - loaded, level.Seconds, 3);
        Assert.Equal(hiring.HiresCompleted, level.Hires);
        Assert.Equal(hiring.MergesCompleted, level.Merges);
        Assert.Equal(hiring.LogsSold, level.LogsSold);
        Assert.True(level.Merges > 0 && level.TopClass >= 1, $"top class {level.TopClass} after {level.Merges} merges");
        // Every log sold paid one coin; the coins spent on hires are not taken off.
        Assert.Equal(level.LogsSold * game.World.LogValue.Value, level.CoinsEarned);
        // The money held may be lower than start plus earnings, since hires were paid from it, but
        // never higher.
        Assert.True(game.World.TotalMoney.Value <= money + level.CoinsEarned);
    }
}

/*
 * Drives GameManager through its level events and checks which level index is loaded, when it is
 * stored and how long a load takes. With Screens off nothing else asks for a level, so those tests
 * send LoadLevel themselves; the test with screens on checks that the request comes from them
 * exactly once. LevelComplete and LevelFailed only prepare the next index, and the following
 * LoadLevel acts on it. Asserts placed directly after a Send, with no clock run between, check
 * work done within the event itself.
 */
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Flow;

public sealed class LoadLevelTests
{
    [Fact]
    public void A_first_start_loads_level_zero_after_half_a_second_and_one_frame_without_play()
    {
        using var game = new TestGame(new() { Screens = false });
        var manager = game.World.GameManager;
        Assert.Equal(0, manager.CurrentLevelIndex);
        Assert.Equal(12, game.World.TotalMoney.Value);

        game.Clock.Frame();
        game.Send(GameEvents.LoadLevel);
        var sentAt = game.Scene.Time.RealTime;
        Assert.False(manager.GameActive);
        game.RunUntil(GameEvents.LoadingComplete);

        var disable = game.First(GameEvents.DisableSceneShop);
        var complete = game.First(GameEvents.LoadingComplete);
        // The wait can end only on a frame, so it may overshoot half a second by up to one
        // sixtieth; the last term absorbs rounding.
        Assert.InRange(disable.Time - sentAt, 0.5, 0.5 + 1 / 60.0 + 1e-6);
        // Loading is complete on the very next frame after the shop is disabled, never on the same
        // one.
        Assert.Equal(disable.Frame + 1, complete.Frame);
        Assert.Equal(0, game.Count(GameEvents.Play));
        Assert.Equal(1, game.World.HireLevel.Value);
        Assert.True(game.World.HexGridSpawner.TileCount > 0);
        Assert.Contains("Load Level", game.Scene.Log.Lines);
    }

    [Fact]
    public void The_screens_ask_for_the_first_level_once_and_the_start_panel_sends_play_level()
    {
        using var game = new TestGame();
        game.RunUntil(GameEvents.LoadingComplete);
        Assert.Equal(1, game.Count(GameEvents.LoadLevel));
        Assert.True(game.World.Screens.IsStartShown);
        game.World.Screens.StartButton!.Clicked.Invoke();
        Assert.True(game.World.GameManager.GameActive);
        Assert.False(game.World.Screens.IsStartShown);
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
    }

    [Fact]
    public void After_a_completed_level_the_index_rises_by_exactly_one_and_is_stored_before_the_wait()
    {
        using var game = new TestGame(new() { Screens = false, TempSaveFolder = true });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.World.GameManager.SaveLevelState();

        game.Send(GameEvents.LevelComplete);
        // A second completion before the load must not count again: the index goes from 0 to 1,
        // not 2.
        game.Send(GameEvents.LevelComplete);
        game.Send(GameEvents.LoadLevel);
        Assert.Equal(1, game.World.GameManager.CurrentLevelIndex);
        // No time has passed since LoadLevel, so the index is on record before the half-second
        // wait. The fallback of -1 tells a missing value from a stored 0.
        Assert.Equal(1, game.Scene.SaveStore.LoadInt(SaveFormat.CurrentLevelIndex.Name, -1));
        game.Clock.Run(1);
        Assert.Equal(1, game.World.GameManager.CurrentLevelIndex);
        // Distinct folds equal events together, so this checks that no other level was reported,
        // not how often level 1 was.
        Assert.Equal("1", Assert.Single(game.Analytics.Events.Distinct()).Name);
    }

    [Fact]
    public void A_failed_level_between_completion_and_the_next_load_replays_the_same_index()
    {
        using var game = new TestGame(new() { Screens = false });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.Send(GameEvents.LevelComplete);
        // The failure cancels the rise the completion had earned, so the load stays on index 0.
        game.Send(GameEvents.LevelFailed);
        game.Send(GameEvents.LoadLevel);
        game.Clock.Run(1);
        Assert.Equal(0, game.World.GameManager.CurrentLevelIndex);
    }

    [Fact]
    public void A_level_override_replaces_the_saved_index_and_is_stored_by_the_first_load()
    {
        using var game = new TestGame(new() { Screens = false, LevelOverride = 5 });
        game.Send(GameEvents.LoadLevel);
        Assert.Equal(5, game.Scene.SaveStore.LoadInt(SaveFormat.CurrentLevelIndex.Name, -1));
    }

    [Fact]
    public void A_second_game_manager_destroys_itself()
    {
        using var game = new TestGame(new() { Screens = false });
        var duplicate = new SceneObject(game.Scene, "duplicate").AddComponent<GameManager>();
        // The duplicate is gone after one frame, and Instance still points to the first manager.
        game.Clock.Frame();
        Assert.Same(game.World.GameManager, GameManager.Instance);
        Assert.False(duplicate.IsPresent());
    }
}

using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Flow;

/// <summary>
/// A completion belongs to the level that earned it: a late "LevelComplete" from a check of the old level, or a
/// check run during the next level's load, never marks the freshly built level complete.
/// </summary>
public sealed class LevelSkipTests
{
    // The first generated island: no tutorial steers the play.
    private const int Generated = 3;

    /// <summary>
    /// The start panel is pressed only if it is shown, and the closing assertion stops a test here
    /// if play did not begin, since later steps would then fail for the wrong reason.
    /// </summary>
    private static void StartPlaying(TestGame game)
    {
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        if (game.World.Screens.IsStartShown) game.World.Screens.StartButton!.Clicked.Invoke();
        Assert.True(game.World.GameManager.GameActive);
    }

    /// <summary>
    /// The trees are copied to a list first, so that felling one cannot disturb the loop if the
    /// spawner's collection changes. Trees that are gone or already destroyed are passed over.
    /// </summary>
    private static void CutEveryTree(TestGame game)
    {
        foreach (var tree in game.World.TreeSpawner.Trees.ToList())
            if (tree.IsPresent() && !tree.IsCompletelyDestroyed) tree.ApplyDamage(100_000, tree.SceneObject);
    }

    /// <summary>
    /// Counts from a journal position, not from the start: with 40 entries at the press of Next,
    /// only entries 40 and later are looked at, so the old level's own completion does not count.
    /// </summary>
    private static int CompletionsSince(TestGame game, int journalIndex) =>
        game.Journal.Skip(journalIndex).Count(e => e.Name == GameEvents.LevelComplete);

    private static Vector2 Screen(TestGame game, Vector3 world)
    {
        var p = game.Scene.MainCamera()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void Tap(TestGame game, Vector2 at)
    {
        game.Pointer.Tap(at);
        game.Clock.Frame();
    }

    /// <summary>
    /// Expects journalAtNext to be the journal length from before Next was pressed, and the clock
    /// to have run past the load. It changes the game: the new level is completed and left in its
    /// turn.
    /// </summary>
    private static void AssertTheNextLevelIsPlayed(TestGame game, int nextIndex, int journalAtNext)
    {
        var manager = game.World.GameManager;
        Assert.Equal(nextIndex, manager.CurrentLevelIndex);
        Assert.Equal(0, CompletionsSince(game, journalAtNext));
        Assert.False(game.World.Screens.IsCompleteShown, "the new level is shown as complete on arrival");
        Assert.Contains(game.World.TreeSpawner.Trees, t => t.IsPresent() && !t.IsCompletelyDestroyed);
        Assert.Equal(1, manager.LevelsCompleted);
        // The one event so far carries the new level's index, so a load that had run twice or gone
        // one level too far would show up here.
        Assert.Equal([(nextIndex).ToString()], game.Analytics.Events.Select(e => e.Name));

        // The level after it is the one after the new level, not one further.
        var completions = game.Count(GameEvents.LevelComplete);
        CutEveryTree(game);
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LevelComplete) > completions, 3));
        game.World.Screens.NextButton!.Clicked.Invoke();
        game.Clock.Run(2);
        Assert.Equal(nextIndex + 1, manager.CurrentLevelIndex);
        Assert.Equal([nextIndex.ToString(), (nextIndex + 1).ToString()], game.Analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_completion_scheduled_in_the_last_second_is_void_once_next_is_pressed()
    {
        using var game = new TestGame(new() { LevelOverride = Generated });
        StartPlaying(game);

        CutEveryTree(game);
        // Stops short of the completion, so that the "SoldAllLogs" sent next brings a second check
        // while the first is still pending.
        game.Clock.Run(0.9);
        // A drop in the last second: the lumberjack reports itself sold out and the check runs again.
        game.Send(GameEvents.SoldAllLogs);
        game.RunUntil(GameEvents.LevelComplete, 2);
        Assert.True(game.World.Screens.IsCompleteShown);

        var atNext = game.Journal.Count;
        game.World.Screens.NextButton!.Clicked.Invoke();
        game.Clock.Run(3);

        AssertTheNextLevelIsPlayed(game, Generated + 1, atNext);
    }

    [Fact]
    public void A_drop_during_the_next_levels_load_wait_does_not_complete_it()
    {
        using var game = new TestGame(new() { LevelOverride = Generated });
        StartPlaying(game);
        CutEveryTree(game);
        game.RunUntil(GameEvents.LevelComplete, 2);

        var atNext = game.Journal.Count;
        game.World.Screens.NextButton!.Clicked.Invoke();
        // A level load waits half a second before it touches the board, so 0.2 seconds lands
        // inside that wait, with Next already pressed.
        game.Clock.Run(0.2);
        // The old board still stands: a drop or a merge on it sends "SoldAllLogs", which brings a check of its trees.
        game.Send(GameEvents.SoldAllLogs);
        game.Send(GameEvents.LumberjacksMerged);
        game.Clock.Run(3);

        AssertTheNextLevelIsPlayed(game, Generated + 1, atNext);
    }

    [Fact]
    public void Through_the_pointer_a_drop_in_the_last_second_then_a_quick_next_plays_the_next_level()
    {
        using var game = new TestGame(new() { LevelOverride = Generated });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        Tap(game, new Vector2(270f, 480f));
        Assert.True(game.World.GameManager.GameActive);
        var hire = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        Assert.True(hire.CanClick);
        Tap(game, hire.RectTransform!.ScreenRect.Center);
        // Both conditions are needed: the lumberjack can be in the list while its hire is still
        // being performed.
        Assert.True(game.Clock.RunUntil(() => game.World.HiringHandler.Lumberjacks.Count == 1 && !game.World.HiringHandler.PerformingHire, 3));
        var unit = game.World.HiringHandler.Lumberjacks[0];
        game.Clock.Run(0.5);

        CutEveryTree(game);
        game.Clock.Run(0.3);
        // Drag the lumberjack to a neighbouring free tile: its drop ends within the last second of the level.
        var from = Tile.GetTile(unit)!;
        // The lumberjack occupies its own tile, so the closest unoccupied tile to that position
        // has to be a different one.
        var to = game.World.HexGridSpawner.GetClosestUnoccupiedTileToPosition(from.Transform.Position)!;
        game.Pointer.Press(Screen(game, from.Transform.Position));
        game.Clock.Frame();
        // One move a frame in sixths of the way: the first goes to 1/6, the last to 6/6, exactly
        // the target tile, where the release follows.
        for (var i = 1; i <= 6; i++)
        {
            game.Pointer.Move(Vector2.Lerp(Screen(game, from.Transform.Position), Screen(game, to.SceneObject.Transform.Position), i / 6f));
            game.Clock.Frame();
        }
        game.Pointer.Release(Screen(game, to.SceneObject.Transform.Position));
        game.Clock.Frame();
        Assert.Equal(1, game.Count(GameEvents.UnitDropped));
        // Counted after the release, so only a "SoldAllLogs" that follows the drop can satisfy the
        // wait below.
        var soldOut = game.Count(GameEvents.SoldAllLogs);
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.SoldAllLogs) > soldOut, 1), "the drop did not bring a check");

        game.RunUntil(GameEvents.LevelComplete, 2);
        game.Clock.Frame();
        var atNext = game.Journal.Count;
        Tap(game, game.World.Screens.NextButton!.RectTransform!.ScreenRect.Center);
        // The first "LoadLevel" brought in this level, so one is taken off; the tap on Next must
        // have added exactly one more.
        Assert.Equal(1, game.Count(GameEvents.LoadLevel) - 1);
        game.Clock.Run(3);

        AssertTheNextLevelIsPlayed(game, Generated + 1, atNext);
    }
}

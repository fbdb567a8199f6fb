using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>A lumberjack with nothing to do asks for work, and the hand shows where to drag it; following it gets it working.</summary>
public sealed class IdleHintTests
{
    private static IdleHint Idle(TestGame game) => game.Scene.FindFirst<IdleHint>()!;

    private static void StartPlaying(TestGame game)
    {
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        game.Tap(new Vector2(270f, 480f));
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
    }

    private static LumberjackController Hire(TestGame game)
    {
        game.World.TotalMoney.Value = Math.Max(game.World.TotalMoney.Value, 100);
        var button = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        var before = game.Count(GameEvents.LumberjackCreated);
        game.Tap(button.RectTransform!.ScreenRect.Center);
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LumberjackCreated) > before, 5));
        game.Clock.Run(1);
        return (LumberjackController)game.Journal.Last(e => e.Name == GameEvents.LumberjackCreated).Event.Payload!;
    }

    /// <summary>Presses on the lumberjack, moves to the tile and lets go there.</summary>
    private static void Drag(TestGame game, LumberjackController unit, Tile target, Action? whileHeld = null)
    {
        var from = game.ScreenOf(unit.Rigidbody.Transform.Position + Vector3.UnitY * 0.5f);
        game.Pointer.Press(from);
        game.Clock.Frame();
        whileHeld?.Invoke();
        for (var i = 1; i <= 20; i++)
        {
            game.Pointer.Move(Vector2.Lerp(from, game.ScreenOf(target), i / 20f));
            game.Clock.Frame();
        }
        game.Pointer.Release(game.ScreenOf(target));
        game.Clock.Frame();
    }

    /// <summary>Fells every tree in the lumberjack's reach, by a blow from no lumberjack: nobody gets the logs.</summary>
    private static void FellTreesInReach(TestGame game, LumberjackController unit)
    {
        var nobody = new SceneObject(game.Scene, "Storm");
        foreach (var tree in game.World.TreeSpawner.Trees.Where(t => !t.IsCompletelyDestroyed
            && Vector3.Distance(t.Transform.Position, unit.Rigidbody.Transform.Position) <= unit.LumberjackClass.stats.hitRange + 1.8f).ToList())
            tree.ApplyDamage(1_000_000, nobody);
    }

    /// <summary>Moves the lumberjack, through the pointer, to the free tile beside the standing tree nearest to it.</summary>
    private static void ToWork(TestGame game, LumberjackController unit)
    {
        // A free tile beside the nearest tree, off the shop's ring: by the shop, whatever it carries is sold at once.
        var board = game.World.HexGridSpawner;
        var tile = game.World.TreeSpawner.Trees.Where(t => !t.IsCompletelyDestroyed)
            .OrderBy(t => Vector3.Distance(t.Transform.Position, unit.Rigidbody.Transform.Position))
            .Select(t => board.GetAdjacentTiles(Tile.GetTile(t)!).FirstOrDefault(n => !n.IsOccupied && n.Connections.Count == 0))
            .First(n => n is not null)!;
        Drag(game, unit, tile);
        game.Clock.Run(1);
        Assert.True(unit.IsChopping);
    }

    [Theory]
    [InlineData(8, false)]
    [InlineData(8, true)]
    [InlineData(40, false)]
    public void An_idle_lumberjack_asks_for_work_and_the_hand_leads_it_to_the_next_trees(int level, bool someLogs)
    {
        using var game = new TestGame(new() { LevelOverride = level });
        StartPlaying(game);
        var unit = Hire(game);
        ToWork(game, unit);
        if (someLogs) unit.CollectLogs(2, true);
        FellTreesInReach(game, unit);
        var idle = Idle(game);
        // From the frame it stands idle, it asks after the set time, not before.
        Assert.True(game.Clock.RunUntil(() => idle.StandsIdle(unit), 3), $"it kept working with no tree in reach: chop {unit.IsChopping} sell {unit.IsSelling} drop {unit.IsDropping} tile {Tile.GetTile(unit) is not null} full {unit.IsAtMaxCapacity} forced {unit.IsForcedToSell} active {game.World.GameManager.GameActive} near {unit.GetNeighboringTrees().Count(t => !t.IsCompletelyDestroyed)}");
        var since = game.Scene.Time.RealTime;
        Assert.True(game.Clock.RunUntil(() => idle.BubbleText(unit) is not null, IdleHint.IdleSeconds + 1));
        Assert.InRange(game.Scene.Time.RealTime - since, IdleHint.IdleSeconds - 0.05, IdleHint.IdleSeconds + 0.05);
        Assert.Equal(someLogs ? IdleHint.SellText : IdleHint.IdleText, idle.BubbleText(unit));
        game.Clock.Frame();
        Assert.Same(unit, idle.HintedUnit);
        var target = idle.HintTarget;
        Assert.NotNull(target);
        Assert.False(target.IsOccupied);

        // While it is held neither the hand nor any bubble is in the way.
        Drag(game, unit, target, () =>
        {
            game.Clock.Frame();
            Assert.Null(idle.BubbleText(unit));
            Assert.Null(idle.HintedUnit);
        });
        game.Clock.Run(1);
        Assert.Same(target, Tile.GetTile(unit));
        Assert.True(unit.IsChopping, "where the hand led, there is no tree in reach");
        Assert.Null(idle.BubbleText(unit));
        Assert.Null(idle.HintedUnit);
    }

    [Fact]
    public void A_lumberjack_at_work_or_full_asks_for_nothing()
    {
        using var game = new TestGame(new() { LevelOverride = 8 });
        StartPlaying(game);
        var unit = Hire(game);
        ToWork(game, unit);
        game.Clock.Run(IdleHint.IdleSeconds + 1);
        var idle = Idle(game);
        Assert.True(unit.IsChopping);
        Assert.Null(idle.BubbleText(unit));
        unit.StopChopping();
        unit.CollectLogs(unit.LumberjackClass.stats.maxCapacity, true);
        game.Clock.Run(IdleHint.IdleSeconds + 1);
        Assert.True(unit.IsAtMaxCapacity);
        Assert.Null(idle.BubbleText(unit));
    }

    [Fact]
    public void On_the_first_island_a_sprout_dragged_at_once_onto_the_huts_stair_tile_is_shown_the_way_on()
    {
        using var game = new TestGame(new() { Seed = 9 });
        StartPlaying(game);
        var button = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        game.Tap(button.RectTransform!.ScreenRect.Center);
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LumberjackCreated) > 0, 5));
        game.Clock.Run(0.6);
        var sprout = game.World.HiringHandler.Lumberjacks.Single();

        var shop = game.Scene.FindFirst<ShopHandler>()!;
        // The logs piled by the hut's front corner read as its steps.
        var steps = shop.Transform.TransformPoint(new Vector3(-1.07f, 0f, -0.95f));
        var stair = shop.ConnectedTiles.Where(t => !t.IsOccupied).MinBy(t => Vector3.Distance(t.Transform.Position, steps))!;
        Drag(game, sprout, stair);
        game.Clock.Run(1);
        Assert.Same(stair, Tile.GetTile(sprout));
        Assert.False(sprout.IsChopping, "the stair tile has a tree in reach");

        var idle = Idle(game);
        Assert.True(game.Clock.RunUntil(() => idle.HintedUnit == sprout, 10), "no hint came back for the idle sprout");
        Drag(game, sprout, idle.HintTarget!);
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.CapacityReached, sprout) > 0, 60), "the sprout never filled up");
        // Full, it is the tutorial's again: its selling hint is up, or, beside the hut already, it has sold.
        game.Clock.Run(1.5);
        var handler = game.Scene.FindFirst<TutorialHandler>()!;
        var hint = game.Scene.FindFirst<TutorialHint>()!;
        var step = handler.CurrentTutorialStepIndex;
        Assert.True(step > 2 || (step == 2 && hint.IsShown), $"the tutorial stands at step {step} with no hint");
    }
}

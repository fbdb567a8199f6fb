using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Tutorial;

/// <summary>The first island from its start card to its level-complete card with the keyboard alone: no pointer event at all.</summary>
public sealed class KeyboardTutorialTests
{
    private static LumberjackController[] Crew(TestGame game) =>
        game.Scene.FindAll<LumberjackController>().Where(u => u.SceneObject.ActiveInHierarchy).ToArray();

    /// <summary>Tab to the full one, lift it, walk it onto the shop and drop it there.</summary>
    private static void SellWithKeys(TestGame game, LumberjackController unit)
    {
        while (!ReferenceEquals(game.Cursor().Tile, Tile.GetTile(unit))) game.Press(Key.Tab);
        game.Press(Key.Space);
        Assert.Same(unit, game.Drag().CurrentDraggable);
        game.WalkCursorTo(game.Scene.FindFirst<ShopHandler>()!.OccupiedTiles[0]);
        game.Press(Key.Space);
        Assert.Null(game.Drag().CurrentDraggable);
    }

    /// <summary>Tab to an idle one, lift it and walk it next to the standing tree nearest to it.</summary>
    private static void CarryToTrees(TestGame game, LumberjackController unit)
    {
        var at = unit.Rigidbody.Transform.Position;
        var tree = game.World.TreeSpawner.Trees.Where(t => t.IsPresent() && !t.IsCompletelyDestroyed)
            .MinBy(t => System.Numerics.Vector3.Distance(t.Transform.Position, at));
        if (tree is null) return;
        var spot = game.World.HexGridSpawner.GetClosestUnoccupiedTileToPosition(tree.Transform.Position);
        if (spot is null) return;
        while (!ReferenceEquals(game.Cursor().Tile, Tile.GetTile(unit))) game.Press(Key.Tab);
        game.Press(Key.Space);
        game.WalkCursorTo(spot);
        game.Press(Key.Space);
    }

    /// <summary>What a person at the keys does between the tutorial's steps: sells the full ones and puts idle ones to work.</summary>
    private static void Tend(TestGame game, Dictionary<LumberjackController, (int Logs, double Since)> progress)
    {
        // A look at the board twice a second, as a person's would be (and little garbage for the tests beside it).
        if (game.Scene.Time.FrameCount % 30 != 0 || game.Drag().CurrentDraggable is not null) return;
        var now = game.Scene.Time.Time;
        foreach (var u in Crew(game))
        {
            if (u.IsDropping || u.IsSelling || Tile.GetTile(u) is null) continue;
            if (!progress.TryGetValue(u, out var seen) || seen.Logs != u.LogCount) progress[u] = seen = (u.LogCount, now);
            // Swinging at nothing it can fell for a long while counts as idle too.
            var stuck = now - seen.Since > 20;
            if (u.IsAtMaxCapacity) SellWithKeys(game, u);
            else if (!u.IsChopping || stuck) CarryToTrees(game, u);
            else continue;
            progress[u] = (u.LogCount, game.Scene.Time.Time);
        }
    }

    [Fact]
    public void The_tutorial_hire_sell_drag_and_merge_are_played_with_keys_and_the_island_is_completed()
    {
        using var game = new TestGame();
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        Assert.True(game.World.Screens.IsStartShown);
        game.Press(Key.Space);
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
        game.Clock.Run(0.5);

        game.Press(Key.H);
        game.RunUntil(GameEvents.LumberjackCreated);
        var unit = Assert.Single(Crew(game));

        game.RunUntil(GameEvents.CapacityReached, 90);
        game.Clock.Run(1);
        SellWithKeys(game, unit);
        game.RunUntil(GameEvents.SoldAllLogs, 30);

        // Back to the trees: the tutorial's marker.
        game.Press(Key.Tab);
        game.Press(Key.Space);
        game.WalkCursorTo(game.World.HexGridSpawner.GetClosestUnoccupiedTileToPosition(TutorialAuthoring.DragTargetPosition)!);
        game.Press(Key.Space);
        Assert.Equal(4, game.Scene.FindFirst<TutorialHandler>()!.CurrentTutorialStepIndex);

        var progress = new Dictionary<LumberjackController, (int, double)>();
        // Sold until a second one is affordable, then hired and merged.
        Assert.True(game.Clock.RunUntil(() =>
        {
            if (game.Count(MergeTutorialTrigger.CanAffordSecondLumberjack) > 0) return true;
            Tend(game, progress);
            return false;
        }, 400), "a second lumberjack never became affordable");
        game.Clock.Run(0.5);
        game.Press(Key.H);
        Assert.True(game.Clock.RunUntil(() => Crew(game).Length == 2 && Crew(game).All(u => !u.IsDropping && Tile.GetTile(u) is not null), 5));
        var other = Crew(game).Single(u => !ReferenceEquals(u, unit));
        while (!ReferenceEquals(game.Cursor().Tile, Tile.GetTile(other))) game.Press(Key.Tab);
        game.Press(Key.Space);
        while (!ReferenceEquals(game.Cursor().Tile, Tile.GetTile(unit))) game.Press(Key.Tab);
        game.Press(Key.Space);
        Assert.Equal(1, game.Count(GameEvents.LumberjacksMerged));
        game.Clock.Run(6);
        Assert.False(game.World.TutorialEnabled.Value);

        // The rest of the island with keys: a full one is carried to the shop, hires when they are affordable.
        Assert.True(game.Clock.RunUntil(() =>
        {
            if (game.World.Screens.IsCompleteShown) return true;
            Tend(game, progress);
            return false;
        }, 900), $"the island was not completed: {game.Scene.Time.Time} s, {game.Count(GameEvents.UnitPickedUp)} lifts, {game.World.TreeSpawner.Trees.Count(t => !t.IsCompletelyDestroyed)} trees, crew {string.Join(",", Crew(game).Select(u => $"{u.LumberjackClass.level}/{u.LogCount}/{u.IsChopping}/{u.IsSelling}"))}, money {game.World.TotalMoney.Value}");
        game.Press(Key.Enter);
        Assert.Equal(2, game.Count(GameEvents.LoadLevel));
        Assert.Equal(0, game.Count(GameEvents.UnitPickedUp) - game.Count(GameEvents.UnitDropped));
        Assert.Empty(game.Scene.Errors);
    }
}

using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tests.Tutorial;
using Timberhex.Game.Trees;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Flow;

/// <summary>A level restored from the save plays on like the one that was saved, and the level after it is built as in a game never restarted.</summary>
public sealed class RestoreThenNextLevelTests
{
    private static void Load(GameFixture game)
    {
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frames(2);
    }

    /// <summary>What a level is made of: tiles, standing trees by kind, and every object of the board with no parent left behind.</summary>
    private static string Board(GameFixture game)
    {
        var tiles = game.Scene.FindAll<Tile>().Count;
        var trees = game.Scene.FindAll<DestructableTree>().Where(t => !t.IsCompletelyDestroyed).GroupBy(t => t.TreeName)
            .OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key}:{g.Count()}");
        return $"tiles {tiles} trees {string.Join(",", trees)} listed {game.World.TreeSpawner.Trees.Count(t => t.IsPresent())}";
    }

    private static string FreshBoard(int level)
    {
        using var game = new GameFixture(screens: false, levelOverride: level);
        Load(game);
        return Board(game);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_hand_made_island_quit_midway_restored_and_finished_leaves_the_next_island_whole(int level)
    {
        var expected = FreshBoard(level + 1);
        using var folder = new TempSaveFolder();
        using (var first = new GameFixture(screens: false, saveFolder: folder.Path, levelOverride: level))
        {
            Load(first);
            first.World.TotalMoney.Value = 100;
            first.World.HiringHandler.HireNewLumberjack();
            first.Clock.Run(1);
            var tree = first.World.TreeSpawner.Trees.First(t => !t.IsCompletelyDestroyed);
            tree.ApplyDamage(tree.Health, tree.SceneObject);
            first.Clock.Run(0.5);
            first.Scene.SendApplicationQuit();
        }

        using var again = new GameFixture(screens: false, saveFolder: folder.Path);
        Load(again);
        Assert.Equal(level, again.World.GameManager.CurrentLevelIndex);
        Assert.Single(again.World.HiringHandler.Lumberjacks);
        foreach (var tree in again.World.TreeSpawner.Trees.ToList())
            if (tree.IsPresent() && !tree.IsCompletelyDestroyed) tree.ApplyDamage(tree.Health, tree.SceneObject);
        again.RunUntil(GameEvents.LevelComplete, 20);
        var loads = again.Count(GameEvents.LoadingComplete);
        again.Send(GameEvents.LoadLevel);
        Assert.True(again.Clock.RunUntil(() => again.Count(GameEvents.LoadingComplete) > loads, 3));
        again.Clock.Frames(2);

        Assert.Equal(level + 1, again.World.GameManager.CurrentLevelIndex);
        Assert.Equal(expected, Board(again));
    }

    [Theory]
    [InlineData(0)] // the layout's shop, restored as the scene's
    [InlineData(3)] // the scene's own shop at the origin
    public void A_restored_lumberjack_with_logs_beside_the_shop_sells_them(int level)
    {
        using var folder = new TempSaveFolder();
        int full;
        using (var first = new GameFixture(screens: false, saveFolder: folder.Path, levelOverride: level))
        {
            Load(first);
            first.World.TotalMoney.Value = 100;
            first.World.HiringHandler.HireNewLumberjack();
            first.Clock.Run(1);
            var unit = first.World.HiringHandler.Lumberjacks[0];
            var shop = first.Scene.FindFirst<ShopHandler>()!;
            var beside = shop.ConnectedTiles.First(t => !t.IsOccupied);
            unit.StopChopping();
            Tile.GetTile(unit)?.Unoccupy();
            unit.Transform.Position = beside.Transform.Position;
            full = unit.LumberjackClass.stats.maxCapacity;
            unit.LogCount = full;
            // Settled on that tile; its work would start long after the quit.
            unit.Init(100f);
            first.Clock.Frame();
            Assert.Same(beside, Tile.GetTile(unit));
            first.Scene.SendApplicationQuit();
        }

        using var again = new GameFixture(screens: false, saveFolder: folder.Path);
        Load(again);
        var restored = Assert.Single(again.World.HiringHandler.Lumberjacks);
        Assert.Equal(full, restored.LogCount);
        Assert.True(again.Clock.RunUntil(() => restored.LogCount == 0, 10), $"the restored lumberjack still carries {restored.LogCount} logs");
    }
}

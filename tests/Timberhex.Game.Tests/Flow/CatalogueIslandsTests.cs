/*
 * Plays through the first hundred levels in one running game and checks each board twice: as
 * generated, and as rebuilt from a save made in the middle of play. CheckBoard tests the rules a
 * board must keep, and Snapshot turns board, trees, crew and shop into text so the two states can
 * be compared as strings. The second test builds no game; it reads the tuning data alone to
 * compare outlines and sizes. Both rest on the shared Levels list, whose index is the level
 * number.
 */
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Physics;

namespace Timberhex.Game.Tests.Flow;

/// <summary>The hundred levels of the catalogue: each a board that holds together, none the same as another, growing along the way.</summary>
[Collection(AloneCollection.Name)]
public sealed class CatalogueIslandsTests
{
    /// <summary>
    /// Chapters are flattened in catalogue order, so Levels[level] must describe the board the game
    /// builds for that CurrentLevelIndex; CheckBoard depends on this match.
    /// </summary>
    private static readonly List<LevelTuning> Levels = GameData.LoadShipped().Catalogue.SelectMany(c => c.Levels).ToList();

    /// <summary>What a player would see of a level: its board, its forest and its crew.</summary>
    private static string Snapshot(TestGame game)
    {
        // Each list is sorted and positions are rounded to two decimals, so a restore may create
        // objects in another order or with tiny float differences and still compare equal. Felled
        // trees are left out, while health and log counts are kept so that a half-cut tree and a
        // carried load must survive the save.
        var w = game.World;
        static string P(System.Numerics.Vector3 v) => $"{v.X:0.00},{v.Z:0.00}";
        var tiles = w.HexGridSpawner.HexTiles.SelectMany(r => r).Select(t => P(t.Transform.Position) + (t.Material!.Name.Contains("Sand") ? "s" : "")).Order();
        var trees = w.TreeSpawner.Trees.Where(t => !t.IsCompletelyDestroyed).Select(t => $"{t.TreeName}@{P(t.Transform.Position)}:{t.Health}").Order();
        var crew = w.HiringHandler.Lumberjacks.Select(u => $"{w.HiringHandler.GetLumberjackClassLevel(u.LumberjackClass)}@{P(u.Transform.Position)}:{u.LogCount}").Order();
        var shop = game.Scene.FindFirst<ShopHandler>()!.Transform.Position;
        return $"{string.Join("|", tiles)}\n{string.Join("|", trees)}\n{string.Join("|", crew)}\nshop {P(shop)}";
    }

    private static void CheckBoard(TestGame game, int level)
    {
        var board = game.World.HexGridSpawner;
        var tiles = board.HexTiles.SelectMany(r => r).ToList();
        Assert.True(tiles.Count(t => t.OccupyingObject is ShopHandler) == 2, $"level {level}: the shop stands on {tiles.Count(t => t.OccupyingObject is ShopHandler)} tiles");

        // Every tile reachable from the first through the board's own neighbours.
        var seen = new HashSet<Tile> { tiles[0] };
        // Flood fill: seen.Add returns false for a tile already met, so each tile is queued once
        // and the loop ends. Tiles left out of seen belong to a separate piece of the board.
        var queue = new Queue<Tile>(seen);
        while (queue.Count > 0)
            foreach (var n in board.GetAdjacentTiles(queue.Dequeue()))
                if (seen.Add(n)) queue.Enqueue(n);
        Assert.True(tiles.Count == seen.Count, $"level {level}: {tiles.Count - seen.Count} of {tiles.Count} tiles cannot be reached");

        var trees = game.World.TreeSpawner.Trees;
        Assert.NotEmpty(trees);
        foreach (var tree in trees)
        {
            // The link is checked from both ends: the tree's parent must be a tile of this board,
            // and that tile must name this same tree as its occupant.
            var tile = tree.Transform.Parent?.SceneObject.GetComponent<Tile>();
            Assert.True(tile is not null && tiles.Contains(tile) && ReferenceEquals(tree, tile.OccupyingObject), $"level {level}: a tree stands on no tile of the board");
            Assert.DoesNotContain("Sand", tile!.Material!.Name);
            // A drawn island leaves a free tile beside every tree, so the crew can always stand within reach.
            if (Levels[level].Island is not null)
                Assert.True(board.GetAdjacentTiles(tile).Any(n => n.OccupyingObject is not DestructableTree and not ShopHandler), $"level {level}: a tree is walled in");
        }

        var decor = game.Scene.FindFirst<IslandDressing>()!.Decor;
        // Decor must exist exactly when the level has an island with at least one decoration; a
        // level without an island compares as false.
        Assert.Equal(Levels[level].Island is { Decorations.Count: > 0 }, decor is not null);
        // Decorations dress the island and never stand in a unit's way.
        if (decor is not null) Assert.Empty(decor.GetComponentsInChildren<Collider>(includeInactive: true));
    }

    [Fact]
    public void Every_level_builds_a_board_in_one_piece_that_its_save_restores_as_it_was()
    {
        using var game = new TestGame(new() { Screens = false, LevelOverride = 0 });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        for (var level = 0; level < 100; level++)
        {
            if (level > 0)
            {
                // LoadingComplete has already fired for earlier levels, so the count is taken
                // before the events are sent and the wait is for a higher one.
                var loads = game.Count(GameEvents.LoadingComplete);
                game.Send(GameEvents.LevelComplete);
                game.Send(GameEvents.LoadLevel);
                Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LoadingComplete) > loads, 5), $"level {level} did not load");
            }
            game.Clock.Frame();
            Assert.Equal(level, game.World.GameManager.CurrentLevelIndex);
            CheckBoard(game, level);

            // Saved mid-level, with a crew carrying logs and a tree half cut, and built again from the save.
            game.World.TotalMoney.Value = 1000;
            for (var i = 0; i < 2; i++)
            {
                game.World.HiringHandler.HireNewLumberjack();
                game.Clock.Run(0.6);
            }
            game.World.HiringHandler.Lumberjacks[0].LogCount = 3;
            var tree = game.World.TreeSpawner.Trees.First(t => !t.IsCompletelyDestroyed);
            tree.ApplyDamage(tree.Health / 2, tree.SceneObject);
            game.Clock.Frame();
            // No frame runs between the save and the snapshot, so both describe the same moment; a
            // frame in between could move a unit and make the comparison fail.
            game.World.GameManager.SaveLevelState();
            var before = Snapshot(game);
            var restarts = game.Count(GameEvents.LoadingComplete);
            game.Send(GameEvents.RestartLevel);
            Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LoadingComplete) > restarts, 5), $"level {level} was not built again");
            game.Clock.Frame();
            Assert.Equal(before, Snapshot(game));
            CheckBoard(game, level);
        }
        Assert.Empty(game.Scene.Errors);
    }

    [Fact]
    public void No_two_of_the_hundred_levels_share_an_outline_or_their_parameters_and_the_islands_grow()
    {
        var first = Levels.Take(100).ToList();
        Assert.Equal(100, first.Count);
        // The prefixes keep the three shapes apart, so a disc cannot match an ellipse with the
        // same numbers. Island cells are rounded to one decimal and sorted, which makes two
        // islands equal even if their cells are listed in a different order.
        string Outline(LevelTuning l) =>
            l.Island is { } island ? string.Join(";", island.Cells.Select(c => $"{c.Position.X:0.0},{c.Position.Z:0.0}").Order())
            : l.Layout is { } layout ? $"ellipse {layout.HalfX} {layout.HalfZ}"
            : $"disc {l.Radius}";
        Assert.Equal(100, first.Select(Outline).Distinct().Count());
        Assert.True(first.Count(l => l.Island is not null) >= 30);

        // The drawn islands of the last ten levels are more than twice the size of those of the first ten after the tutorial.
        static double Median(IEnumerable<int> v) { var s = v.Order().ToList(); return s[s.Count / 2]; }
        // Skip(3).Take(10) covers level indexes 3 to 12, and Skip(90) below covers 90 to 99.
        // Levels without a drawn island are filtered out after the range is cut, so fewer than ten
        // may count.
        var early = Median(first.Skip(3).Take(10).Where(l => l.Island is not null).Select(l => l.Island!.Cells.Count));
        var late = Median(first.Skip(90).Where(l => l.Island is not null).Select(l => l.Island!.Cells.Count));
        Assert.True(late > 2 * early, $"the islands grow from a median of {early} tiles to {late}");
    }
}

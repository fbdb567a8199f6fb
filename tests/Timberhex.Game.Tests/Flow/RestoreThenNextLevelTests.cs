/*
 * Checks that a level saved at an awkward moment comes back playable and hands over cleanly to the
 * level after it. The tests run two games one after the other on one temporary folder: the first
 * picks its level with LevelOverride, is brought into the state under test and is told to quit,
 * which saves it; the second has no override, so its level has to come from the save. The first
 * game is disposed before the second opens the folder. Load has to run before a test reaches for
 * tiles, trees or crew, because the level is built only on that request.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Flow;

/// <summary>A level restored from the save plays on like the one that was saved, and the level after it is built as in a game never restarted.</summary>
public sealed class RestoreThenNextLevelTests
{
    /// <summary>
    /// Returns two frames after loading is announced, so callers look at a settled board and not at
    /// the frame that sent the event.
    /// </summary>
    private static void Load(TestGame game)
    {
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frames(2);
    }

    /// <summary>Hires one lumberjack with money to spare and lets it land.</summary>
    private static LumberjackController HireOne(TestGame game)
    {
        game.World.TotalMoney.Value = 100;
        game.World.HiringHandler.HireNewLumberjack();
        game.Clock.Run(1);
        // Index 0 is the lumberjack just hired only because callers hire into an empty crew; call
        // this once per game.
        return game.World.HiringHandler.Lumberjacks[0];
    }

    /// <summary>What a level is made of: tiles, standing trees by kind, and every object of the board with no parent left behind.</summary>
    private static string Board(TestGame game)
    {
        var tiles = game.Scene.FindAll<Tile>().Count;
        // Groups are sorted by ordinal name, so two equal forests give the same text in whatever
        // order the scene finds their trees.
        var trees = game.Scene.FindAll<DestructableTree>().Where(t => !t.IsCompletelyDestroyed).GroupBy(t => t.TreeName)
            .OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key}:{g.Count()}");
        // Puts the spawner's own list beside what the scene holds, so a tree left in one but not
        // in the other shows up as a difference. Three trees of kind A and two of kind B on 30
        // tiles read "tiles 30 trees A:3,B:2 listed 5". The restore test cuts this text at "
        // trees", so keep that word in place.
        return $"tiles {tiles} trees {string.Join(",", trees)} listed {game.World.TreeSpawner.Trees.Count(t => t.IsPresent())}";
    }

    /// <summary>
    /// The yardstick for the restore test: the level built directly, in a game with no earlier save
    /// behind it. Only the text outlives the game, which is disposed on return.
    /// </summary>
    private static string FreshBoard(int level)
    {
        using var game = new TestGame(new() { Screens = false, LevelOverride = level });
        Load(game);
        return Board(game);
    }

    /// <summary>
    /// Cases 0 and 1 lead to another hand-made island, while case 2 leads to level 3, a generated
    /// one, and so takes the looser comparison at the end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_hand_made_island_quit_midway_restored_and_finished_leaves_the_next_island_whole(int level)
    {
        var expected = FreshBoard(level + 1);
        using var folder = new TempSaveFolder();
        using (var first = new TestGame(new() { Screens = false, SaveFolder = folder.Path, LevelOverride = level }))
        {
            Load(first);
            HireOne(first);
            var tree = first.World.TreeSpawner.Trees.First(t => !t.IsCompletelyDestroyed);
            // Damage equal to the remaining health fells the tree in one blow, so the save holds a
            // forest that is partly cut.
            tree.ApplyDamage(tree.Health, tree.SceneObject);
            first.Clock.Run(0.5);
            first.Scene.SendApplicationQuit();
        }

        using var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path });
        Load(again);
        Assert.Equal(level, again.World.GameManager.CurrentLevelIndex);
        Assert.Single(again.World.HiringHandler.Lumberjacks);
        // The loop walks a copy made by ToList, so it holds even if felling a tree changes the
        // spawner's list.
        foreach (var tree in again.World.TreeSpawner.Trees.ToList())
            if (tree.IsPresent() && !tree.IsCompletelyDestroyed) tree.ApplyDamage(tree.Health, tree.SceneObject);
        again.RunUntil(GameEvents.LevelComplete, 20);
        // Load has already seen one LoadingComplete, so the count is taken before the request;
        // only the next level's event can raise it past that.
        var loads = again.Count(GameEvents.LoadingComplete);
        again.Send(GameEvents.LoadLevel);
        Assert.True(again.Clock.RunUntil(() => again.Count(GameEvents.LoadingComplete) > loads, 3));
        again.Clock.Frames(2);

        Assert.Equal(level + 1, again.World.GameManager.CurrentLevelIndex);
        // Every tree of the new level stands on one of its tiles.
        var listed = again.World.TreeSpawner.Trees.Where(t => t.IsPresent()).ToList();
        Assert.NotEmpty(listed);
        // Follows the link both ways: the tree leads to a tile, and that tile names the same tree
        // as its occupant. A tree with no tile gives null and fails.
        Assert.All(listed, t => Assert.Same(t, Tile.GetTile(t)?.OccupyingObject));
        // A hand-made island must match in full; for a generated one both texts are cut before "
        // trees", leaving for example "tiles 30".
        if (again.World.GameManager.GetCurrentLevel().useLevelPrefab) Assert.Equal(expected, Board(again));
        // A generated island's forest follows the random numbers drawn before it: only its board is the same.
        else Assert.Equal(expected[..expected.IndexOf(" trees", StringComparison.Ordinal)], Board(again)[..Board(again).IndexOf(" trees", StringComparison.Ordinal)]);
    }

    [Theory]
    [InlineData(0)] // the layout's shop, restored as the scene's
    [InlineData(3)] // the scene's own shop at the origin
    public void A_restored_lumberjack_with_logs_beside_the_shop_sells_them(int level)
    {
        using var folder = new TempSaveFolder();
        int full;
        using (var first = new TestGame(new() { Screens = false, SaveFolder = folder.Path, LevelOverride = level }))
        {
            Load(first);
            var unit = HireOne(first);
            var shop = first.Scene.FindFirst<ShopHandler>()!;
            var beside = shop.ConnectedTiles.First(t => !t.IsOccupied);
            unit.StopChopping();
            // The old tile is given up before the move, since changing the position alone would
            // not release it.
            Tile.GetTile(unit)?.Unoccupy();
            unit.Transform.Position = beside.Transform.Position;
            full = unit.LumberjackClass.stats.maxCapacity;
            unit.LogCount = full;
            // Settled on that tile; its work would start long after the quit.
            unit.Init(100f);
            first.Clock.Frame();
            // Proves the unit has taken the tile beside the shop before the quit saves it;
            // otherwise the second game would test some other position.
            Assert.Same(beside, Tile.GetTile(unit));
            first.Scene.SendApplicationQuit();
        }

        using var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path });
        Load(again);
        var restored = Assert.Single(again.World.HiringHandler.Lumberjacks);
        // Checked before more time runs: the full load came out of the save and has not been sold
        // yet. Only then does the wait for zero show a sale.
        Assert.Equal(full, restored.LogCount);
        Assert.True(again.Clock.RunUntil(() => restored.LogCount == 0, 10), $"the restored lumberjack still carries {restored.LogCount} logs");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_cut_down_tree_under_a_lumberjack_in_the_save_leaves_nothing_behind(int level)
    {
        using var folder = new TempSaveFolder();
        Vector3 stood;
        using (var first = new TestGame(new() { Screens = false, SaveFolder = folder.Path, LevelOverride = level }))
        {
            Load(first);
            var unit = HireOne(first);
            var tree = first.World.TreeSpawner.Trees.First(t => !t.IsCompletelyDestroyed && !Tile.GetTile(t)!.Connections.Any());
            var tile = Tile.GetTile(tree)!;
            tree.ApplyDamage(tree.Health, tree.SceneObject);
            first.Clock.Run(0.2);
            // The felled tree has released its tile, which is what lets the lumberjack take it
            // below.
            Assert.False(tile.IsOccupied);
            // The lumberjack takes the cut-down tree's tile; the tree is still listed (and saved, with no health).
            unit.StopChopping();
            Tile.GetTile(unit)?.Unoccupy();
            unit.Transform.Position = tile.Transform.Position;
            unit.Init(100f);
            first.Clock.Frame();
            Assert.Same(tile, Tile.GetTile(unit));
            // Keeps the position, not the tile: the second game builds its own tile objects, so
            // only places can be compared across the two.
            stood = tile.Transform.Position;
            first.Scene.SendApplicationQuit();
        }

        using var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path });
        Load(again);
        again.Clock.Run(3);
        var restored = Assert.Single(again.World.HiringHandler.Lumberjacks);
        Assert.Equal(stood, Tile.GetTile(restored)!.Transform.Position);
        // Inactive trees are searched too, since a felled one may be hidden. A tree that is no
        // child of a tile would not be taken away with the board.
        foreach (var tree in again.Scene.FindAll<DestructableTree>(includeInactive: true))
            Assert.True(tree.Transform.Parent?.SceneObject.GetComponent<Tile>() is not null, $"a {tree.TreeName} (cut down: {tree.IsCompletelyDestroyed}) stands on no tile");

        // The next level takes the old board away with everything on it.
        foreach (var tree in again.World.TreeSpawner.Trees.ToList())
            if (tree.IsPresent() && !tree.IsCompletelyDestroyed) tree.ApplyDamage(tree.Health, tree.SceneObject);
        again.RunUntil(GameEvents.LevelComplete, 20);
        // The old trees are collected before the next level is asked for, so the same objects can
        // be checked once it has replaced them.
        var old = again.Scene.FindAll<DestructableTree>(includeInactive: true);
        again.Send(GameEvents.LoadLevel);
        again.Clock.Run(2);
        Assert.All(old, t => Assert.False(t.IsPresent()));
    }

    [Fact]
    public void A_level_saved_after_its_last_tree_fell_but_before_it_was_complete_completes_once_restored()
    {
        using var folder = new TempSaveFolder();
        using (var first = new TestGame(new() { Screens = false, SaveFolder = folder.Path, LevelOverride = 3 }))
        {
            Load(first);
            foreach (var tree in first.World.TreeSpawner.Trees.ToList()) tree.ApplyDamage(tree.Health, tree.SceneObject);
            first.Clock.Run(0.3);
            // Confirms that the quit falls in the gap: the forest is down, but 0.3 seconds later
            // the level has not been declared complete.
            Assert.Equal(0, first.Count(GameEvents.LevelComplete));
            first.Scene.SendApplicationQuit();
        }

        using var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path });
        Load(again);
        again.RunUntil(GameEvents.LevelComplete, 3);
        // Two more seconds give a second completion time to appear, so the counts of 1 below mean
        // exactly once.
        again.Clock.Run(2);
        Assert.Equal(1, again.Count(GameEvents.LevelComplete));
        Assert.Equal(1, again.World.GameManager.LevelsCompleted);
    }
}

/*
 * Checks how the tree spawner fills the tiles of a board, clears them again and brings trees back
 * from save records or from trees already standing in the scene. A test builds its own TestGame,
 * sets up kinds, density, clearing and tiles as far as it needs them, and only then calls the
 * spawner, because the spawner works from what it finds at that moment. Results are read back from
 * the spawner's Trees list, from the tiles' occupants and from the scene's log, clock and random
 * source. Only the constant kind names are shared between tests.
 */
using System.Globalization;
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Tests.Trees;

public sealed class TreeSpawnerTests
{
    /// <summary>
    /// One letter per name, so that joined names give a string with one character per tree.
    /// </summary>
    private static readonly string[] KindNames = ["A", "B", "C"];

    /// <summary>Ten tiles in a row along +X, 3..12 from the origin, made in a shuffled order.</summary>
    private static void TenTilesInARow(TestGame world)
    {
        // The tiles land at distances 6 to 24 in steps of 2, so sorting by distance has a single
        // answer. The shuffled order keeps creation order from passing for distance order.
        foreach (var x in new[] { 7, 3, 12, 5, 9, 4, 11, 6, 10, 8 }) world.Trees.AddTile(new Vector3(x * 2f, 0f, 0f));
    }

    /// <summary>
    /// Sorts by distance from the world origin, so character i names the kind of the i-th nearest
    /// tree.
    /// </summary>
    private static string KindsByDistance(TreeSpawner spawner) =>
        string.Concat(spawner.Trees.OrderBy(t => t.Transform.Position.Length()).Select(t => t.TreeName));

    /// <summary>
    /// The expected strings fit comparing a tile's rank over ten with the running sum of the
    /// shares, bound included. For "2,1,1" the sums are 0.5, 0.75 and 1: ranks 0 to 5 give six A, 6
    /// and 7 give two B, 8 and 9 give two C. For "0,1" only rank 0 meets the bound 0, hence the
    /// single A. An empty list falls back to the first kind.
    /// </summary>
    [Theory]
    [InlineData("2,1,1", "AAAAAABBCC")]
    [InlineData("1,1", "AAAAAABBBB")]
    [InlineData("5", "AAAAAAAAAA")]
    [InlineData("0,1", "ABBBBBBBBB")]
    [InlineData("", "AAAAAAAAAA")]
    public void Kinds_are_handed_out_in_bands_nearest_the_origin_first(string weights, string expected)
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var kinds = KindNames.Select(n => world.Trees.Kind(n, 100, false, 0)).ToList();
        world.Trees.Spawner._spawnableTrees = kinds;
        // Full density puts a tree on all ten tiles, so the result depends on the kinds alone and
        // not on the random draws.
        world.Trees.Spawner.Density = 1f;
        TenTilesInARow(world);
        // Splitting an empty string yields one empty entry, which float.Parse rejects, so the
        // empty case gets its own empty list.
        var proportions = weights.Length == 0 ? new List<TreeProportion>() : weights.Split(',')
            .Select((w, i) => new TreeProportion(kinds[i], float.Parse(w, CultureInfo.InvariantCulture))).ToList();

        world.Trees.Spawner.SpawnTrees(proportions);

        Assert.Equal(expected, KindsByDistance(world.Trees.Spawner));
        // The spawner rescales the caller's own list to a sum of 1. An empty list sums to 0 and is
        // left out.
        if (proportions.Count > 0) Assert.Equal(1f, proportions.Sum(p => p.proportion), 5);
    }

    [Fact]
    public void No_proportions_at_all_give_a_forest_of_the_first_template()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        world.Trees.Spawner._spawnableTrees = KindNames.Select(n => world.Trees.Kind(n, 100, false, 0)).ToList();
        world.Trees.Spawner.Density = 1f;
        TenTilesInARow(world);
        // Null has to end the same way as the empty list: everything from the first entry of
        // _spawnableTrees.
        world.Trees.Spawner.SpawnTrees(null);
        Assert.Equal("AAAAAAAAAA", KindsByDistance(world.Trees.Spawner));
    }

    [Fact]
    public void The_proportions_are_normalised_in_place_once_and_a_second_level_leaves_them_as_they_are()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var kinds = KindNames.Select(n => world.Trees.Kind(n, 100, false, 0)).ToList();
        world.Trees.Spawner._spawnableTrees = kinds;
        world.Trees.Spawner.Density = 1f;
        TenTilesInARow(world);
        // Sevenths: their normalised values do not add up to exactly 1 in floats.
        var proportions = new List<TreeProportion> { new(kinds[0], 2f), new(kinds[1], 4f), new(kinds[2], 1f) };

        world.Trees.Spawner.SpawnTrees(proportions);
        // The values are copied out here because the next spawn works on the same list and could
        // change them.
        var first = proportions.Select(p => p.proportion).ToArray();
        world.Trees.Spawner.SpawnTrees(proportions);

        Assert.Equal(new[] { 2f / 7f, 4f / 7f, 1f / 7f }, first);
        // Compared without a tolerance: dividing again by a sum slightly off 1 would shift the
        // last bits and show up here.
        Assert.Equal(first, proportions.Select(p => p.proportion).ToArray());
        // Ten and not twenty, since the second spawn replaces the first forest instead of adding
        // to it.
        Assert.Equal(10, world.Trees.Spawner.Trees.Count);
    }

    /// <summary>
    /// Densities 0 and 1 are the two ends at which the outcome does not hang on what the random
    /// source draws.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Density_decides_for_every_land_tile_outside_the_clearing_and_sand_never_carries_a_tree(float density)
    {
        using var world = new TestGame(TestGameOptions.Trees);
        world.Trees.Spawner._spawnableTrees = [world.Trees.Kind("A", 100, false, 0)];
        world.Trees.Spawner._spawnRadius = 3f;
        world.Trees.Spawner._centerPoint = new Vector3(10, 0, 0);
        // With radius 3 around (10, 0, 0) these lie at distance 0 and about 2.83, both inside the
        // clearing.
        var inClearing = new[] { world.Trees.AddTile(new Vector3(10, 0, 0)), world.Trees.AddTile(new Vector3(12, 0, 2)) };
        // Both are 10 away from the clearing's centre, so only their material can keep them empty.
        var sand = new[] { world.Trees.AddTile(new Vector3(0, 0, 0), sand: true), world.Trees.AddTile(new Vector3(20, 0, 0), sand: true) };
        // The first tile is exactly 3 from the centre and still gets a tree: the edge of the
        // clearing counts as outside.
        var land = new[] { world.Trees.AddTile(new Vector3(13, 0, 0)), world.Trees.AddTile(new Vector3(0, 0, 6)), world.Trees.AddTile(new Vector3(4, 0, 0)) };
        world.Trees.Spawner.Density = density;

        world.Trees.Spawner.SpawnTrees(null);

        Assert.All(inClearing.Concat(sand), t => Assert.False(t.IsOccupied));
        Assert.All(land, t => Assert.Equal(density > 0f, t.IsOccupied));
        Assert.Equal(density > 0f ? land.Length : 0, world.Trees.Spawner.Trees.Count);
    }

    [Fact]
    public void One_draw_is_made_for_every_tile_looked_at_whatever_its_place_or_material()
    {
        using var world = new TestGame(TestGameOptions.Trees with { Seed = 11 });
        world.Trees.Spawner._spawnableTrees = [world.Trees.Kind("A", 100, false, 0)];
        world.Trees.Spawner._spawnRadius = 3f;
        world.Trees.AddTile(Vector3.Zero);
        world.Trees.AddTile(new Vector3(5, 0, 0), sand: true);
        world.Trees.AddTile(new Vector3(6, 0, 0));
        world.Trees.Spawner.Density = 0f;
        // A second source with the same seed is moved on by three draws, one per tile. If clearing
        // or sand tiles skipped their draw, the next numbers would differ, and the same seed would
        // give another forest as soon as the clearing or the sand changed.
        var expected = new RandomSource(11);
        for (var i = 0; i < 3; i++) _ = expected.NextUInt();

        world.Trees.Spawner.SpawnTrees(null);

        Assert.Equal(expected.NextUInt(), world.Scene.Random.NextUInt());
    }

    [Fact]
    public void A_planted_tree_becomes_its_tiles_child_and_occupant_at_a_random_scale()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        world.Trees.Spawner._spawnableTrees = [world.Trees.Kind("A", 100, false, 0)];
        world.Trees.Spawner.Density = 1f;
        var tiles = Enumerable.Range(0, 12).Select(i => world.Trees.AddTile(new Vector3(3 * i, 0, 0))).ToList();

        world.Trees.Spawner.SpawnTrees(null);

        foreach (var tile in tiles)
        {
            var tree = Assert.IsType<DestructableTree>(tile.OccupyingObject);
            Assert.Same(tile.Transform, tree.Transform.Parent);
            Assert.Same(tile, Tile.GetTile(tree));
            // The tree is a child of the tile, so equal world positions mean that it sits on the
            // tile without an offset.
            Assert.Equal(tile.Transform.Position, tree.Transform.Position);
            var scale = tree.Transform.LocalScale;
            Assert.InRange(scale.X, 0.75f, 1f);
            Assert.Equal(scale.X, scale.Y);
        }
        // Twelve trees sharing one scale would mean a single draw for the whole forest; two
        // different values are enough to rule that out.
        Assert.True(tiles.Select(t => t.OccupyingObject!.SceneObject.Transform.LocalScale.X).Distinct().Count() > 1);
    }

    [Fact]
    public void Clearing_destroys_the_standing_trees_at_once_and_frees_their_tiles()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        world.Trees.Spawner._spawnableTrees = [world.Trees.Kind("A", 100, false, 0)];
        world.Trees.Spawner.Density = 1f;
        var tile = world.Trees.AddTile(new Vector3(3, 0, 0));
        world.Trees.Spawner.SpawnTrees(null);
        var old = world.Trees.Spawner.Trees.Single();

        // No frame runs between this call and the checks, so the old tree must be destroyed within
        // the call and not at the end of a frame. Otherwise the new tree would find its tile still
        // taken.
        world.Trees.Spawner.SpawnTrees(null);

        Assert.True(old.SceneObject.IsDestroyed);
        var fresh = world.Trees.Spawner.Trees.Single();
        Assert.NotSame(old, fresh);
        Assert.Same(fresh, tile.OccupyingObject);
        world.Trees.Spawner.ClearTrees();
        Assert.Empty(world.Trees.Spawner.Trees);
        Assert.False(tile.IsOccupied);
    }

    [Fact]
    public void Existing_trees_are_listed_and_seated_on_the_tile_below_them()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        var kind = world.Trees.Kind("A", 100, false, 0);
        var tile = world.Trees.AddTile(new Vector3(3, 0, 0));
        // Planted 0.05 off the tile in X and Y, so the position check below proves that the tree
        // was moved onto it.
        var onTile = world.Trees.Plant(kind, at: new Vector3(3.05f, 0.05f, 0));
        // Far from the only tile: it is still listed, but gets no parent.
        var inWater = world.Trees.Plant(kind, at: new Vector3(30, 0, 0));

        world.Trees.Spawner.FindExistingTrees();

        Assert.Equal(new[] { onTile, inWater }, world.Trees.Spawner.Trees);
        Assert.Same(onTile, tile.OccupyingObject);
        Assert.Same(tile.Transform, onTile.Transform.Parent);
        Assert.Equal(tile.Transform.Position, onTile.Transform.Position);
        Assert.Null(inWater.Transform.Parent);
    }

    [Fact]
    public void Saved_trees_come_back_where_they_stood_with_their_health_and_an_unknown_kind_is_skipped_with_a_log_line()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        world.Trees.Spawner._spawnableTrees = [world.Trees.Kind("A", 100, false, 0), world.Trees.Kind("B", 100, false, 0)];
        // No tiles are laid here, so the trees must take their positions from the records. "Birch"
        // is not among the spawnable kinds.
        var records = new List<TreeData>
        {
            new("B", new Vector3(3, 0, 0), 80, 0),
            new("Birch", new Vector3(6, 0, 0), 50, 1),
            new("A", new Vector3(9, 0, 0), 100, 2),
        };

        world.Trees.Spawner.SpawnFromTreeData(records);

        Assert.Equal(new[] { "B", "A" }, world.Trees.Spawner.Trees.Select(t => t.TreeName));
        Assert.Equal(new[] { 80, 100 }, world.Trees.Spawner.Trees.Select(t => t.Health));
        Assert.Equal(new Vector3(3, 0, 0), world.Trees.Spawner.Trees[0].Transform.Position);
        Assert.True(world.Scene.Log.Contains("\"Birch\""));
        // An empty save still clears the trees that stand. The scene is searched as well as the
        // list, so that none is left behind unlisted.
        world.Trees.Spawner.SpawnFromTreeData([]);
        Assert.Empty(world.Trees.Spawner.Trees);
        Assert.Empty(world.Scene.FindAll<DestructableTree>());
    }

    [Fact]
    public void A_saved_health_above_what_its_kind_starts_with_is_cut_to_that_with_a_log_line()
    {
        // Health only ever falls: more than a fresh tree has comes from a broken file, and would stand for ever.
        using var world = new TestGame(TestGameOptions.Trees);
        world.Trees.Spawner._spawnableTrees = [world.Trees.Kind("A", 100, false, 50, 0)];
        world.Trees.Spawner.SpawnFromTreeData([new TreeData("A", new Vector3(3, 0, 0), int.MaxValue, 0), new TreeData("A", new Vector3(6, 0, 0), 100, 1)]);
        Assert.Equal(new[] { 100, 100 }, world.Trees.Spawner.Trees.Select(t => t.Health));
        // One warning for two records: the health of exactly 100 equals the starting value and
        // passes untouched.
        Assert.Equal(1, world.Scene.Log.WarningCount);
    }

    [Fact]
    public void A_restored_tree_keeps_only_the_parts_its_health_still_holds_silently()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        // The trailing numbers are the health levels at which the parts come off. A health of 40
        // is below 75 and 50 but above 25, so two parts are gone and the third holds.
        world.Trees.Spawner._spawnableTrees = [world.Trees.Kind("A", 100, false, 75, 50, 25)];
        var tile = world.Trees.AddTile(new Vector3(3, 0, 0));

        world.Trees.Spawner.SpawnFromTreeData([new TreeData("A", new Vector3(3, 0, 0), 40, 0)]);
        // Seats the restored tree on its tile; the occupant check at the end relies on this call.
        world.Trees.Spawner.FindExistingTrees();
        world.Clock.Frame();

        var tree = world.Trees.Spawner.Trees.Single();
        Assert.Equal(new[] { true, true, false }, tree.TreeParts.Select(p => p.IsDetached));
        Assert.Equal(new[] { 0f, 0f, 1f }, tree.TreeParts.Select(p => p.rigidbody!.Transform.LocalScale.X));
        // The parts went before the save, so restoring them may raise no event and take nothing
        // from the pool. Detached parts are only scaled to 0.
        Assert.Empty(world.Journal);
        Assert.Empty(world.Trees.Pool.ActiveObjects);
        Assert.False(tree.IsCompletelyDestroyed);
        Assert.Same(tree, tile.OccupyingObject);
    }

    [Fact]
    public void A_tree_restored_with_no_health_comes_back_cut_down_holding_no_tile()
    {
        using var world = new TestGame(TestGameOptions.Trees);
        world.Trees.Spawner._spawnableTrees = [world.Trees.Kind("A", 100, false, 50, 0)];
        var tile = world.Trees.AddTile(new Vector3(3, 0, 0));

        // Health 0 reaches both levels, 50 and 0, so no part is left standing.
        world.Trees.Spawner.SpawnFromTreeData([new TreeData("A", new Vector3(3, 0, 0), 0, 0)]);
        world.Trees.Spawner.FindExistingTrees();
        var tree = world.Trees.Spawner.Trees.Single();
        // Down already: whoever stood on its tile after it fell can stand there again; it goes with the tile.
        Assert.True(tree.IsCompletelyDestroyed);
        Assert.False(tile.IsOccupied);
        // The tree still knows its tile although the tile does not count it as occupant.
        Assert.Same(tile, Tile.GetTile(tree));
        Assert.False(tree.SceneObject.ActiveSelf);
        // Running on for more than three seconds gives a delayed fall the time to show itself in
        // the event count.
        world.Clock.Run(3.1);
        // It fell before the game was saved: no second fall.
        Assert.Equal(0, world.Count(GameEvents.TreeDestroyed));
        Assert.Contains(tree, world.Trees.Spawner.Trees);
    }
}

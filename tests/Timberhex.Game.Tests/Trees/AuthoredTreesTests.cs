/*
 * Checks the trees the game really ships with, built by the authoring code, where other tests use
 * made-up kinds. One test instantiates every kind and compares its parts, health and logs, one
 * cuts down each kind with equal strikes, and one places trees by hand in a layout and lets the
 * spawner find them. All start from the same board helper, which sets up the world but spawns no
 * tiles; a test that needs tiles makes its own.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Platform.Events;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Trees;

public sealed class AuthoredTreesTests
{
    /// <summary>
    /// The pools and the tree spawner are put in the world before the trees are built. Afterwards
    /// the tests find the finished kinds in the world and the same list, in the same order, in the
    /// spawner. The caller owns the game and disposes of it.
    /// </summary>
    private static TestGame Board()
    {
        var board = new TestGame(TestGameOptions.Board(BoardAuthoring.Lattice, 7f));
        var world = board.World;
        world.Pools = new SceneObject(board.Scene, "Pools").Transform;
        world.TreeSpawner = new SceneObject(board.Scene, "Tree Spawner").AddComponent<TreeSpawner>();
        TreeAuthoring.Build(world);
        return board;
    }

    [Fact]
    public void Nine_kinds_of_three_to_seven_kinematic_parts_on_the_tree_layer_the_six_that_come_later_each_tougher_and_paying_more()
    {
        using var board = Board();
        var kinds = board.World.TreeKinds;
        Assert.Equal(9, kinds.Select(k => k.TreeName).Distinct().Count());
        Assert.Equal(kinds, board.World.TreeSpawner.SpawnableTrees);
        var treeLayer = board.Scene.Layers.NameToLayer("Tree");
        // Figures of the previous later kind. They start at zero and are not touched by the first
        // three kinds, so the fourth is measured against nothing and the chain of comparisons
        // begins with the fifth.
        var (health, logs) = (0, 0);
        for (var k = 0; k < kinds.Count; k++)
        {
            var kind = kinds[k];
            var tree = kind.Template.Instantiate(board.Scene, kind.Template.Position, Quaternion.Identity, null, placeInWorld: true)
                .GetComponent<DestructableTree>()!;
            Assert.Equal(kind.TreeName, tree.TreeName);
            Assert.InRange(tree.TreeParts.Count, 3, 7);
            var treeLogs = tree.TreeParts.Sum(p => p.logCount);
            if (k < 3) Assert.InRange(tree.Health, 100, 300);
            else
            {
                // The kinds met along the way: each needs more work than the one before it and pays at least as much.
                Assert.True(tree.Health > health && treeLogs >= logs, $"{kind.TreeName}: {tree.Health} health, {treeLogs} logs after {health}, {logs}");
                Assert.InRange(tree.Health, 100, 400);
                (health, logs) = (tree.Health, treeLogs);
            }
            Assert.Null(tree.Transform.Parent);
            foreach (var part in tree.TreeParts)
            {
                var body = part.rigidbody!;
                Assert.True(body.IsKinematic);
                Assert.NotNull(part.meshRenderer?.Mesh);
                Assert.All(body.SceneObject.GetComponentsInChildren<Collider>(), c => Assert.Equal(treeLayer, c.Layer));
            }
            // Removed at once, so that no two kinds stand in the scene together.
            tree.SceneObject.DestroyImmediate();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Every_part_of_an_authored_tree_comes_off_by_the_time_it_is_cut_down(int kindIndex)
    {
        using var board = Board();
        // The tiles must exist before trees are spawned on them. Full density and a single kind in
        // the mix make the first tree in the list one of the kind under test.
        board.Spawner.SpawnHexTiles();
        var spawner = board.World.TreeSpawner;
        spawner.Density = 1f;
        spawner.SpawnTrees([new TreeProportion(board.World.TreeKinds[kindIndex])]);
        board.Clock.Frame();
        var tree = spawner.Trees[0];
        var axe = new SceneObject(board.Scene, "Axe");
        var detached = 0;
        var destroyed = 0;
        // The handler hears every tree in the scene, but only one is struck, so the counts are
        // that tree's.
        board.Scene.Events.Subscribe(e =>
        {
            if (e.Name == GameEvents.TreePartDetatched) detached++;
            if (e.Name == GameEvents.TreeDestroyed) destroyed++;
        });

        var strikes = 0;
        while (!tree.IsCompletelyDestroyed)
        {
            tree.ApplyDamage(35, axe);
            strikes++;
            // Game time passes between strikes, so parts come off and settle over several blows as
            // they would in play.
            board.Clock.Run(0.8);
        }

        Assert.Equal(tree.TreeParts.Count, detached);
        Assert.Equal(1, destroyed);
        // Down at the strike that takes the last of its health, not before and not after.
        Assert.Equal((board.World.Data.Trees.Kinds[kindIndex].Health + 34) / 35, strikes);
        Assert.All(tree.TreeParts, p => Assert.True(p.IsDetached));
    }

    [Fact]
    public void A_tree_placed_in_a_layout_stands_on_the_layouts_tile_there()
    {
        using var board = Board();
        var world = board.World;
        var placed = new List<DestructableTree>();
        var layout = new Template("Layout", root =>
        {
            world.TileTemplate.Instantiate(board.Scene, new Vector3(3, 0, 0), Quaternion.Identity, root.Transform, placeInWorld: true);
            world.TileTemplate.Instantiate(board.Scene, new Vector3(6, 0, 0), Quaternion.Identity, root.Transform, placeInWorld: true);
            placed.Add(TreeAuthoring.PlaceTree(world, world.TreeKinds[1], root, new Vector3(3, 0, 0)));
            // Slightly off the centre of the tile at x = 6, to show that the tree is moved onto
            // the tile; the exact comparison of positions below would fail otherwise.
            placed.Add(TreeAuthoring.PlaceTree(world, world.TreeKinds[0], root, new Vector3(6.1f, 0, 0.1f)));
        });

        layout.Instantiate(Vector3.Zero, Quaternion.Identity);
        // Trees in a layout are not spawned by the spawner, so it has to look for them once the
        // layout stands; both must then be in its list.
        world.TreeSpawner.FindExistingTrees();

        foreach (var tree in placed)
        {
            var tile = Tile.GetTile(tree);
            Assert.NotNull(tile);
            Assert.Same(tree, tile.OccupyingObject);
            Assert.Equal(tile.Transform.Position, tree.Transform.Position);
            Assert.True(tree.SceneObject.ActiveInHierarchy);
        }
        Assert.Equal(2, world.TreeSpawner.Trees.Count);
    }
}

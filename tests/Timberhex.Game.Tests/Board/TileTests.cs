/*
 * Checks how a board tile takes, refuses, merges and releases occupants, keeps its connections,
 * passes a highlight on and picks its material, and that a water tile takes nothing. xUnit builds
 * a new instance of the class for every test, so each test has its own game and an empty journal.
 * The occupants of one test write into that same journal, which lets a test read the order in
 * which they were called.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Board;

public sealed class TileTests : IDisposable
{
    private readonly TestGame _board = new(TestGameOptions.Board(new HexGrid(4, 4, 1f), 0f));
    private readonly List<string> _journal = new();

    private Tile NewTile() => _board.World.TileTemplate.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Tile>()!;

    private TestOccupant Occupant(string name) =>
        new SceneObject(_board.Scene, name).AddComponent(new TestOccupant { Journal = _journal });

    public void Dispose() => _board.Dispose();

    [Fact]
    public void A_free_tile_takes_an_occupant_as_its_child()
    {
        var tile = NewTile();
        var tree = Occupant("tree");
        Assert.True(tile.Occupy(tree, setAsChild: true));
        Assert.Same(tile, Tile.GetTile(tree));
        Assert.True(tile.IsOccupied);
        tile.Unoccupy();
        Assert.False(tile.IsOccupied);
        // Releasing clears only the occupancy: the tree stays parented to the tile until someone
        // moves it.
        Assert.Same(tile.Transform, tree.Transform.Parent);
    }

    [Fact]
    public void An_occupied_tile_refuses_its_own_occupant_and_one_it_cannot_merge_but_merges_one_it_can()
    {
        var tile = NewTile();
        var resident = Occupant("a");
        var stranger = Occupant("b");
        tile.Occupy(resident, true);
        Assert.False(tile.Occupy(resident, true));
        Assert.False(tile.Occupy(stranger, true));
        // A refusal must come before the reparenting, so the stranger still has no parent although
        // setAsChild was true.
        Assert.Null(stranger.Transform.Parent);

        // Once the resident accepts the stranger, Occupy returns true without replacing anyone:
        // the resident stays the occupying object and takes the stranger in.
        resident.Merges = other => other == stranger;
        Assert.True(tile.Occupy(stranger, true));
        Assert.Same(resident, tile.OccupyingObject);
        Assert.Equal(new IOccupying[] { stranger }, resident.Merged);
    }

    [Fact]
    public void Connections_hold_each_object_once()
    {
        var tile = NewTile();
        var shop = Occupant("shop");
        // Both calls return whether the set changed, so a repeated add or a repeated remove gives
        // false.
        Assert.True(tile.AddConnection(shop));
        Assert.False(tile.AddConnection(shop));
        Assert.Single(tile.Connections);
        Assert.True(tile.RemoveConnection(shop));
        Assert.False(tile.RemoveConnection(shop));
    }

    [Fact]
    public void Highlighting_lights_the_tile_then_its_connections_then_its_occupant()
    {
        var tile = NewTile();
        tile.AddConnection(Occupant("shop"));
        tile.Occupy(Occupant("lumberjack"), true);
        tile.Highlight();
        // The second call is passed on again although the tile is already lit, hence four journal
        // entries for two calls.
        tile.Highlight();
        Assert.True(tile._highlightEffect!.Highlighted);
        Assert.Equal(new[] { "shop highlight", "lumberjack highlight", "shop highlight", "lumberjack highlight" }, _journal);
        tile.Unhighlight();
        Assert.False(tile._highlightEffect.Highlighted);
    }

    [Fact]
    public void A_tile_takes_its_renderers_material_when_first_active_unless_it_was_given_one()
    {
        var plain = NewTile();
        var sandy = NewTile();
        var sand = new Material("Sand");
        // Set before the first frame, because that frame is when a tile without a material takes
        // one from its renderer.
        sandy.Material = sand;
        _board.Clock.Frame();
        Assert.Equal("Grass (Instance)", plain.Material!.Name);
        Assert.Same(sand, sandy.Material);
        Assert.Same(sand, sandy.SceneObject.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Water_refuses_everything()
    {
        var water = new SceneObject(_board.Scene, "water").AddComponent<WaterTile>();
        Assert.False(water.Occupy(Occupant("x"), true));
        Assert.False(water.IsOccupied);
        Assert.False(water.CanOccupy);
    }
}

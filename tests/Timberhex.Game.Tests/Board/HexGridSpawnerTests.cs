/*
 * Checks how the spawner lays out a hex board, adopts or restores tiles, and answers searches for
 * free and adjacent ones. Each test builds its own board from a grid of columns, rows and tile
 * radius, plus a disc radius that drops tiles whose centre lies further from the origin. Spawning
 * comes first, since the searches read the rows it fills.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Board;

public sealed class HexGridSpawnerTests
{
    /// <summary>
    /// Half the square root of three: the step in z from one row to the next for tiles of radius 1.
    /// </summary>
    private const float A = 0.8660254f;

    [Fact]
    public void The_lattice_places_rows_by_world_units_and_columns_three_radii_apart()
    {
        // A disc of 100 reaches far past the lattice, so it cuts nothing and the full 8 by 10 grid
        // can be measured.
        using var board = new TestGame(TestGameOptions.Board(new HexGrid(8, 10, 1f), 100f));
        board.Spawner.SpawnHexTiles();
        var rows = board.Spawner.HexTiles;
        Assert.Equal(10, rows.Count);
        var xs0 = rows[0].Select(t => t.Transform.Position.X).ToArray();
        Assert.Equal(new[] { -10.5f, -7.5f, -4.5f, -1.5f, 1.5f, 4.5f, 7.5f, 10.5f }, xs0);
        Assert.All(rows[0], t => Assert.Equal(-5f, t.Transform.Position.Z, 4));
        // Odd rows shift left by half a column step: -10.5 - 1.5 = -12 at the start and 10.5 - 1.5
        // = 9 at the end.
        Assert.Equal(-12f, rows[1][0].Transform.Position.X, 4);
        Assert.Equal(9f, rows[1][^1].Transform.Position.X, 4);
        Assert.Equal(-5f + A, rows[1][0].Transform.Position.Z, 4);
    }

    [Fact]
    public void A_disc_of_radius_five_keeps_centres_within_five_and_turns_those_beyond_two_to_sand()
    {
        using var board = new TestGame(TestGameOptions.Board(new HexGrid(8, 14, 1f), 5f));
        board.Spawner.SpawnHexTiles();
        board.Clock.Frame();
        Assert.Equal(14, board.Spawner.HexTiles.Count);
        // Rows wholly outside the disc stay in the list as empty ones, so a row's index still
        // matches its place in the grid and callers must cope with a row of no tiles.
        Assert.Contains(board.Spawner.HexTiles, row => row.Count == 0);
        foreach (var tile in board.Tiles())
        {
            var d = tile.Transform.Position.Length();
            Assert.True(d <= 5f);
            Assert.Equal(d > 2f, tile.Material!.Name.Contains("Sand"));
        }
        Assert.Contains(board.Tiles(), t => t.Material!.Name == "Sand (Instance)");
        Assert.Contains(board.Tiles(), t => t.Material!.Name == "Grass (Instance)");
    }

    [Fact]
    public void Adopting_the_tiles_of_the_scene_makes_one_row_and_destroys_the_old_board()
    {
        using var board = new TestGame(TestGameOptions.Board(new HexGrid(8, 10, 1f), 4f));
        board.Spawner.SpawnHexTiles();
        var old = board.Tiles().ToList();
        // A tile the spawner did not make, placed well off the board, so it can be told from the
        // old ones.
        var loose = board.World.TileTemplate.Instantiate(new Vector3(50, 0, 50), Quaternion.Identity);
        board.Spawner.FindExistingTiles();
        board.Clock.Frame();
        Assert.Single(board.Spawner.HexTiles);
        Assert.Same(loose.GetComponent<Tile>(), Assert.Single(board.Spawner.HexTiles[0]));
        Assert.All(old, t => Assert.False(t.IsPresent()));
    }

    [Fact]
    public void Saved_tiles_come_back_with_sand_only_where_the_type_names_it()
    {
        using var board = new TestGame(TestGameOptions.Board(new HexGrid(8, 10, 1f), 4f));
        // The match is case-sensitive: "sand" in small letters comes back as grass.
        board.Spawner.SpawnFromTileData(new List<TileData>
        {
            new(new Vector3(0, 0, 0), "Sand (Instance)"),
            new(new Vector3(3, 0, 0), "Grass (Instance)"),
            new(new Vector3(6, 0, 0), "sand"),
        });
        // Restored tiles are in the scene but not yet in the rows; FindExistingTiles has to
        // collect them before any search can see them.
        Assert.Empty(board.Spawner.HexTiles);
        board.Clock.Frame();
        board.Spawner.FindExistingTiles();
        var names = board.Spawner.HexTiles[0].Select(t => t.Material!.Name).ToArray();
        Assert.Equal(new[] { "Sand", "Grass (Instance)", "Grass (Instance)" }, names);
    }

    [Fact]
    public void The_closest_free_tile_prefers_the_earlier_tile_on_a_tie_and_skips_occupied_ones()
    {
        using var board = new TestGame(TestGameOptions.Board(new HexGrid(8, 1, 1f), 100f));
        board.Spawner.SpawnHexTiles();
        var row0 = board.Spawner.HexTiles[0];
        // Halfway between the two middle tiles of the only row.
        var between = new Vector3(0, 0, 0);
        // The middle tiles stand at x = -1.5 and 1.5, equally far from the origin, so the order in
        // the row decides: index 3 wins until it is occupied, then index 4.
        Assert.Same(row0[3], board.Spawner.GetClosestUnoccupiedTileToPosition(between));
        var occupant = new SceneObject(board.Scene, "tree").AddComponent<TestOccupant>();
        row0[3].Occupy(occupant, true);
        Assert.Same(row0[4], board.Spawner.GetClosestUnoccupiedTileToPosition(between));
        Assert.DoesNotContain(row0[3], board.Spawner.GetUnoccupiedTiles());
    }

    [Fact]
    public void No_free_tile_gives_none()
    {
        // No tile centre lies within 0.1 of the origin, so the board is empty and the search must
        // return null rather than throw.
        using var board = new TestGame(TestGameOptions.Board(new HexGrid(2, 2, 1f), 0.1f));
        board.Spawner.SpawnHexTiles();
        Assert.Null(board.Spawner.GetClosestUnoccupiedTileToPosition(Vector3.Zero));
    }

    [Fact]
    public void An_inner_tile_has_six_neighbours_and_a_rim_tile_fewer()
    {
        using var board = new TestGame(TestGameOptions.Board(new HexGrid(8, 14, 1f), 5f));
        board.Spawner.SpawnHexTiles();
        var inner = board.Tiles().OrderBy(t => t.Transform.Position.Length()).First();
        var rim = board.Tiles().OrderBy(t => t.Transform.Position.Length()).Last();
        var adjacent = board.Spawner.GetAdjacentTiles(inner);
        // The result includes the tile itself, so six neighbours make 7, and the 2 to 6 allowed at
        // the rim mean one to five neighbours.
        Assert.Equal(7, adjacent.Count);
        Assert.Contains(inner, adjacent);
        Assert.InRange(board.Spawner.GetAdjacentTiles(rim).Count, 2, 6);
    }
}

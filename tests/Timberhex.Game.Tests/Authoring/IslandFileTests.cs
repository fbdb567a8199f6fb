/*
 * Tests how a hand-drawn island file is turned into tiles, trees and a shop, and how its faults
 * are reported. Island writes the JSON around a drawn map, and WithIsland makes a level refer to
 * that text and loads everything through GameData.FromTexts. The good map is then read back from
 * the catalogue, while the broken ones must throw a GameDataException.
 */
using Timberhex.Game.Tuning;

namespace Timberhex.Game.Tests.Authoring;

/// <summary>A hand-made island's data file is checked as the board would be, and a fault is one line naming the file and the field.</summary>
public sealed class IslandFileTests
{
    private static string Shipped(string file) => File.ReadAllText(Path.Combine(GameData.ShippedFolder, file));

    /// <summary>The shipped data with the first level after the tutorial made the island <paramref name="island"/>.</summary>
    private static GameData WithIsland(string island, string slug = "test-isle")
    {
        // The pattern runs from the radius to the first closing bracket that ends the level
        // object, so it fits a generated level whose only array comes last. Only the first such
        // level is replaced, which is the one read back as Catalogue[1].Levels[0].
        var levels = new System.Text.RegularExpressions.Regex("\\{\"radius\": [^\\]]*\\]\\}").Replace(Shipped(GameData.LevelsFile), $"{{\"island\": \"{slug}\"}}", 1);
        return GameData.FromTexts(name => name == GameData.LevelsFile ? levels : name == "Islands/test-isle.json" ? island : Shipped(name));
    }

    /// <summary>
    /// Each argument is one row of the map, and its leading spaces count, since they shift the row
    /// on the lattice. The legend knows P alone.
    /// </summary>
    private static string Island(params string[] map) =>
        "{ \"name\": \"Test Isle\", \"trees\": { \"P\": \"Pine\" }, \"map\": [" + string.Join(", ", map.Select(r => $"\"{r}\"")) + "] }";

    [Fact]
    public void A_drawn_island_becomes_its_tiles_trees_and_shop_on_the_lattice()
    {
        var island = WithIsland(Island("g P g", " s H H s", "g g g g")).Catalogue[1].Levels[0].Island!;
        Assert.Equal("Test Isle", island.Name);
        // The rows hold 3, 4 and 4 letters, which makes 11 tiles; the spaces between them are
        // none.
        Assert.Equal(11, island.Cells.Count);
        Assert.Equal(["Pine"], island.Cells.Where(c => c.Tree is not null).Select(c => c.Tree));
        Assert.Equal(2, island.Cells.Count(c => c.Sand));
        // Neighbours are a hexagon's width apart: half a column aside and a row down, or two rows apart.
        var pine = island.Cells.Single(c => c.Tree is not null).Position;
        Assert.Contains(island.Cells, c => MathF.Abs(System.Numerics.Vector3.Distance(c.Position, pine) - MathF.Sqrt(3f)) < 1e-4f);
        // In reading order cell 4 is the first H, after three tiles in the top row and one of
        // sand, so the shop must lie in that row.
        Assert.Equal(0f, island.ShopPosition.Z - island.Cells[4].Position.Z, 4);
    }

    /// <summary>
    /// Messages count rows from 0 but columns from 1: the g at index 1 of the first row is column
    /// 2. It is off the lattice because even rows use even indexes and odd rows odd ones. In the
    /// fourth case two empty rows cut the last g off from the rest, giving 2 pieces.
    /// </summary>
    [Theory]
    [InlineData(new[] { " g P g", " s H H s" }, "map[0]: column 2: 'g' is off the lattice")]
    [InlineData(new[] { "g Q g", " s H H s" }, "map[0]: column 3: 'Q' is neither land (g, s, H) nor a tree of the legend")]
    [InlineData(new[] { "g P g", " s H g s" }, "map: has 1 shop tiles; the shop needs two 'H' two columns apart in one row")]
    [InlineData(new[] { "g P g g", " s H H s", "", "", "g" }, "map: the land is in 2 pieces; every tile must be reachable from the shop")]
    [InlineData(new[] { "g g g", " s H H s" }, "map: has no tree")]
    public void A_broken_island_is_named_with_its_fault(string[] map, string fault)
    {
        var e = Assert.Throws<GameDataException>(() => WithIsland(Island(map)));
        Assert.StartsWith("Islands/test-isle.json: " + fault, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// These cases need their own legend or decorations, so they spell out the whole JSON. The
    /// second has no entry for the P on its map, yet expects the legend's fault to be the one
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"X\", \"trees\": { \"P\": \"Cactus\" }, \"map\": [\"P H H\", \" g g\"] }", "Islands/test-isle.json: trees.P: \"Cactus\" is not a tree kind of trees.json")]
    [InlineData("{ \"name\": \"X\", \"trees\": { \"H\": \"Pine\" }, \"map\": [\"P H H\", \" g g\"] }", "Islands/test-isle.json: trees.H: a tree's letter is one capital other than H")]
    [InlineData("{ \"name\": \"X\", \"trees\": { \"P\": \"Pine\" }, \"map\": [\"P H H\", \" g g\"], \"decor\": [{ \"kind\": \"castle\", \"x\": 0, \"z\": 0, \"turn\": 0, \"size\": 1 }] }", "Islands/test-isle.json: decor[0].kind: \"castle\" is not a decoration")]
    public void A_wrong_legend_or_decoration_is_named(string island, string fault)
    {
        var e = Assert.Throws<GameDataException>(() => WithIsland(island));
        Assert.StartsWith(fault, e.Message);
    }

    [Theory]
    [InlineData("../classes")]
    [InlineData("Big Isle")]
    [InlineData("")]
    public void An_island_is_named_by_a_plain_file_name_that_stays_in_its_folder(string slug)
    {
        // The map itself is sound, so only the slug can be at fault, and the message names
        // levels.json because the slug is written there.
        var e = Assert.Throws<GameDataException>(() => WithIsland(Island("P H H", " g g"), slug));
        Assert.StartsWith("levels.json: collections[1].levels[0].island: ", e.Message);
    }
}

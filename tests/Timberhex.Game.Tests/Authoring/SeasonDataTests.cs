/*
 * Tests that faults in the seasons, and in a level's reference to one, are reported by file and
 * field. With swaps one passage of a shipped file and loads the result, which is where most faults
 * surface. A recoloured material is checked later, when GameBootstrap.Create builds the game.
 */
using Timberhex.Game.Contracts;
using Timberhex.Game.Session;
using Timberhex.Game.Tuning;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Authoring;

/// <summary>A broken season, or a level naming one that is not there, is named in one line.</summary>
public sealed class SeasonDataTests
{
    private static string Shipped(string file) => File.ReadAllText(Path.Combine(GameData.ShippedFolder, file));

    /// <summary>
    /// The passage is searched for as plain text, not as a pattern, so nothing in it needs
    /// escaping.
    /// </summary>
    private static GameData With(string file, string find, string replace)
    {
        var text = Shipped(file);
        // Without a match IndexOf would give -1 and the slicing below would fail with an error
        // that says nothing of the missing passage.
        Assert.Contains(find, text);
        var i = text.IndexOf(find, StringComparison.Ordinal);
        var changed = text[..i] + replace + text[(i + find.Length)..];
        return GameData.FromTexts(name => name == file ? changed : Shipped(name));
    }

    /// <summary>
    /// A repeated name is charged to the later entry: seasons[2] takes the name of an earlier
    /// season and is the one reported.
    /// </summary>
    [Theory]
    [InlineData("seasons.json", "\"sky\": \"#C4E8F6\"", "\"sky\": \"pale blue\"", "seasons.json: seasons[1].sky: must be a colour like \"#8ACF4E\"")]
    [InlineData("seasons.json", "\"name\": \"Autumn Woods\"", "\"name\": \"Spring Blossom\"", "seasons.json: seasons[2].name: \"Spring Blossom\" is named twice")]
    [InlineData("levels.json", "\"season\": \"Autumn Woods\"", "\"season\": \"Monsoon\"", "levels.json: collections[1].levels[18].season: \"Monsoon\" is not a season of seasons.json")]
    public void A_broken_season_is_named_with_its_field(string file, string find, string replace, string expected)
    {
        var e = Assert.Throws<GameDataException>(() => With(file, find, replace));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void A_season_recolouring_a_material_the_game_does_not_have_stops_the_start()
    {
        // The load accepts Lava because its colour is well formed; the name is only held against
        // the materials when the game is created.
        var data = With("seasons.json", "\"colors\": { \"Grass\": \"#9BDB62\"", "\"colors\": { \"Lava\": \"#FF2000\"");
        var e = Assert.Throws<GameDataException>(() => GameBootstrap.Create(new Scene(), new GameOptions { Data = data }));
        Assert.StartsWith("seasons.json: seasons[1].colors.Lava: is not a material of the game (", e.Message);
    }
}

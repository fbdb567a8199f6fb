using System.Globalization;

namespace Timberhex.Bench;

/// <summary>The island a row plays: a level of the shipped catalogue, or one of the fixture islands of a given size.</summary>
public sealed record Island(int Level, int FixtureTiles)
{
    public bool IsFixture => FixtureTiles > 0;

    public static Island Catalogue(int level) => new(level, 0);

    public static Island Fixture(int tiles) => new(FixtureIslands.LevelOf(tiles), tiles);

    /// <summary>How the command line of a row's process names it: "level:N" or "tiles:N".</summary>
    public string Argument => IsFixture ? $"tiles:{FixtureTiles}" : $"level:{Level}";

    public static Island? Parse(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
        return parts[0] switch
        {
            "level" => Catalogue(n),
            "tiles" when FixtureIslands.Sizes.Contains(n) => Fixture(n),
            _ => null,
        };
    }
}

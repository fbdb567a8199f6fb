using System.Text;
using Timberhex.Game.Tuning;

namespace Timberhex.Bench;

/// <summary>
/// Islands of a given number of tiles for the scaling table: written as hand-made island files in the game's own
/// format and read by the game's own reader (<see cref="GameData.FromTexts"/>), in a catalogue of their own with
/// the shipped data files for everything else. Round, the shop in the middle with a clearing around it for the
/// crew, trees spread over the rest at the density of a 300-tile island with 170 trees.
/// </summary>
public static class FixtureIslands
{
    public static readonly int[] Sizes = [50, 100, 200, 300];
    private const int TreesPerThreeHundred = 170;
    private const int Columns = 48;
    private const int Rows = 64;
    private const float Apothem = 0.8660254f;
    // Around the shop no tree grows: the crew's hires stand there.
    private const float Clearing = 3.2f;
    private static readonly string[] Kinds = ["Pine", "Oak", "Birch"];

    public static string Slug(int tiles) => $"bench-{tiles}";

    /// <summary>The level index of the island of <paramref name="tiles"/> in <see cref="Data"/>'s catalogue.</summary>
    public static int LevelOf(int tiles)
    {
        var i = Array.IndexOf(Sizes, tiles);
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(tiles), tiles, $"no fixture island of that size ({string.Join(", ", Sizes)})");
        return i;
    }

    public static int TreesOf(int tiles) => (int)Math.Round(tiles * (double)TreesPerThreeHundred / 300);

    /// <summary>The shipped data with the catalogue replaced by the fixture islands, one level each, in <see cref="Sizes"/> order.</summary>
    public static GameData Data() => GameData.FromTexts(name =>
    {
        if (name == GameData.LevelsFile) return Catalogue();
        foreach (var tiles in Sizes)
            if (name == $"Islands/{Slug(tiles)}.json") return IslandText(tiles);
        return File.ReadAllText(Path.Combine(GameData.ShippedFolder, name));
    });

    private static string Catalogue()
    {
        var levels = string.Join(",\n", Sizes.Select(t => $"        {{ \"island\": \"{Slug(t)}\" }}"));
        return "{\n  \"collections\": [\n    { \"name\": \"Bench islands\", \"loop\": true, \"levels\": [\n" + levels + "\n    ] }\n  ]\n}\n";
    }

    /// <summary>The island file: the <paramref name="tiles"/> lattice places nearest the shop, trees where a fixed hash picks them.</summary>
    public static string IslandText(int tiles)
    {
        const int c0 = Columns / 2, r0 = Rows / 2;
        var places = new List<(int C, int R, float D)>();
        for (var r = 0; r < Rows; r++)
            for (var c = (r + c0 + r0) % 2; c < Columns; c += 2)
            {
                // The shop's middle, between its two tiles (c0, r0) and (c0 + 2, r0).
                float x = 1.5f * (c - c0 - 1), z = Apothem * (r0 - r);
                places.Add((c, r, MathF.Sqrt(x * x + z * z)));
            }
        var land = places.OrderBy(p => p.D).ThenBy(p => p.R).ThenBy(p => p.C).Take(tiles).ToList();
        if (land.Count < tiles) throw new InvalidOperationException($"The fixture's lattice holds fewer than {tiles} tiles.");
        var rim = land[^1].D * 0.92f;
        var treeCount = TreesOf(tiles);
        var grown = land.Where(p => p.D > Clearing && p.D <= rim && !(p.R == r0 && (p.C == c0 || p.C == c0 + 2)))
            .OrderBy(p => Hash(p.C, p.R)).Take(treeCount).ToList();
        if (grown.Count < treeCount) throw new InvalidOperationException($"The fixture island of {tiles} tiles has room for {grown.Count} of its {treeCount} trees.");
        var map = new char[Rows][];
        for (var r = 0; r < Rows; r++) map[r] = Enumerable.Repeat(' ', Columns).ToArray();
        foreach (var p in land) map[p.R][p.C] = p.D > rim ? 's' : 'g';
        var n = 0;
        foreach (var p in grown.OrderBy(p => p.R).ThenBy(p => p.C)) map[p.R][p.C] = (char)('A' + n++ % Kinds.Length);
        map[r0][c0] = 'H';
        map[r0][c0 + 2] = 'H';

        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": \"Bench ").Append(tiles).Append("\",\n  \"trees\": { ");
        sb.AppendJoin(", ", Kinds.Select((k, i) => $"\"{(char)('A' + i)}\": \"{k}\""));
        sb.Append(" },\n  \"map\": [\n");
        sb.AppendJoin(",\n", map.Select(row => "    \"" + new string(row) + "\""));
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    private static uint Hash(int c, int r)
    {
        var h = (uint)(c * 73856093) ^ (uint)(r * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        return h ^ (h >> 15);
    }
}

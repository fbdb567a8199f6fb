/*
 * Builds an island's data file as one string, appending header, legend, map and decorations to a
 * StringBuilder in the order they stand in the file. Write takes everything from the draft and its
 * arguments and returns the text without touching the disk. Numbers go through Num, so they read
 * the same under any system culture. Commas are placed by hand, after each entry but the last.
 */
using System.Globalization;
using System.Text;

namespace Timberhex.Islands;

/// <summary>Writes a drawn island as its data file: the legend, the map a row a line, the decorations.</summary>
internal static class IslandText
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Write(IslandDraft island, string name, string outline, string origin, IReadOnlyDictionary<string, char> letters)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  // ").Append(origin).Append(".\n");
        sb.Append("  // The map, a text a row from the top of the screen down: g grass, s sand, H the shop's two tiles, a capital\n");
        sb.Append("  // of the legend a tree of that kind, a space the sea; tiles stand where row and column add up to an even number.\n");
        sb.Append("  \"name\": \"").Append(name).Append("\",\n");
        sb.Append("  \"outline\": \"").Append(outline).Append("\",\n");
        // The legend names just the kinds growing on this island, sorted by letter so its order
        // doesn't hang on the dictionary's. Each kind needs an entry in letters, or the lookup
        // throws.
        var used = island.Trees.Values.Distinct().OrderBy(k => letters[k]).ToList();
        sb.Append("  \"trees\": { ").Append(string.Join(", ", used.Select(k => $"\"{letters[k]}\": \"{k}\""))).Append(" },\n");
        sb.Append("  \"map\": [\n");
        for (var r = 0; r < island.Height; r++)
        {
            var row = new char[island.Width];
            for (var c = 0; c < island.Width; c++)
            {
                var cell = (c, r);
                // The order decides what a cell shows: off the land it is sea whatever else lists
                // it, the shop hides a tree, and a tree hides the sand under it.
                row[c] = !island.Land.Contains(cell) ? ' '
                    : cell == island.ShopLeft || cell == island.ShopRight ? 'H'
                    : island.Trees.TryGetValue(cell, out var kind) ? letters[kind]
                    : island.Sand.Contains(cell) ? 's' : 'g';
            }
            sb.Append("    \"").Append(row).Append('"').Append(r < island.Height - 1 ? ",\n" : "\n");
        }
        sb.Append("  ],\n");
        sb.Append("  \"decor\": [\n");
        for (var i = 0; i < island.Decor.Count; i++)
        {
            var (kind, at, turn, size) = island.Decor[i];
            sb.Append("    { \"kind\": \"").Append(kind).Append("\", \"x\": ").Append(Num(at.X)).Append(", \"z\": ").Append(Num(at.Y))
              .Append(", \"turn\": ").Append(Num(turn)).Append(", \"size\": ").Append(Num(size)).Append(" }").Append(i < island.Decor.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// At most two decimals and no trailing zeros: 0.126 becomes 0.13 and 2 stays 2.
    /// </summary>
    private static string Num(float v) => Math.Round(v, 2).ToString("0.##", Inv);
}

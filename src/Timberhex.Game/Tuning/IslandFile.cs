using System.Numerics;
using System.Text.Json;

namespace Timberhex.Game.Tuning;

/// <summary>
/// Reads a hand-made island's data file. Its "map" draws the island on the board's lattice of unit hexagons,
/// one text a row from the top of the screen down: a tile stands where its row and column add up to an even
/// number (so each row is offset by half a tile from the next); "g" is grass, "s" sand, "H" one of the shop's
/// two tiles (two columns apart in one row), a letter of the "trees" legend a tree of that kind on grass, and
/// a space or "." the sea; decorations are placed in the same frame (the map's middle at 0, 0). The file is checked as the board would be: a shop, land in one piece, trees on land.
/// </summary>
internal static class IslandFile
{
    public const string Folder = "Islands";
    private const int MaxRows = 100;
    private const int MaxColumns = 100;
    private static readonly float Apothem = MathF.Sqrt(3f) / 2f;

    /// <summary>The data file name of the island called <paramref name="slug"/>.</summary>
    public static string NameOf(string slug) => Folder + "/" + slug + ".json";

    /// <summary>Whether <paramref name="slug"/> can name an island file: lower-case letters, digits and dashes only.</summary>
    public static bool IsSlug(string slug)
    {
        if (slug.Length is 0 or > 64) return false;
        foreach (var c in slug)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-')) return false;
        return true;
    }

    public static IslandMap Read(DataFile f, JsonElement root, TreeTuning trees)
    {
        f.Object(root, "", out _, "name", "outline", "trees", "map", "decor");
        var name = f.String(root, "", "name");
        var legend = Legend(f, f.Member(root, "", "trees"), trees);
        var rows = f.Array(root, "", "map", 1, (e, at) => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw f.Error(at, "must be a text"));
        if (rows.Count > MaxRows) throw f.Error("map", $"has {rows.Count} rows; at most {MaxRows}");
        var width = 0;
        for (var r = 0; r < rows.Count; r++)
        {
            if (rows[r].Length > MaxColumns) throw f.Error($"map[{r}]", $"is {rows[r].Length} columns wide; at most {MaxColumns}");
            width = Math.Max(width, rows[r].Length);
        }

        var cells = new List<IslandCell>();
        var at = new Dictionary<(int C, int R), int>();
        var shop = new List<(int C, int R)>();
        var treeCount = 0;
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            for (var c = 0; c < row.Length; c++)
            {
                var ch = row[c];
                if (ch is ' ' or '.') continue;
                var where = $"map[{r}]";
                if ((c + r) % 2 != 0) throw f.Error(where, $"column {c + 1}: '{ch}' is off the lattice (tiles stand where row and column add up to an even number)");
                string? tree = null;
                var sand = false;
                switch (ch)
                {
                    case 'g': break;
                    case 's': sand = true; break;
                    case 'H': shop.Add((c, r)); break;
                    default:
                        if (!legend.TryGetValue(ch, out tree)) throw f.Error(where, $"column {c + 1}: '{ch}' is neither land (g, s, H) nor a tree of the legend");
                        treeCount++;
                        break;
                }
                at[(c, r)] = cells.Count;
                cells.Add(new IslandCell(new Vector3(1.5f * (c - width / 2), 0f, Apothem * (rows.Count / 2 - r)), sand, tree));
            }
        }

        if (shop.Count != 2 || shop[0].R != shop[1].R || shop[1].C - shop[0].C != 2)
            throw f.Error("map", $"has {shop.Count} shop tiles; the shop needs two 'H' two columns apart in one row");
        if (treeCount == 0) throw f.Error("map", "has no tree");
        var pieces = Pieces(at);
        if (pieces > 1) throw f.Error("map", $"the land is in {pieces} pieces; every tile must be reachable from the shop");
        // The island stands with its shop at the middle of the world, where the first hire and the camera begin.
        var shopPosition = (cells[at[shop[0]]].Position + cells[at[shop[1]]].Position) * 0.5f;
        for (var i = 0; i < cells.Count; i++) cells[i] = cells[i] with { Position = cells[i].Position - shopPosition };

        var decorations = new List<Decoration>();
        if (DataFile.Has(root, "decor"))
            decorations = f.Array(root, "", "decor", 0, (e, dat) =>
            {
                f.Object(e, dat, out _, "kind", "x", "z", "turn", "size");
                var kind = f.String(e, dat, "kind");
                if (!Decoration.Kinds.Contains(kind)) throw f.Error(DataFile.Join(dat, "kind"), $"\"{kind}\" is not a decoration ({string.Join(", ", Decoration.Kinds)})");
                return new Decoration(kind, new Vector3(f.Number(e, dat, "x", -80f, 80f), 0f, f.Number(e, dat, "z", -80f, 80f)) - shopPosition,
                    f.Number(e, dat, "turn", 0f, 360f), f.Number(e, dat, "size", 0.2f, 4f));
            });
        var outline = DataFile.Has(root, "outline") ? f.String(root, "", "outline") : "drawn";
        return new IslandMap(f.Name, name, cells, Vector3.Zero, decorations) { Outline = outline };
    }

    private static Dictionary<char, string> Legend(DataFile f, JsonElement legend, TreeTuning trees)
    {
        f.Object(legend, "trees", out _);
        var map = new Dictionary<char, string>();
        foreach (var entry in legend.EnumerateObject())
        {
            var at = DataFile.Join("trees", entry.Name);
            if (entry.Name.Length != 1 || entry.Name[0] is < 'A' or > 'Z' || entry.Name[0] == 'H')
                throw f.Error(at, "a tree's letter is one capital other than H");
            if (entry.Value.ValueKind != JsonValueKind.String) throw f.Error(at, "must be the name of a tree kind");
            var kind = entry.Value.GetString()!;
            var known = false;
            foreach (var k in trees.Kinds) known |= k.Name == kind;
            if (!known) throw f.Error(at, $"\"{kind}\" is not a tree kind of {GameData.TreesFile}");
            map[entry.Name[0]] = kind;
        }
        return map;
    }

    /// <summary>How many separate pieces of land the tiles make, neighbours being a row apart and a column aside, or two rows apart.</summary>
    private static int Pieces(Dictionary<(int C, int R), int> tiles)
    {
        var seen = new HashSet<(int C, int R)>();
        var pieces = 0;
        var stack = new Stack<(int C, int R)>();
        foreach (var start in tiles.Keys)
        {
            if (!seen.Add(start)) continue;
            pieces++;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var (c, r) = stack.Pop();
                foreach (var (dc, dr) in Neighbours)
                {
                    var next = (c + dc, r + dr);
                    if (tiles.ContainsKey(next) && seen.Add(next)) stack.Push(next);
                }
            }
        }
        return pieces;
    }

    private static readonly (int C, int R)[] Neighbours = [(1, 1), (-1, 1), (1, -1), (-1, -1), (0, 2), (0, -2)];
}

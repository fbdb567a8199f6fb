using System.Numerics;

namespace Timberhex.Islands;

/// <summary>
/// One island as the tool draws it: land cells of the lattice (a tile where column and row add up to an even
/// number), sand along part of the coast, the shop's two tiles, trees by kind and decorations, all in the
/// coordinates of the island's data file.
/// </summary>
internal sealed class IslandDraft
{
    public static readonly float Apothem = MathF.Sqrt(3f) / 2f;
    private static readonly (int C, int R)[] Steps = [(1, 1), (-1, 1), (1, -1), (-1, -1), (0, 2), (0, -2)];

    public required int Width { get; init; }
    public required int Height { get; init; }
    public required HashSet<(int C, int R)> Land { get; init; }
    public HashSet<(int C, int R)> Sand { get; } = [];
    public Dictionary<(int C, int R), string> Trees { get; } = [];
    public (int C, int R) ShopLeft { get; set; }
    public List<(string Kind, Vector2 At, float Turn, float Size)> Decor { get; } = [];

    /// <summary>Where the file's origin lies in the outline's own frame.</summary>
    public Vector2 Shift { get; init; }

    public (int C, int R) ShopRight => (ShopLeft.C + 2, ShopLeft.R);

    public Vector2 World((int C, int R) cell) => new(1.5f * (cell.C - Width / 2), Apothem * (Height / 2 - cell.R));

    public static IEnumerable<(int C, int R)> Around((int C, int R) cell)
    {
        foreach (var (dc, dr) in Steps) yield return (cell.C + dc, cell.R + dr);
    }

    /// <summary>The shop's two tiles and every tile next to them: kept clear, so the crew can always reach it.</summary>
    public HashSet<(int C, int R)> ShopGround()
    {
        var ground = new HashSet<(int C, int R)> { ShopLeft, ShopRight };
        foreach (var n in Around(ShopLeft)) ground.Add(n);
        foreach (var n in Around(ShopRight)) ground.Add(n);
        return ground;
    }

    /// <summary>
    /// The land of <paramref name="shape"/> grown to about <paramref name="tiles"/> tiles, with a noisy coast, its
    /// largest piece kept, cropped to the island with a margin of sea.
    /// </summary>
    public static IslandDraft Grow(Shape shape, Noise noise, int tiles, float roughness)
    {
        HashSet<(int, int)> Mask(float s)
        {
            var land = new HashSet<(int, int)>();
            for (var r = 0; r < 80; r++)
                for (var c = 0; c < 110; c++)
                {
                    if ((c + r) % 2 != 0) continue;
                    var p = new Vector2(1.5f * (c - 55), Apothem * (40 - r));
                    if (shape.At(p, s) + roughness * noise.Field(p.X, p.Y, 3.2f) < 0f) land.Add((c, r));
                }
            return Largest(land);
        }

        // The size that gives the tile count asked for: the count grows with the size, near enough.
        float lo = 1f, hi = 16f;
        var best = Mask(hi);
        for (var i = 0; i < 22; i++)
        {
            var mid = (lo + hi) / 2f;
            var m = Mask(mid);
            if (m.Count < tiles) lo = mid; else { hi = mid; best = m; }
        }
        var minC = best.Min(t => t.Item1) - 2;
        var minR = best.Min(t => t.Item2) - 2;
        // The crop keeps the lattice's parity: a tile still stands where column and row add up to an even number.
        if ((minC + minR) % 2 != 0) minC--;
        var cropped = best.Select(t => (t.Item1 - minC, t.Item2 - minR)).ToHashSet();
        var width = cropped.Max(t => t.Item1) + 3;
        var height = cropped.Max(t => t.Item2) + 3;
        return new IslandDraft
        {
            Width = width,
            Height = height,
            Land = cropped,
            Shift = new Vector2(1.5f * (minC + width / 2 - 55), Apothem * (40 - minR - height / 2)),
        };
    }

    private static HashSet<(int, int)> Largest(HashSet<(int, int)> land)
    {
        var seen = new HashSet<(int, int)>();
        var best = new HashSet<(int, int)>();
        foreach (var start in land)
        {
            if (seen.Contains(start)) continue;
            var piece = new HashSet<(int, int)> { start };
            seen.Add(start);
            var stack = new Stack<(int, int)>();
            stack.Push(start);
            while (stack.Count > 0)
                foreach (var n in Around(stack.Pop()))
                    if (land.Contains(n) && seen.Add(n)) { piece.Add(n); stack.Push(n); }
            if (piece.Count > best.Count) best = piece;
        }
        return best;
    }

    /// <summary>Whether every tile of the cell and its neighbours is land.</summary>
    public bool Inland((int C, int R) cell) => Land.Contains(cell) && Around(cell).All(Land.Contains);

    public bool Coast((int C, int R) cell) => Land.Contains(cell) && !Around(cell).All(Land.Contains);

    /// <summary>Seats the shop at the place nearest <paramref name="hint"/> where both its tiles and all around them are land.</summary>
    public bool SeatShop(Vector2 hint)
    {
        var best = float.MaxValue;
        var found = false;
        foreach (var cell in Land)
        {
            var right = (cell.C + 2, cell.R);
            if (!Inland(cell) || !Inland(right)) continue;
            var d = Vector2.Distance((World(cell) + World(right)) / 2f, hint - Shift);
            if (d >= best) continue;
            best = d;
            ShopLeft = cell;
            found = true;
        }
        return found;
    }
}

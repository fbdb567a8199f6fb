using System.Numerics;

namespace Timberhex.Islands;

/// <summary>Puts sand on the coast, plants the trees in groves and scatters the decorations of a drawn island.</summary>
internal static class IslandDresser
{
    public static void Dress(IslandDraft island, Random random, Noise noise, int trees, IReadOnlyList<(string Kind, float Share)> mix, float sandShare)
    {
        var shopGround = island.ShopGround();
        // Sand on most of the coast, in stretches rather than a spotted rim.
        foreach (var cell in island.Land)
            if (island.Coast(cell) && !shopGround.Contains(cell))
            {
                var p = island.World(cell);
                if (noise.Field(p.X + 40f, p.Y - 13f, 2.5f) * 0.5f + 0.5f < sandShare) island.Sand.Add(cell);
            }

        // Groves: the grass where a slow noise is highest, with a little chance mixed in.
        var grass = island.Land.Where(c => !island.Sand.Contains(c) && !shopGround.Contains(c)).ToList();
        var score = new Dictionary<(int C, int R), float>();
        foreach (var cell in grass)
        {
            var p = island.World(cell);
            score[cell] = noise.Field(p.X - 71f, p.Y + 29f, 4f) + (float)random.NextDouble() * 0.35f;
        }
        grass.Sort((a, b) => score[b].CompareTo(score[a]));
        var planted = new HashSet<(int C, int R)>();
        // A few trees just past the shop's clear ground, so the first lumberjack hired there has work at once.
        var nearShop = grass.Where(c => IslandDraft.Around(c).Any(shopGround.Contains)).OrderBy(_ => random.Next()).ToList();
        foreach (var cell in nearShop)
        {
            if (planted.Count >= Math.Min(3, trees)) break;
            if (IslandDraft.Around(cell).Any(planted.Contains)) continue;
            planted.Add(cell);
        }
        foreach (var cell in grass)
        {
            if (planted.Count >= trees) break;
            planted.Add(cell);
            // Every tree keeps a free tile beside it, and so does each tree around it, so the crew can always reach the forest.
            if (!Reachable(island, planted, cell) || IslandDraft.Around(cell).Any(n => planted.Contains(n) && !Reachable(island, planted, n)))
                planted.Remove(cell);
        }

        // Kinds: the first of the mix nearest the shop, the last furthest out, with groves blurring the bands.
        var shop = (island.World(island.ShopLeft) + island.World(island.ShopRight)) / 2f;
        var order = planted.OrderBy(c => Vector2.Distance(island.World(c), shop) + noise.Field(island.World(c).X + 5f, island.World(c).Y + 3f, 3f) * 3f).ToList();
        var total = mix.Sum(m => m.Share);
        var at = 0;
        for (var k = 0; k < mix.Count; k++)
        {
            var count = k == mix.Count - 1 ? order.Count - at : (int)Math.Round(order.Count * mix[k].Share / total);
            for (var i = 0; i < count && at < order.Count; i++) island.Trees[order[at++]] = mix[k].Kind;
        }

        Decorate(island, random);
    }

    private static bool Reachable(IslandDraft island, HashSet<(int C, int R)> planted, (int C, int R) cell) =>
        IslandDraft.Around(cell).Any(n => island.Land.Contains(n) && !planted.Contains(n) && !(n == island.ShopLeft || n == island.ShopRight));

    private static void Decorate(IslandDraft island, Random random)
    {
        var sea = new List<(int C, int R)>();
        var farSea = new List<(int C, int R)>();
        for (var r = 0; r < island.Height; r++)
            for (var c = 0; c < island.Width; c++)
            {
                if ((c + r) % 2 != 0 || island.Land.Contains((c, r))) continue;
                if (IslandDraft.Around((c, r)).Any(island.Land.Contains)) sea.Add((c, r));
                else if (IslandDraft.Around((c, r)).Any(n => IslandDraft.Around(n).Any(island.Land.Contains))) farSea.Add((c, r));
            }
        var free = island.Land.Where(c => !island.Trees.ContainsKey(c) && c != island.ShopLeft && c != island.ShopRight).ToList();
        var size = island.Land.Count;

        // The jetty: from the coast tile nearest the shop, out over the sea.
        var shop = (island.World(island.ShopLeft) + island.World(island.ShopRight)) / 2f;
        var shore = island.Land.Where(island.Coast).OrderBy(c => Vector2.Distance(island.World(c), shop)).FirstOrDefault();
        var water = IslandDraft.Around(shore).Where(n => !island.Land.Contains(n)).ToList();
        if (water.Count > 0)
        {
            var into = water[random.Next(water.Count)];
            var dir = Vector2.Normalize(island.World(into) - island.World(shore));
            island.Decor.Add(("jetty", island.World(shore) + dir * 0.75f, Heading(dir), 1f));
        }

        Scatter(island, random, "rock", sea, 3 + size / 40, 0.35f, 0.7f, 1.5f);
        Scatter(island, random, "reeds", sea, 2 + size / 70, 0.3f, 0.8f, 1.2f);
        Scatter(island, random, "flowers", free, 4 + size / 25, 0.5f, 0.8f, 1.2f);
        Scatter(island, random, "bush", free, 2 + size / 45, 0.55f, 0.8f, 1.3f);
        Scatter(island, random, "fish", farSea, 2 + size / 120, 0f, 1f, 1f);
        Scatter(island, random, "birds", free, 1 + size / 140, 0f, 1f, 1f);
    }

    private static void Scatter(IslandDraft island, Random random, string kind, List<(int C, int R)> cells, int count, float offset, float minSize, float maxSize)
    {
        if (cells.Count == 0) return;
        var used = new HashSet<(int C, int R)>();
        for (var i = 0; i < count * 3 && used.Count < count; i++)
        {
            var cell = cells[random.Next(cells.Count)];
            if (!used.Add(cell)) continue;
            var angle = (float)(random.NextDouble() * Math.PI * 2);
            var at = island.World(cell) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * offset;
            island.Decor.Add((kind, at, (float)Math.Round(random.NextDouble() * 359), (float)Math.Round(minSize + random.NextDouble() * (maxSize - minSize), 2)));
        }
    }

    /// <summary>Degrees about the vertical that turn the decoration's forward (+z) onto <paramref name="dir"/>.</summary>
    private static float Heading(Vector2 dir)
    {
        var deg = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
        return MathF.Round(deg < 0 ? deg + 360f : deg);
    }
}

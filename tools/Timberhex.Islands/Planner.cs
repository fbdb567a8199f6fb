namespace Timberhex.Islands;

/// <summary>
/// The hundred levels' plan. Islands grow from about 65 tiles on the fourth level to about 290 on the hundredth;
/// the logs on each follow the aimed time of the bot (about 2.5 minutes early, about 4 late, every seventh level a
/// breather), and the trees follow from the logs and the kinds growing there. A new kind of tree arrives every
/// eleven levels or so and is most of the forest for a while.
/// </summary>
internal static class Planner
{
    /// <summary>Levels (counted from 1) that stay round generated islands, each of its own radius.</summary>
    public static readonly Dictionary<int, float> Round = new() { [19] = 10.2f, [37] = 10.7f, [53] = 11.1f, [68] = 11.5f, [84] = 11.9f };

    /// <summary>
    /// Levels (counted from 1) kept as they were written by hand before the tool: the first after the tutorial, and
    /// the widest generated island of the game with the dense one before it (the benchmarks and the steady-play
    /// measure play that pair).
    /// </summary>
    public static readonly Dictionary<int, string> Kept = new()
    {
        [4] = """{"radius": 9.65, "density": 0.65, "trees": [{"tree": "Pine", "share": 5}, {"tree": "Oak", "share": 1}]}""",
        [96] = """{"radius": 9.9, "density": 0.75, "trees": [{"tree": "Old Tree", "share": 2}, {"tree": "Oak", "share": 2}, {"tree": "Pine", "share": 2}]}""",
        [97] = """{"radius": 12.1, "density": 0.5, "trees": [{"tree": "Pine", "share": 5}, {"tree": "Oak", "share": 1}]}""",
    };

    /// <summary>The first level (counted from 1) of each season after the first, which the levels from there on take.</summary>
    public static readonly (int From, string Season)[] Seasons =
    [
        (11, "Spring Blossom"), (22, "Autumn Woods"), (33, "Snowfields"), (44, "Desert Coast"), (55, "Evening Light"),
        (66, "Tropical Lagoons"), (77, "Misty Moors"), (89, "Winter Dusk"),
    ];

    public static List<LevelPlan> Plan(IReadOnlyList<TreeKindInfo> kinds, int seed)
    {
        var random = new Random(seed);
        var shapes = new List<ShapeKind>();
        var plans = new List<LevelPlan>();
        for (var level = 4; level <= 100; level++)
        {
            if (Kept.ContainsKey(level))
            {
                plans.Add(new LevelPlan(level, null, 0, 0, 0, [], 0f, 0f));
                continue;
            }
            var mix = Mix(kinds, level, random);
            var logsPerTree = mix.Sum(m => m.Share * kinds.First(k => k.Name == m.Kind).Logs) / mix.Sum(m => m.Share);
            var trees = (int)Math.Round(Logs(level) / logsPerTree);
            var t = (level - 4) / 96f;
            var tiles = (int)Math.Round((65 + 225 * MathF.Pow(t, 0.9f)) * (1f + 0.1f * MathF.Sin(level * 1.7f)));
            if (Round.TryGetValue(level, out var radius))
            {
                // The generated island's trees grow on its grass beyond the shop's clearing: density from the trees wanted.
                var land = MathF.PI * ((radius - 3f) * (radius - 3f) - 2.5f * 2.5f) / 2.6f;
                var density = Math.Clamp(trees / land, 0.2f, 0.9f);
                plans.Add(new LevelPlan(level, null, 0, 0, trees, mix, radius, MathF.Round(density, 2)));
                continue;
            }
            // Each outline in turn, shuffled a round at a time, so neighbours never share one.
            if (shapes.Count == 0)
            {
                shapes.AddRange(Enum.GetValues<ShapeKind>().OrderBy(_ => random.Next()));
                if (plans.Count > 0 && plans[^1].Shape == shapes[0]) (shapes[0], shapes[^1]) = (shapes[^1], shapes[0]);
            }
            var shape = shapes[0];
            shapes.RemoveAt(0);
            plans.Add(new LevelPlan(level, shape, random.Next(1, 1_000_000), tiles, trees, mix, 0f, 0f));
        }
        return plans;
    }

    /// <summary>Logs on a level: from the bot's aimed seconds, about 1.15 seconds a log on these islands.</summary>
    private static float Logs(int level)
    {
        var seconds = 150f + 0.9f * (level - 4) + 8f * MathF.Sin(level * 0.9f);
        if (level % 7 == 0) seconds *= 0.78f;
        return seconds / 1.15f;
    }

    private static List<(string Kind, float Share)> Mix(IReadOnlyList<TreeKindInfo> kinds, int level, Random random)
    {
        var grown = kinds.Where(k => k.FirstLevel <= level).ToList();
        var newest = grown.MaxBy(k => k.FirstLevel)!;
        var mix = new List<(string Kind, float Share)>();
        // The newest kind is most of the forest for its first levels, then one among the others.
        if (level - newest.FirstLevel < 12) mix.Add((newest.Name, 3 + random.Next(3)));
        var others = grown.Where(k => mix.All(m => m.Kind != k.Name)).OrderBy(_ => random.Next()).Take(mix.Count == 0 ? 3 : 1 + random.Next(2));
        foreach (var k in others) mix.Add((k.Name, 1 + random.Next(3)));
        return mix.OrderBy(_ => random.Next()).ToList();
    }
}

namespace Timberhex.Balance;

/// <summary>One level across the seeds: how many finished it, and the median, least and most seconds it took.</summary>
internal sealed record LevelStats(int Level, int Runs, double Median, double Min, double Max)
{
    public static List<LevelStats> Of(IEnumerable<LevelRow> rows)
    {
        var list = new List<LevelStats>();
        foreach (var group in rows.Where(r => r.Finished).GroupBy(r => r.Level).OrderBy(g => g.Key))
        {
            var s = group.Select(r => r.Seconds).Order().ToArray();
            var median = s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
            list.Add(new LevelStats(group.Key, s.Length, median, s[0], s[^1]));
        }
        return list;
    }
}

using System.Globalization;

namespace Timberhex.Balance;

/// <summary>
/// The fast bot and the bot at a person's pace, level by level, side by side: how much longer a person needs,
/// and whether every level stays within what a person should spend on it.
/// </summary>
internal static class PersonComparison
{
    /// <summary>A person's level: at least this long, at most <see cref="Most"/>, never over <see cref="Never"/> (seconds).</summary>
    public const double Least = 120;
    public const double Most = 480;
    public const double Never = 600;
    /// <summary>A person's median of a level at most this many times the fast bot's.</summary>
    public const double MostRatio = 1.6;

    /// <summary>The file named as <paramref name="file"/> with "-person" before its extension.</summary>
    public static string Beside(string file) =>
        Path.Combine(Path.GetDirectoryName(file) ?? "", Path.GetFileNameWithoutExtension(file) + "-person" + Path.GetExtension(file));

    /// <summary>Prints the table and the verdict; 1 when a person's level went over the limit or got stuck.</summary>
    public static int Print(List<LevelRow> fast, List<LevelRow> person, int levels)
    {
        Console.WriteLine("levels   | fast median | person median | ratio (worst level) | person fastest | person slowest | < 2 min | > 8 min | > 10 min");
        Console.WriteLine("---------|-------------|---------------|---------------------|----------------|----------------|---------|---------|---------");
        var worstRatio = 0.0;
        for (var from = 1; from <= levels; from += 10)
        {
            var to = Math.Min(levels, from + 9);
            var f = fast.Where(r => r.Finished && r.Level >= from && r.Level <= to).Select(r => r.Seconds).ToList();
            var p = person.Where(r => r.Finished && r.Level >= from && r.Level <= to).Select(r => r.Seconds).ToList();
            if (f.Count == 0 || p.Count == 0) continue;
            var worst = 0.0;
            for (var level = from; level <= to; level++) worst = Math.Max(worst, Ratio(fast, person, level));
            worstRatio = Math.Max(worstRatio, worst);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{from,3}–{to,-4} | {Median(f) / 60,11:0.00} | {Median(p) / 60,13:0.00} | {Median(p) / Median(f),8:0.00} ({worst,4:0.00})     | {p.Min() / 60,14:0.00} | {p.Max() / 60,14:0.00} | {p.Count(s => s < Least),7} | {p.Count(s => s > Most),7} | {p.Count(s => s > Never),8}"));
        }
        var done = person.Where(r => r.Finished).ToList();
        var stuck = person.Count(r => !r.Finished);
        var errors = person.Sum(r => r.Errors);
        var outside = done.Count(r => r.Seconds < Least || r.Seconds > Most);
        var over = done.Count(r => r.Seconds > Never);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"person: {done.Count} levels completed; outside 2–8 min: {outside}; over 10 min: {over}; stuck: {stuck}; errors: {errors}; worst level's median {worstRatio:0.00}× the fast bot's (aim at most {MostRatio:0.0}×)"));
        foreach (var r in person.Where(r => !r.Finished)) Console.WriteLine($"  person stuck: seed {r.Seed} at level {r.Level} after {r.Seconds:0} s");
        return stuck > 0 || errors > 0 || over > 0 ? 1 : 0;
    }

    /// <summary>A level's median for a person over the fast bot's median, on the seeds both finished; 0 without both.</summary>
    private static double Ratio(List<LevelRow> fast, List<LevelRow> person, int level)
    {
        var f = fast.Where(r => r.Finished && r.Level == level).Select(r => r.Seconds).ToList();
        var p = person.Where(r => r.Finished && r.Level == level).Select(r => r.Seconds).ToList();
        return f.Count == 0 || p.Count == 0 ? 0 : Median(p) / Median(f);
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}

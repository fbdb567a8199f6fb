using System.Diagnostics;
using System.Globalization;
using System.Text;
using Timberhex.Balance;
using Timberhex.Game.Tuning;

// The balancing tool: N seeds × the first levels, played headless by the bot in parallel, written as a CSV and
// a PNG plot, with a summary table. Exit code 0 when no level failed, erred or went over the limit; 1 otherwise;
// 2 on a bad option.
const string Usage = """
usage: dotnet run --project tools/Timberhex.Balance -c Release -- [options]
  --seeds N       seeds to play (default 8), the first is --first-seed (default 1)
  --levels N      levels to play per seed (default 100)
  --jobs N        seeds played at once (default: every core)
  --cap S         game seconds after which a level counts as stuck and its seed stops (default 1200)
  --data DIR      folder of the data files to balance (default: the ones built with the tool)
  --csv FILE      the CSV written (default docs/balance.csv)
  --plot FILE     the PNG written (default docs/balance.png)
  --person        also play every seed with the bot at a person's pace (a reaction time, a hand's drags, only
                  what the screen shows) and put the two side by side; its rows go to the CSV and PNG named
                  with "-person"
  --record S L FILE  keep the recording of seed S's game from its start to the end of level L in FILE (replay
                  it with the program: --replay FILE; with --data, the replay must use the same data files)
""";

// A worker plays one seed on its main thread and prints its rows: see SeedProcess.
if (args.Length > 0 && args[0] == SeedProcess.WorkerFlag) return SeedProcess.Work(args);

var seeds = 8;
var firstSeed = 1;
var levels = 100;
var jobs = Environment.ProcessorCount;
var cap = 1200.0;
string? dataFolder = null;
var csv = Path.Combine("docs", "balance.csv");
var plot = Path.Combine("docs", "balance.png");
var person = false;
(int Seed, int Level, string File)? record = null;
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    int Int() => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : throw new ArgumentException($"{args[i - 1]} needs a whole number above 0");
    try
    {
        switch (args[i])
        {
            case "--seeds": seeds = Int(); break;
            case "--first-seed": firstSeed = Int(); break;
            case "--levels": levels = Int(); break;
            case "--jobs": jobs = Int(); break;
            case "--cap": cap = Int(); break;
            case "--data": dataFolder = Next(); break;
            case "--csv": csv = Next(); break;
            case "--plot": plot = Next(); break;
            case "--person": person = true; break;
            case "--record": record = (Int(), Int(), Next()); break;
            case "--help" or "-h":
                Console.Write(Usage);
                return 0;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine($"balance: {e.Message}");
        Console.Error.Write(Usage);
        return 2;
    }
}

GameData data;
try { data = dataFolder is null ? GameData.LoadShipped() : GameData.Load(dataFolder); }
catch (GameDataException e)
{
    Console.Error.WriteLine($"balance: the game data cannot be used: {e.Message}");
    return 2;
}

Console.WriteLine($"balance: {seeds} seeds × {levels} levels, {Math.Min(jobs, seeds)} at once, data from {dataFolder ?? GameData.ShippedFolder}");
var wall = Stopwatch.StartNew();
var done = 0;
var seedsDone = 0;
var rowsOf = new List<LevelRow>[seeds];
var personRowsOf = new List<LevelRow>[seeds];
var failures = new List<string>();
var notes = new List<string>();
var work = Task.Run(() => Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = jobs }, s =>
{
    var rows = rowsOf[s] = new List<LevelRow>();
    try
    {
        SeedProcess.Run(firstSeed + s, levels, cap, dataFolder, row => { rows.Add(row); Interlocked.Increment(ref done); },
            note => { lock (notes) notes.Add(note); }, record: record is { } r && r.Seed == firstSeed + s ? (r.Level, r.File) : null);
        var personRows = personRowsOf[s] = new List<LevelRow>();
        if (person)
            SeedProcess.Run(firstSeed + s, levels, cap, dataFolder, row => { personRows.Add(row); Interlocked.Increment(ref done); },
                note => { lock (notes) notes.Add("person " + note); }, person: true);
    }
    catch (Exception e)
    {
        lock (failures) failures.Add($"seed {firstSeed + s}: {e.GetType().Name}: {e.Message}");
    }
    Interlocked.Increment(ref seedsDone);
}));

var total = seeds * levels * (person ? 2 : 1);
var interactive = !Console.IsOutputRedirected;
var lastLine = TimeSpan.Zero;
while (!work.Wait(interactive ? 250 : 1000))
{
    if (!interactive && wall.Elapsed - lastLine < TimeSpan.FromSeconds(15)) continue;
    lastLine = wall.Elapsed;
    var line = Bar(Volatile.Read(ref done), total, Volatile.Read(ref seedsDone), seeds, wall.Elapsed);
    if (interactive) Console.Write($"\r{line}");
    else Console.WriteLine(line);
}
Console.WriteLine((interactive ? "\r" : "") + Bar(done, total, seedsDone, seeds, wall.Elapsed));

var rows = rowsOf.SelectMany(r => r).OrderBy(r => r.Level).ThenBy(r => r.Seed).ToList();
WriteCsv(csv, rows);
var stats = LevelStats.Of(rows);
DurationPlot.Write(plot, stats, seeds, $"Level duration for the bot, first {levels} levels");
// The arc's curves beside the durations, next to the plot: "balance.png" gives "balance-arc.png".
var arcPlot = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(plot)) ?? ".", Path.GetFileNameWithoutExtension(plot) + "-arc.png");
ArcPlot.Write(arcPlot, rows, seeds, $"The arc for the bot, first {levels} levels");
Console.WriteLine($"wrote {csv}, {plot} and {arcPlot}");
Console.WriteLine();
var exit = Summary(rows, stats, failures, seeds, levels, wall.Elapsed);
foreach (var n in notes.Order(StringComparer.Ordinal)) Console.WriteLine(n.Contains(" is recorded in ", StringComparison.Ordinal) ? $"  {n}" : $"  stuck board: {n}");
if (person)
{
    var personRows = personRowsOf.SelectMany(r => r).OrderBy(r => r.Level).ThenBy(r => r.Seed).ToList();
    var personCsv = PersonComparison.Beside(csv);
    var personPlot = PersonComparison.Beside(plot);
    WriteCsv(personCsv, personRows);
    DurationPlot.Write(personPlot, LevelStats.Of(personRows), seeds, $"Level duration for the bot at a person's pace, first {levels} levels");
    Console.WriteLine();
    Console.WriteLine($"wrote {personCsv} and {personPlot}");
    exit = Math.Max(exit, PersonComparison.Print(rows, personRows, levels));
}
return exit;

static string Bar(int done, int total, int seedsDone, int seeds, TimeSpan elapsed)
{
    const int width = 40;
    var filled = total == 0 ? width : done * width / total;
    return $"[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} levels, {seedsDone}/{seeds} seeds done, {elapsed:hh\\:mm\\:ss}";
}

static void WriteCsv(string file, List<LevelRow> rows)
{
    var folder = Path.GetDirectoryName(Path.GetFullPath(file));
    if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
    var b = new StringBuilder(LevelRow.CsvHeader).Append('\n');
    foreach (var r in rows) b.Append(r.ToCsv()).Append('\n');
    File.WriteAllText(file, b.ToString());
}

static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToArray();
    if (v.Length == 0) return 0;
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

// The arc's goals: every seed reaches the last class, the money at the end grows tenfold from the tenth level to the
// last, and HIRE can be pressed a third of the time on the median level.
static void Arc(List<LevelRow> rows, int seeds, int levels)
{
    var finished = rows.Where(r => r.Finished).ToList();
    if (finished.Count == 0) return;
    var topClass = finished.Max(r => r.TopClass);
    var bySeed = finished.GroupBy(r => r.Seed).ToList();
    var reaching = bySeed.Count(g => g.Max(r => r.TopClass) == topClass);
    var firsts = new List<string>();
    for (var c = 1; c <= topClass; c++)
    {
        var at = bySeed.Select(g => g.Where(r => r.TopClass >= c).Select(r => (double)r.Level).DefaultIfEmpty(double.NaN).Min()).Where(double.IsFinite).ToList();
        firsts.Add(string.Create(CultureInfo.InvariantCulture, $"{c + 1}: {(at.Count == 0 ? "-" : Median(at).ToString("0", CultureInfo.InvariantCulture))}"));
    }
    Console.WriteLine($"top class {topClass + 1} reached by {reaching} of {bySeed.Count} seeds; first reached (median level) by class {string.Join(", ", firsts)}");
    var tenth = Math.Min(10, levels);
    var growth = bySeed.Select(g =>
    {
        var early = g.FirstOrDefault(r => r.Level == tenth);
        var late = g.FirstOrDefault(r => r.Level == levels);
        return early is null || late is null ? double.NaN : late.MoneyAtEnd / (double)Math.Max(1, early.MoneyAtEnd);
    }).Where(double.IsFinite).ToList();
    var shares = finished.GroupBy(r => r.Level).Select(g => Median(g.Select(r => r.HireOpenShare))).ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"money at the end of level {levels} over level {tenth}: {(growth.Count == 0 ? 0 : Median(growth)):0.0}x (median over seeds); HIRE pressable on the median level: {Median(shares):0%} of its play"));
}

static int Summary(List<LevelRow> rows, List<LevelStats> stats, List<string> failures, int seeds, int levels, TimeSpan elapsed)
{
    Console.WriteLine("levels   | runs | median min | fastest | slowest | < 1.5 min | > 6 min | > 10 min | hires | merges | top class | money at end | HIRE open | upgrades | stars");
    Console.WriteLine("---------|------|------------|---------|---------|-----------|---------|----------|-------|--------|-----------|--------------|-----------|----------|------");
    for (var from = 1; from <= levels; from += 10)
    {
        var to = Math.Min(levels, from + 9);
        var part = rows.Where(r => r.Finished && r.Level >= from && r.Level <= to).ToList();
        if (part.Count == 0) continue;
        var secs = part.Select(r => r.Seconds).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{from,3}–{to,-4} | {part.Count,4} | {secs[secs.Length / 2] / 60,10:0.00} | {secs[0] / 60,7:0.00} | {secs[^1] / 60,7:0.00} | {part.Count(r => r.Seconds < 90),9} | {part.Count(r => r.Seconds > 360),7} | {part.Count(r => r.Seconds > 600),8} | {part.Average(r => r.Hires),5:0.0} | {part.Average(r => r.Merges),6:0.0} | {part.Max(r => r.TopClass),9} | {Median(part.Select(r => (double)r.MoneyAtEnd)),12:0} | {Median(part.Select(r => r.HireOpenShare)),9:0%} | {Median(part.Select(r => (double)r.UpgradesOwned)),8:0} | {part.Average(r => r.Stars),5:0.0}"));
    }
    var finished = rows.Where(r => r.Finished).ToList();
    var stuck = rows.Where(r => !r.Finished).ToList();
    var errors = rows.Sum(r => r.Errors);
    var over = finished.Count(r => r.Seconds > 600);
    var outside = finished.Count(r => r.Seconds < 90 || r.Seconds > 360);
    var stalls = rows.Count(r => r.LongestQuiet > 60);
    var played = rows.Sum(r => r.Seconds);
    Console.WriteLine();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{finished.Count} of {seeds * levels} levels completed in {played / 3600:0.0} simulated hours ({elapsed.TotalMinutes:0.0} min of wall time)"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"outside 1.5–6 min: {outside}; over 10 min: {over}; stuck: {stuck.Count}; errors: {errors}; stalls over a game minute: {stalls}; longest stall {(rows.Count == 0 ? 0 : rows.Max(r => r.LongestQuiet)):0} s"));
    Arc(rows, seeds, levels);
    foreach (var r in stuck) Console.WriteLine($"  stuck: seed {r.Seed} at level {r.Level} after {r.Seconds:0} s");
    foreach (var f in failures) Console.WriteLine($"  failed: {f}");
    return stuck.Count > 0 || errors > 0 || over > 0 || failures.Count > 0 ? 1 : 0;
}

/*
 * Runs the whole balancing job, or a single game of it when started with the worker flag. As the
 * parent it reads the request, checks that the game data loads, and plays the games through
 * SeedProcess.Run, one child process each, while the main thread draws progress. The rows land in
 * one list per seed and bot, and are merged and sorted only once the games are over. From them
 * come the CSV, the plots, the summary tables and the exit code, with a second set for the
 * person-paced bot if asked.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Timberhex.Balance;
using Timberhex.Game.Tuning;

// The balancing tool: N seeds × the first levels, played headless by the bot in parallel, written as a CSV and
// a PNG plot, with a summary table. Exit code 0 when no level failed, erred or went over the limit; 1 otherwise;
// 2 on a bad option.

// A worker plays one seed on its main thread and prints its rows: see SeedProcess.
if (args.Length > 0 && args[0] == SeedProcess.WorkerFlag) return SeedProcess.Work(args);

var (request, parsed) = BalanceCommandLine.Parse(args, Console.Out, Console.Error);
if (request is null) return parsed;
var (seeds, firstSeed, levels, jobs, cap, dataFolder, csv, plot, person, record) = request;

// Loaded before any game starts, so that unusable data ends the run at once with code 2 rather
// than as one failure per game. Each worker loads the data again for itself.
GameData data;
try { data = dataFolder is null ? GameData.LoadShipped() : GameData.Load(dataFolder); }
catch (GameDataException e)
{
    Console.Error.WriteLine($"balance: the game data cannot be used: {e.Message}");
    return 2;
}

// Each bot's game of a seed is a job of its own, the person's (the longer ones) first, so that no core is left
// with a long game started last while the others stand idle.
var games = new List<(int Index, bool Person)>();
if (person)
    for (var s = 0; s < seeds; s++) games.Add((s, true));
for (var s = 0; s < seeds; s++) games.Add((s, false));
Console.WriteLine($"balance: {seeds} seeds × {levels} levels{(person ? ", both bots" : "")}, {Math.Min(jobs, games.Count)} games at once on {Environment.ProcessorCount} cores, data from {dataFolder ?? GameData.ShippedFolder}");
var wall = Stopwatch.StartNew();
var done = 0;
var gamesDone = 0;
// One list per seed and bot, each filled by a single game, so adding rows needs no lock. The
// failures and notes lists are shared by the games and are locked.
var rowsOf = new List<LevelRow>[seeds];
var personRowsOf = new List<LevelRow>[seeds];
for (var s = 0; s < seeds; s++) (rowsOf[s], personRowsOf[s]) = (new List<LevelRow>(), new List<LevelRow>());
var failures = new List<string>();
var notes = new List<string>();
// NoBuffering hands the games out one at a time in list order; handing them out in chunks could
// queue several long person games behind each other. Task.Run leaves the main thread free for the
// progress loop.
var work = Task.Run(() => Parallel.ForEach(Partitioner.Create(games, EnumerablePartitionerOptions.NoBuffering), new ParallelOptions { MaxDegreeOfParallelism = jobs }, game =>
{
    var seed = firstSeed + game.Index;
    var rows = game.Person ? personRowsOf[game.Index] : rowsOf[game.Index];
    try
    {
        // Rows arrive as the child prints them, so the bar moves during a game. Only the fast
        // bot's game of the seed asked for gets the recording, so two games never write the same
        // file.
        SeedProcess.Run(seed, levels, cap, dataFolder, row => { rows.Add(row); Interlocked.Increment(ref done); },
            note => { lock (notes) notes.Add(game.Person ? "person " + note : note); }, person: game.Person,
            record: !game.Person && record is { } r && r.Seed == seed ? (r.Level, r.File) : null);
    }
    catch (Exception e)
    {
        // A failed game does not stop the others. Rows it gave before failing stay in its list and
        // reach the CSV, and the entry here makes Summary return 1.
        lock (failures) failures.Add($"{(game.Person ? "person " : "")}seed {seed}: {e.GetType().Name}: {e.Message}");
    }
    Interlocked.Increment(ref gamesDone);
}));

var total = seeds * levels * (person ? 2 : 1);
var interactive = !Console.IsOutputRedirected;
var lastLine = TimeSpan.Zero;
while (!work.Wait(interactive ? 250 : 1000))
{
    // With output redirected, progress lines stay at least 15 seconds apart to keep a log short,
    // though the wait still ends as soon as the games do.
    if (!interactive && wall.Elapsed - lastLine < TimeSpan.FromSeconds(15)) continue;
    lastLine = wall.Elapsed;
    var line = Bar(Volatile.Read(ref done), total, Volatile.Read(ref gamesDone), games.Count, wall.Elapsed);
    if (interactive) Console.Write($"\r{line}");
    else Console.WriteLine(line);
}
Console.WriteLine((interactive ? "\r" : "") + Bar(done, total, gamesDone, games.Count, wall.Elapsed));

// Games end in no fixed order, so sorting makes the same rows give the same file.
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
// Both kinds of note come through one callback and are told apart by wording, so this phrase must
// match the one SeedProcess.Work writes.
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
    // A 1 from either bot wins. Failed person games are already counted by Summary, as failures
    // holds both bots' entries.
    exit = Math.Max(exit, PersonComparison.Print(rows, personRows, levels));
}
return exit;

static string Bar(int done, int total, int gamesDone, int games, TimeSpan elapsed)
{
    const int width = 40;
    // Integer division rounds down: 250 of 800 levels fill 12 of 40 cells. With nothing to play
    // the bar is shown full rather than dividing by zero.
    var filled = total == 0 ? width : done * width / total;
    return $"[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} levels, {gamesDone}/{games} games done, {elapsed:hh\\:mm\\:ss}";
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
    // The best class seen in this run, not a fixed target; classes count from 0 in the rows and
    // are printed plus one.
    var topClass = finished.Max(r => r.TopClass);
    var bySeed = finished.GroupBy(r => r.Seed).ToList();
    var reaching = bySeed.Count(g => g.Max(r => r.TopClass) == topClass);
    var firsts = new List<string>();
    for (var c = 1; c <= topClass; c++)
    {
        // Takes each seed's lowest level with class c or better, as a seed may pass a class
        // between two rows. A seed that never got there gives NaN and is dropped, so the median
        // covers only the seeds that did.
        var at = bySeed.Select(g => g.Where(r => r.TopClass >= c).Select(r => (double)r.Level).DefaultIfEmpty(double.NaN).Min()).Where(double.IsFinite).ToList();
        firsts.Add(string.Create(CultureInfo.InvariantCulture, $"{c + 1}: {(at.Count == 0 ? "-" : Median(at).ToString("0", CultureInfo.InvariantCulture))}"));
    }
    Console.WriteLine($"top class {topClass + 1} reached by {reaching} of {bySeed.Count} seeds; first reached (median level) by class {string.Join(", ", firsts)}");
    // A run of fewer than ten levels compares its last level with itself.
    var tenth = Math.Min(10, levels);
    var growth = bySeed.Select(g =>
    {
        var early = g.FirstOrDefault(r => r.Level == tenth);
        var late = g.FirstOrDefault(r => r.Level == levels);
        // Seeds that did not finish both levels are left out, and an early balance of 0 counts as
        // 1 to avoid dividing by zero: 0 then 500 gives 500x.
        return early is null || late is null ? double.NaN : late.MoneyAtEnd / (double)Math.Max(1, early.MoneyAtEnd);
    }).Where(double.IsFinite).ToList();
    // The median over the seeds is taken for each level first, so that a level counts once however
    // many seeds finished it.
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
        // Blocks of ten, the last cut short: 25 levels give 1–10, 11–20 and 21–25.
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
    // Times outside 1.5 to 6 minutes and stalls are only reported; they do not change the exit
    // code.
    return stuck.Count > 0 || errors > 0 || over > 0 || failures.Count > 0 ? 1 : 0;
}

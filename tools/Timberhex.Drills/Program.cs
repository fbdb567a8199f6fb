using System.Diagnostics;
using System.Globalization;
using Timberhex.Drills;

// The drills: each one a command that prints its figures and exits 1 on a fault (2 on a bad option).
const string Usage = """
usage: dotnet run --project tools/Timberhex.Drills -c Release -- DRILL [options]
  kill    --kills N (300) --seed S          the bot's game killed with SIGKILL at random moments, N times
  fuzz    --cases N (1000) --seed S --limit SECONDS (5) --jobs N (a quarter of the cores)
                                                  damaged saves started headless, the reader's properties, hostile settings
  twin    --trials N (50) --seed S                        two games started on one folder in random orders, ended by kills
  files   --cases N (100) --seed S --limit SECONDS (30) --jobs N   links, pipes, devices and other spellings among the program's files
  monkey  --events N (1000000) --levels L (50) --seed S   random pointer input mixed with bot phases, invariants checked
  soak    --hours H (8) --seed S                          the bot playing for H simulated hours, memory sampled
  replay  --cases N (200) --seed S --limit SECONDS (60) --jobs N (a quarter of the cores)
                                                  damaged recordings replayed: each refused in one line or replayed cleanly
""";

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.Write(Usage);
    return args.Length == 0 ? 2 : 0;
}

var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (var i = 1; i < args.Length; i++)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
    {
        Console.Error.WriteLine($"drills: {args[i]} is not an option with a value");
        Console.Error.Write(Usage);
        return 2;
    }
    options[args[i][2..]] = args[++i];
}

double Number(string name, double fallback)
{
    if (!options.TryGetValue(name, out var text)) return fallback;
    if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0) return v;
    throw new ArgumentException($"--{name} needs a number above 0");
}

try
{
    var seed = (int)Number("seed", 1);
    var clock = Stopwatch.StartNew();
    var faults = args[0] switch
    {
        "kill" => KillDrill.Run((int)Number("kills", 300), seed, Console.WriteLine),
        "twin" => TwinDrill.Run((int)Number("trials", 50), seed, Console.WriteLine),
        "files" => FilesDrill.Run((int)Number("cases", 100), seed, Number("limit", 30), Console.WriteLine, (int)Number("jobs", Math.Max(1, Environment.ProcessorCount / 4))),
        "fuzz" => FuzzDrill((int)Number("cases", 1000), seed, Number("limit", 5), (int)Number("jobs", Math.Max(1, Environment.ProcessorCount / 4))),
        "monkey" => Monkey.Run((long)Number("events", 1_000_000), (int)Number("levels", 50), seed, Console.WriteLine),
        "soak" => Soak.Run(Number("hours", 8), seed, Console.WriteLine),
        "replay" => ReplayDrill((int)Number("cases", 200), seed, Number("limit", 60), (int)Number("jobs", Math.Max(1, Environment.ProcessorCount / 4))),
        _ => throw new ArgumentException($"unknown drill {args[0]}"),
    };
    Console.WriteLine($"{args[0]}: {(faults == 0 ? "no fault" : $"{faults} fault(s)")} in {clock.Elapsed.TotalMinutes:F1} min");
    return faults == 0 ? 0 : 1;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"drills: {e.Message}");
    Console.Error.Write(Usage);
    return 2;
}

static int ReplayDrill(int cases, int seed, double limit, int jobs)
{
    var result = ReplayFuzz.Run(cases, seed, limit, Console.WriteLine, jobs);
    foreach (var f in result.Faults.Take(40)) Console.WriteLine("  fault: " + f);
    Console.WriteLine($"replay: {result.Cases} damaged recordings, {result.Refused} refused in one line, {result.Replayed} replayed to a report, {result.Faults.Count} faults");
    return result.Faults.Count;
}

static int FuzzDrill(int cases, int seed, double limit, int jobs)
{
    var properties = Math.Max(100, cases / 2);
    var checkedCases = 0;
    var propertyFault = 0;
    try
    {
        checkedCases = ReaderProperties.RunAll(properties, null);
        Console.WriteLine($"fuzz: reader properties held over {checkedCases} generated cases");
    }
    catch (Exception e)
    {
        propertyFault = 1;
        Console.WriteLine($"fuzz: a reader property failed: {e.Message}{(e.InnerException is { } inner ? " — " + inner.Message : "")}");
    }
    var settingsFaults = SettingsFuzz.Run(Math.Max(200, cases / 2), seed, Console.WriteLine);
    // Starts measured while others run at once are slower than a player's: --jobs keeps the machine from crowding them.
    var result = SaveFuzz.Run(cases, seed, limit, Console.WriteLine, jobs);
    foreach (var f in result.Faults.Take(40)) Console.WriteLine("  fault: " + f);
    Console.WriteLine($"fuzz: {result.Cases} damaged saves, {result.Clean} clean starts ({100.0 * result.Clean / result.Cases:F1} %), "
        + $"slowest start {result.SlowestStartSeconds:F2} s ({result.SlowestCase}), limit {limit} s");
    return result.Faults.Count + propertyFault + settingsFaults;
}

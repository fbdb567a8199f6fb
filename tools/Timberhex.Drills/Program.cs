/*
 * Turns the command line into one drill request, runs that drill and reports its fault count as
 * the exit code. Five of the drills are called straight from the switch; replay and fuzz go
 * through the local functions at the end, which print their results and add up their faults first.
 * Every arm hands back a number where zero means success, and the closing lines print it with the
 * time taken.
 */
using System.Diagnostics;
using Timberhex.Drills;
using Timberhex.Tools.Shared;

// The drills: each one a command that prints its figures and exits 1 on a fault (2 on a bad option).
var (request, exitCode) = DrillsCommandLine.Parse(args, Console.Out, Console.Error);
if (request is not { } run) return exitCode;

try
{
    var clock = Stopwatch.StartNew();
    // The number can hold more than faults: Monkey.Run adds one when it stops before its goal, so
    // a run that broke no invariant can still exit 1.
    var faults = run.Drill switch
    {
        "kill" => KillDrill.Run((int)run.Count, run.Seed, Console.WriteLine),
        "twin" => TwinDrill.Run((int)run.Count, run.Seed, Console.WriteLine),
        "files" => FilesDrill.Run((int)run.Count, run.Seed, run.LimitSeconds, Console.WriteLine, run.Jobs),
        "fuzz" => FuzzDrill((int)run.Count, run.Seed, run.LimitSeconds, run.Jobs),
        "monkey" => Monkey.Run(run.Count, run.Levels, run.Seed, Console.WriteLine),
        "soak" => Soak.Run(run.Hours, run.Seed, Console.WriteLine),
        "replay" => ReplayDrill((int)run.Count, run.Seed, run.LimitSeconds, run.Jobs),
        _ => throw new UnreachableException(run.Drill),
    };
    Console.WriteLine($"{run.Drill}: {(faults == 0 ? "no fault" : $"{faults} fault(s)")} in {clock.Elapsed.TotalMinutes:F1} min");
    return faults == 0 ? 0 : 1;
}
catch (ArgumentException e)
{
    // The drills that run the program need it built beside them: nothing was tried.
    Console.Error.WriteLine($"{DrillsCommandLine.Tool}: {e.Message}");
    return ToolCommandLine.BadOption;
}

static int ReplayDrill(int cases, int seed, double limit, int jobs)
{
    var result = ReplayFuzz.Run(cases, seed, limit, Console.WriteLine, jobs);
    // Only the first 40 faults are printed, but the full count is returned.
    foreach (var f in result.Faults.Take(40)) Console.WriteLine("  fault: " + f);
    Console.WriteLine($"replay: {result.Cases} damaged recordings, {result.Refused} refused in one line, {result.Replayed} replayed to a report, {result.Faults.Count} faults");
    return result.Faults.Count;
}

static int FuzzDrill(int cases, int seed, double limit, int jobs)
{
    // Half the cases asked for, with a floor: 50 cases give 100 here, 1000 give 500.
    var properties = Math.Max(100, cases / 2);
    var checkedCases = 0;
    var propertyFault = 0;
    try
    {
        // The null seed lets CsCheck draw its own cases and shrink a failing one, so the drill's
        // seed does not repeat this part.
        checkedCases = ReaderProperties.RunAll(properties, null);
        Console.WriteLine($"fuzz: reader properties held over {checkedCases} generated cases");
    }
    catch (Exception e)
    {
        // RunAll stops at the first property that fails, so this is one fault at most, and the
        // settings and saves are still tried.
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

/*
 * Turns the arguments into one DrillRequest that names a drill and carries its numbers. Parse
 * declares the options, hangs them on one subcommand per drill, leaves the parsing to
 * ToolCommandLine, and then reads back the options that the chosen subcommand owns. No state is
 * kept between calls. A new drill needs both a Command in the root and an arm with the same name
 * in the closing switch.
 */
using System.CommandLine;
using System.Diagnostics;
using Timberhex.Tools.Shared;

namespace Timberhex.Drills;

/// <summary>The drills' command line: the drill's name first, then its own options.</summary>
internal static class DrillsCommandLine
{
    public const string Tool = "drills";

    /// <summary>The drill to run, or null with the exit code when the command line was answered (help, or a bad option).</summary>
    public static (DrillRequest? Request, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        var seed = ToolCommandLine.Seed(1);
        // Starts measured while others run at once are slower than a player's: fewer at once keeps the machine from crowding them.
        var jobs = ToolCommandLine.Count("--jobs", Math.Max(1, Environment.ProcessorCount / 4), "Games started at once (a quarter of the cores)");
        var kills = ToolCommandLine.Count("--kills", 300, "Kills");
        // Fuzz, files and replay each have a --cases and a --limit, but as separate option objects
        // with their own defaults. The shared spelling does not clash because each object hangs on
        // one command only.
        var fuzzCases = ToolCommandLine.Count("--cases", 1000, "Damaged saves");
        var fuzzLimit = Limit(5, "A damaged save's start");
        var trials = ToolCommandLine.Count("--trials", 50, "Trials");
        var filesCases = ToolCommandLine.Count("--cases", 100, "Cases");
        var filesLimit = Limit(30, "A run");
        // DrillRequest.Count is a long, so an event count beyond the int range fits in it.
        var events = ToolCommandLine.LongCount("--events", 1_000_000, "Pointer events");
        var levels = ToolCommandLine.Count("--levels", 50, "Levels at most");
        var hours = ToolCommandLine.Positive("--hours", 8, "H", "Hours of game time");
        var replayCases = ToolCommandLine.Count("--cases", 200, "Damaged recordings");
        var replayLimit = Limit(60, "A damaged recording's replay");

        // A command accepts the options listed in its braces. Kill lists only kills and seed, so
        // "kill --jobs 2" is a bad option.
        var root = new RootCommand("The drills: each one prints its figures and exits 1 on a fault (2 on a bad option).\n"
            + "  dotnet run --project tools/Timberhex.Drills -c Release -- DRILL [options]")
        {
            new Command("kill", "The bot's game killed with SIGKILL at random moments, N times: the save must parse and the level never go back") { kills, seed },
            new Command("fuzz", "Damaged saves started headless, the save reader's properties, hostile settings") { fuzzCases, seed, fuzzLimit, jobs },
            new Command("twin", "Two games started on one save folder in random orders, ended by kills") { trials, seed },
            new Command("files", "Links, pipes, devices and other spellings among the program's files") { filesCases, seed, filesLimit, jobs },
            new Command("monkey", "Random pointer input mixed with bot phases, invariants checked") { events, levels, seed },
            new Command("soak", "The bot playing for H simulated hours, memory sampled") { hours, seed },
            new Command("replay", "Damaged recordings replayed: each refused in one line or replayed cleanly") { replayCases, seed, replayLimit, jobs },
        };

        var (result, code) = ToolCommandLine.Parse(root, Tool, args, output, error);
        if (result is null) return (null, code);
        // The command matched by the parser is the drill itself, so its name picks the arm below
        // and also travels in the request.
        var drill = result.CommandResult.Command.Name;
        var s = result.GetValue(seed);
        // Each arm has to read the option objects its own command lists: asking for fuzzCases in a
        // files run would not give the --cases number that was typed. A command without an arm
        // ends in the throw.
        return (drill switch
        {
            "kill" => new DrillRequest(drill, s, result.GetValue(kills)),
            "fuzz" => new DrillRequest(drill, s, result.GetValue(fuzzCases)) { LimitSeconds = result.GetValue(fuzzLimit), Jobs = result.GetValue(jobs) },
            "twin" => new DrillRequest(drill, s, result.GetValue(trials)),
            "files" => new DrillRequest(drill, s, result.GetValue(filesCases)) { LimitSeconds = result.GetValue(filesLimit), Jobs = result.GetValue(jobs) },
            "monkey" => new DrillRequest(drill, s, result.GetValue(events)) { Levels = result.GetValue(levels) },
            "soak" => new DrillRequest(drill, s, 0) { Hours = result.GetValue(hours) },
            "replay" => new DrillRequest(drill, s, result.GetValue(replayCases)) { LimitSeconds = result.GetValue(replayLimit), Jobs = result.GetValue(jobs) },
            _ => throw new UnreachableException(drill),
        }, 0);
    }

    /// <summary>
    /// Makes a new option at each call, so every drill that takes --limit gets its own default and
    /// help text: Limit(30, "A run") reads "A run must end within this many seconds" and defaults
    /// to 30.
    /// </summary>
    private static Option<double> Limit(double seconds, string what) =>
        ToolCommandLine.Positive("--limit", seconds, "SECONDS", $"{what} must end within this many seconds");
}

/*
 * Declares the balancing tool's options and turns the arguments into one checked BalanceRequest,
 * or into an exit code with no request. Parse builds the options, lets ToolCommandLine read them,
 * then makes the checks that need several options at once: that the seed range fits in an int and
 * that a recorded seed lies within it. ParseRecording is the custom parser of --record; it handles
 * the three values and reports trouble on the argument result instead of throwing.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Timberhex.Tools.Shared;

namespace Timberhex.Balance;

/// <summary>The balancing tool's command line, read by the program's rules.</summary>
internal static class BalanceCommandLine
{
    public const string Tool = "balance";

    /// <summary>What to play, or null with the exit code when the command line was answered (help, or a bad option).</summary>
    public static (BalanceRequest? Request, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        var seeds = ToolCommandLine.Count("--seeds", 8, "Seeds to play, the first being --first-seed");
        var firstSeed = ToolCommandLine.Seed(1, "--first-seed", "The first seed played");
        var levels = ToolCommandLine.Count("--levels", 100, "Levels to play per seed");
        var jobs = ToolCommandLine.Count("--jobs", Environment.ProcessorCount, "Games played at once, each in a process of its own (each bot's game of a seed is one; by default one a core)");
        var cap = ToolCommandLine.Positive("--cap", 1200, "S", "Game seconds after which a level counts as stuck and its game stops");
        var data = ToolCommandLine.FileOrFolder("--data", "DIR", "folder", "Folder of the data files to balance [default: the ones built with the tool]");
        var csv = ToolCommandLine.FileOrFolder("--csv", "FILE", "file", "The CSV written [default: docs/balance.csv]");
        var plot = ToolCommandLine.FileOrFolder("--plot", "FILE", "file", "The PNG written [default: docs/balance.png]; the arc's plot goes beside it (balance-arc.png)");
        var person = new Option<bool>("--person")
        {
            Description = "Also play every seed with the bot at a person's pace (a reaction time, a hand's drags, only what the screen shows) "
                + "and put the two side by side; its rows go to the CSV and PNG named with \"-person\"",
        };
        // The value is nullable, so that leaving the option out reads as null, which both the
        // range check in Parse and the request take to mean no recording.
        var record = new Option<Recording?>("--record")
        {
            HelpName = "S L FILE",
            Description = "Keep the recording of seed S's game from its start to the end of level L in FILE (replay it with the program: "
                + "--replay FILE; with --data, the replay must use the same data files)",
            Arity = new ArgumentArity(3, 3),
            AllowMultipleArgumentsPerToken = true,
            CustomParser = ParseRecording,
        };
        var root = new RootCommand("The balancing tool: N seeds × the first levels, played headless by the bot in parallel, written as a CSV and "
            + "PNG plots, with a summary table. Exit code 0 when no level failed, erred or went over the limit, 1 otherwise.\n"
            + "  dotnet run --project tools/Timberhex.Balance -c Release -- [options]")
        {
            seeds, firstSeed, levels, jobs, cap, data, csv, plot, person, record,
        };
        var (result, code) = ToolCommandLine.Parse(root, Tool, args, output, error);
        if (result is null) return (null, code);
        // Kept as a long because the sum below can pass the int range: 2147483640 with 10 seeds
        // ends at 2147483649, which an int would wrap to a negative number, and the check would
        // miss it.
        var first = (long)result.GetValue(firstSeed);
        var last = first + result.GetValue(seeds) - 1;
        if (last > int.MaxValue)
            return (null, ToolCommandLine.Refuse(root, Tool, string.Create(CultureInfo.InvariantCulture, $"--seeds {result.GetValue(seeds)} from --first-seed {first} goes past the last seed there is, {int.MaxValue}."), error));
        // Checked here and not in ParseRecording, which sees only its own three tokens. With
        // --first-seed 1 and --seeds 8, seeds 1 to 8 pass and 9 is refused.
        if (result.GetValue(record) is { } asked && (asked.Seed < first || asked.Seed > last))
            return (null, ToolCommandLine.Refuse(root, Tool, string.Create(CultureInfo.InvariantCulture, $"--record's seed must be one of the seeds played, {first} to {last} (got {asked.Seed})."), error));
        // The output paths get their defaults here, relative to the current directory, while a
        // missing data folder stays null, which Program takes to mean the shipped data.
        return (new BalanceRequest(result.GetValue(seeds), result.GetValue(firstSeed), result.GetValue(levels), result.GetValue(jobs), result.GetValue(cap),
            result.GetValue(data), result.GetValue(csv) ?? Path.Combine("docs", "balance.csv"), result.GetValue(plot) ?? Path.Combine("docs", "balance.png"),
            result.GetValue(person), result.GetValue(record)), 0);
    }

    // S and L whole numbers (L from 1, as the rows count levels), then a file that is not empty.
    private static Recording? ParseRecording(ArgumentResult r)
    {
        var tokens = r.Tokens;
        if (tokens.Count != 3)
        {
            r.AddError("--record needs three values: the seed, the level and the file (e.g. --record 5 69 seed5.thxrec).");
            return null;
        }
        // Only a leading sign is allowed beside the digits, so -3 is a seed while 1,000 or a
        // padded number is refused.
        if (!int.TryParse(tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
        {
            r.AddError($"--record's seed must be a whole number from {int.MinValue} to {int.MaxValue} (got '{tokens[0].Value}').");
            return null;
        }
        // Digits only: -1 and +5 fail to parse, and 0 parses but is caught by the test for less
        // than 1.
        if (!int.TryParse(tokens[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
        {
            r.AddError($"--record's level must be a whole number from 1 to {int.MaxValue} (got '{tokens[1].Value}').");
            return null;
        }
        if (string.IsNullOrWhiteSpace(tokens[2].Value))
        {
            r.AddError("--record must name a file (got an empty value).");
            return null;
        }
        return new Recording(seed, level, tokens[2].Value);
    }
}

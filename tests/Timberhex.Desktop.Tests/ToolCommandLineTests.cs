/*
 * Feeds argument lists to the command-line parsers of five tools and checks what comes back: a
 * request, an exit code and the text written to output and error. The tests go through one helper,
 * which picks the parser by tool name and hands the request back as a plain object, so a test
 * first asserts its type and then its values. No drill, benchmark or other tool is run here. The
 * rows fall into three outcomes: a refusal with code 2, help with code 0, and an accepted request
 * with code 0 whose defaults and given values are compared. Tests share no state, since the
 * writers are made anew for a call.
 */
using Timberhex.Balance;
using Timberhex.Bench;
using Timberhex.Drills;
using Timberhex.Icons;
using Timberhex.Islands;

namespace Timberhex.Desktop.Tests;

/// <summary>The drills, the island tool, the icon tool, the benchmark and the balancing tool read their options by the program's rules.</summary>
public sealed class ToolCommandLineTests
{
    /// <summary>
    /// Tool names are matched against the parsers' own constants, and a name that matches none goes
    /// to the icon parser. A misspelt tool in a row is therefore tested as icons instead of being
    /// reported as unknown.
    /// </summary>
    private static (object? Request, int ExitCode, string Output, string Error) Parse(string tool, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        (object? Request, int ExitCode) outcome = tool switch
        {
            DrillsCommandLine.Tool => DrillsCommandLine.Parse(args, output, error),
            IslandsCommandLine.Tool => IslandsCommandLine.Parse(args, output, error),
            BenchCommandLine.Tool => BenchCommandLine.Parse(args, output, error),
            BalanceCommandLine.Tool => BalanceCommandLine.Parse(args, output, error),
            _ => IconsCommandLine.Parse(args, output, error),
        };
        return (outcome.Request, outcome.ExitCode, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Rows with a tool name alone pass an empty argument list. Some values sit just past a limit:
    /// seed 2147483648 is one more than an int holds, and first seed 2147483647 with two seeds
    /// would need that same number as its second. In the record rows level 0 is refused, and so is
    /// seed 9, because the default eight seeds from 1 end at 8.
    /// </summary>
    [Theory]
    [InlineData("drills")]
    [InlineData("drills", "dig")]
    [InlineData("drills", "--seed", "3", "kill")]
    [InlineData("drills", "kill", "--seed", "1.9")]
    [InlineData("drills", "kill", "--seed", "2147483648")]
    [InlineData("drills", "kill", "--seed")]
    [InlineData("drills", "kill", "--kills", "0")]
    [InlineData("drills", "kill", "--kills", "2.5")]
    [InlineData("drills", "twin", "--kills", "3")]
    [InlineData("drills", "monkey", "--events", "1e6")]
    [InlineData("drills", "soak", "--hours", "0")]
    [InlineData("drills", "soak", "--hours", "NaN")]
    [InlineData("drills", "fuzz", "--limit", "-5")]
    [InlineData("drills", "files", "--jobs", "many")]
    [InlineData("drills", "replay", "extra")]
    [InlineData("islands")]
    [InlineData("islands", "draw")]
    [InlineData("islands", "write", "--seed", "1.9")]
    [InlineData("islands", "list", "--seed", "3")]
    [InlineData("islands", "write", "--data", "")]
    [InlineData("islands", "list", "--sheet")]
    [InlineData("icons")]
    [InlineData("icons", "out", "more")]
    [InlineData("icons", " ")]
    [InlineData("icons", "--size", "64", "out")]
    [InlineData("bench", "--runs", "0")]
    [InlineData("bench", "--frames", "2.5")]
    [InlineData("bench", "--only", "render,everything")]
    [InlineData("bench", "--only", ",")]
    [InlineData("bench", "--size", "0x960")]
    [InlineData("bench", "--size", "540x960,big")]
    [InlineData("bench", "--fixtures", " ")]
    [InlineData("bench", "--pictures", "")]
    [InlineData("bench", "--runs")]
    [InlineData("bench", "render")]
    [InlineData("bench", "@options.txt")]
    [InlineData("bench", "--row", "frame", "--out", "r.json")]
    [InlineData("balance", "--seeds", "0")]
    [InlineData("balance", "--levels", "2.5")]
    [InlineData("balance", "--cap", "-1")]
    [InlineData("balance", "--jobs")]
    [InlineData("balance", "--csv", "")]
    [InlineData("balance", "--record", "5", "69")]
    [InlineData("balance", "--record", "5", "0", "r.thxrec")]
    [InlineData("balance", "--record", "9", "3", "r.thxrec")]
    [InlineData("balance", "--first-seed", "2147483647", "--seeds", "2")]
    [InlineData("balance", "seed5")]
    public void A_bad_option_or_value_exits_2_with_a_one_line_message_and_the_usage_and_runs_nothing(string tool, params string[] args)
    {
        var (request, exitCode, output, error) = Parse(tool, args);

        // A null request is what shows that nothing would be run, as the caller has nothing to act
        // on.
        Assert.Null(request);
        Assert.Equal(2, exitCode);
        Assert.Equal("", output);
        // The message must fill the first line alone, with a blank line before the usage. Trim
        // drops the carriage return that stays behind after splitting on the line feed where lines
        // end in both.
        var lines = error.Split('\n');
        Assert.StartsWith($"{tool}: ", lines[0]);
        Assert.Equal("", lines[1].Trim());
        Assert.Contains("Usage:", error);
    }

    [Theory]
    [InlineData("drills", "--help", "kill")]
    [InlineData("drills", "kill --help", "--kills")]
    [InlineData("drills", "replay -h", "--jobs")]
    [InlineData("islands", "--help", "list")]
    [InlineData("islands", "write --help", "--seed")]
    [InlineData("icons", "--help", "FOLDER")]
    [InlineData("bench", "--help", "--only")]
    [InlineData("balance", "-h", "--record")]
    public void Help_is_the_usage_on_the_output_and_exit_0(string tool, string args, string shown)
    {
        // Splitting on spaces turns "kill --help" into two arguments, so help is tried both alone
        // and after a command. The text expected in the third column shows that the usage covers
        // the matter asked about.
        var (request, exitCode, output, error) = Parse(tool, args.Split(' '));

        Assert.Null(request);
        Assert.Equal(0, exitCode);
        Assert.Contains("Usage:", output);
        Assert.Contains(shown, output);
        Assert.Equal("", error);
    }

    /// <summary>
    /// Seeds run to both ends of int, and 0 is kept as given, not taken for a missing seed. The
    /// count is a long because 5000000000 events do not fit an int. The bare "kill" row pins the
    /// defaults, seed 1 and 300 kills; "monkey" gives --levels too, which must not disturb the
    /// count.
    /// </summary>
    [Theory]
    [InlineData("kill", "kill", 1, 300L)]
    [InlineData("kill --seed 0 --kills 7", "kill", 0, 7L)]
    [InlineData("twin --seed -2147483648", "twin", int.MinValue, 50L)]
    [InlineData("monkey --events 5000000000 --levels 3 --seed 2147483647", "monkey", int.MaxValue, 5_000_000_000L)]
    [InlineData("replay --cases 9", "replay", 1, 9L)]
    public void A_drill_takes_its_own_options_whole_seeds_of_any_sign_included(string args, string drill, int seed, long count)
    {
        var (request, exitCode, _, error) = Parse("drills", args.Split(' '));

        var run = Assert.IsType<DrillRequest>(request);
        Assert.Equal(0, exitCode);
        Assert.Equal("", error);
        Assert.Equal((drill, seed, count), (run.Drill, run.Seed, run.Count));
    }

    // Jobs -1: the default, a quarter of the cores.
    [Theory]
    [InlineData("fuzz", 1000L, 5.0, -1, 0.0, 0)]
    [InlineData("files --limit 2.5 --jobs 2", 100L, 2.5, 2, 0.0, 0)]
    [InlineData("replay", 200L, 60.0, -1, 0.0, 0)]
    [InlineData("soak --hours 0.5", 0L, 0.0, 0, 0.5, 0)]
    [InlineData("monkey", 1_000_000L, 0.0, 0, 0.0, 50)]
    public void Counts_limits_and_hours_keep_their_defaults_and_take_fractions_where_a_fraction_means_something(
        string args, long count, double limit, int jobs, double hours, int levels)
    {
        var (request, _, _, _) = Parse("drills", args.Split(' '));

        var run = Assert.IsType<DrillRequest>(request);
        // Attribute arguments must be constants, so the row cannot hold a number that depends on
        // the machine and it is worked out here. With 16 cores the expected value is 4; with 2
        // cores the division gives 0 and Max lifts it to 1.
        if (jobs < 0) jobs = Math.Max(1, Environment.ProcessorCount / 4);
        Assert.Equal((count, limit, jobs, hours, levels), (run.Count, run.LimitSeconds, run.Jobs, run.Hours, run.Levels));
    }

    [Theory]
    [InlineData("write", "write", 25, null, null)]
    [InlineData("write --seed 0 --data d", "write", 0, "d", null)]
    [InlineData("list --sheet s.png --strip t.png", "list", null, null, "s.png")]
    public void The_island_tool_writes_or_lists_with_its_own_options(string args, string command, int? seed, string? data, string? sheet)
    {
        var (request, exitCode, _, _) = Parse("islands", args.Split(' '));

        var run = Assert.IsType<IslandsRequest>(request);
        Assert.Equal(0, exitCode);
        // A null seed or path means the request carries none: "list" has no seed, while "write"
        // falls back to 25. Seed 0 must arrive as 0, which a check for a non-zero value would
        // lose.
        Assert.Equal((command, seed, data, sheet), (run.Command, run.Seed, run.Data, run.Sheet));
    }

    [Theory]
    [InlineData("", "render,capped,headless,frame,save,start,replay", 3, 600, "540x960")]
    [InlineData("--only scaling --runs 1 --frames 300 --size 1280x720", "scaling", 1, 300, "1280x720")]
    [InlineData("--only capped,render --fullscreen", "capped,render", 3, 600, "540x960")]
    [InlineData("--only capped --size 540x960,1280x720,1080x1920", "capped", 3, 600, "540x960,1280x720,1080x1920")]
    public void The_benchmark_takes_its_sections_repeats_frames_and_windows(string args, string sections, int runs, int frames, string sizes)
    {
        // Splitting an empty string gives one empty argument, not none, so the row for the
        // defaults passes an empty list explicitly.
        var (request, exitCode, _, error) = Parse("bench", args.Length == 0 ? [] : args.Split(' '));

        var choice = Assert.IsType<BenchCommandLine.Choice>(request);
        Assert.Equal((0, ""), (exitCode, error));
        // Both sides are sorted, so the test fixes which sections are chosen but not the order
        // they are held in.
        Assert.Equal(sections.Split(',').Order(), choice.Sections.Order());
        // Sizes are compared as text, so their ToString must give back the form typed on the
        // command line, such as 540x960.
        Assert.Equal((runs, frames, sizes), (choice.Runs, choice.Frames, string.Join(',', choice.Sizes)));
        Assert.Null(choice.Row);
    }

    [Fact]
    public void The_icon_tool_takes_the_one_folder()
    {
        // For this tool the request is the folder string itself, so it is compared directly
        // without a type check.
        var (folder, exitCode, _, _) = Parse("icons", "out/icons");

        Assert.Equal(("out/icons", 0), (folder, exitCode));
    }

    /// <summary>
    /// The recorded seed must be among those played: from -3 the default eight seeds run to 4, so
    /// -2 is accepted, and level 69 lies within the default 100.
    /// </summary>
    [Theory]
    [InlineData("", 8, 1, 100, 1200.0, false, null)]
    [InlineData("--seeds 2 --first-seed 0 --levels 30 --cap 90.5 --person", 2, 0, 30, 90.5, true, null)]
    [InlineData("--first-seed -3 --record -2 69 r.thxrec", 8, -3, 100, 1200.0, false, "-2 69 r.thxrec")]
    public void The_balancing_tool_keeps_its_defaults_and_takes_any_first_seed_and_a_recording_of_one_it_plays(
        string args, int seeds, int first, int levels, double cap, bool person, string? record)
    {
        var (request, exitCode, _, error) = Parse("balance", args.Length == 0 ? [] : args.Split(' '));

        var run = Assert.IsType<BalanceRequest>(request);
        Assert.Equal((0, ""), (exitCode, error));
        Assert.Equal((seeds, first, levels, cap, person), (run.Seeds, run.FirstSeed, run.Levels, run.Cap, run.Person));
        // No row sets these three, so their defaults are checked for all rows. Jobs default to the
        // full core count here, unlike the drills' quarter.
        Assert.Equal((Environment.ProcessorCount, Path.Combine("docs", "balance.csv"), Path.Combine("docs", "balance.png")), (run.Jobs, run.Csv, run.Plot));
        // The recording is flattened to text because an attribute cannot carry such an object;
        // without one both sides are null.
        Assert.Equal(record, run.Record is { } r ? $"{r.Seed} {r.Level} {r.File}" : null);
    }
}

/*
 * Turns the benchmark's arguments into one Choice, or into an exit code when there is nothing to
 * run. Parse builds a Symbols, whose options carry their own value checks, parses with
 * System.CommandLine, then makes the checks that need the section list or several values. Bad
 * input ends in Fail. The hidden options describe a single row to a process of its own, and Parse
 * gathers them into Choice.Row. Callers must test Choice for null before using it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Timberhex.Desktop.Windowing;

namespace Timberhex.Bench;

/// <summary>
/// The benchmark's command line, read as the program reads its own: a bad option or value is exit code 2 with a
/// one-line message and the usage on the error stream; --help answers on the output.
/// </summary>
public static class BenchCommandLine
{
    public const string Tool = "bench";
    public const int BadOption = 2;
    /// <summary>A row's process found the island too small for its crew.</summary>
    public const int NoRoom = 3;
    public const string RowOption = "--row";

    /// <summary>
    /// Names are matched exactly, so 'Render' is refused. Parse uses this list for the check, the
    /// default and the messages; the help text of --only spells the names out again, so a new
    /// section must be added there too.
    /// </summary>
    public static readonly string[] Sections = ["render", "capped", "headless", "frame", "save", "start", "replay", "scaling"];

    /// <summary>What one start of the benchmark was asked to do.</summary>
    public sealed record Choice
    {
        public required IReadOnlySet<string> Sections { get; init; }
        /// <summary>
        /// The default 3 also stands in Parse and in the help text of --runs, so the three must
        /// change together.
        /// </summary>
        public int Runs { get; init; } = 3;
        public int Frames { get; init; } = 600;
        /// <summary>The windows of the render and capped sections, each in turn (the first for the scaling table).</summary>
        public IReadOnlyList<ScreenSize> Sizes { get; init; } = [new(540, 960)];
        /// <summary>
        /// Needs a non-empty list; ParseSizes returns at least one size, since Split yields at
        /// least one part and a bad part gives the default size.
        /// </summary>
        public ScreenSize Size => Sizes[0];
        public bool Fullscreen { get; init; }
        public string? FixturesFolder { get; init; }
        /// <summary>Where the render rows write their last game frame and floor frame as pictures; null: nowhere.</summary>
        public string? PicturesFolder { get; init; }
        /// <summary>Set in a row's own process: the row to measure.</summary>
        public RowProcess.Request? Row { get; init; }
        public string? Out { get; init; }
        /// <summary>Set in the start section's floor process: a bare window's first frame.</summary>
        public bool FloorWindow { get; init; }
    }

    public static (Choice? Choice, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        var o = new Symbols();
        // With no replacer, an argument that starts with @ stays plain text and is not opened as a
        // response file.
        var result = o.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Errors are tested before the action: the library sets an action of its own for a failed
        // parse, which would answer with its own text and exit code. Only the first error is
        // shown.
        if (result.Errors.Count > 0) return Fail(o, error, result.Errors[0].Message);
        // The root command is given no action, so one found here belongs to a built-in option such
        // as --help, and its exit code is passed on with no Choice.
        if (result.Action is not null)
            return (null, result.Invoke(new InvocationConfiguration { Output = output, Error = error }));

        // Without --only, everything but scaling runs. Empty parts and repeats fall away:
        // 'save,,save' gives the one section save, and ',' gives an empty set, which the next
        // check refuses.
        var sections = (result.GetValue(o.Only) ?? string.Join(',', Sections.Where(s => s != "scaling")))
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        if (sections.Count == 0) return Fail(o, error, $"--only must name at least one section ({string.Join(',', Sections)}).");
        if (sections.FirstOrDefault(s => !Sections.Contains(s)) is { } unknown)
            return Fail(o, error, $"--only: unknown section '{unknown}' (sections: {string.Join(',', Sections)}).");
        // Checked before Path.GetFullPath below, which throws on an empty path.
        if (result.GetValue(o.Fixtures) is { } given && string.IsNullOrWhiteSpace(given))
            return Fail(o, error, "--fixtures must name a folder (got an empty value).");
        if (result.GetValue(o.Pictures) is { } pictures && string.IsNullOrWhiteSpace(pictures))
            return Fail(o, error, "--pictures must name a folder (got an empty value).");

        // Nullable options give null when left out, and the fallbacks apply here; --size has a
        // default factory, so its value is not null.
        var choice = new Choice
        {
            Sections = sections,
            Runs = result.GetValue(o.Runs) ?? 3,
            Frames = result.GetValue(o.Frames) ?? 600,
            Sizes = result.GetValue(o.Size)!,
            Fullscreen = result.GetValue(o.Fullscreen),
            FixturesFolder = result.GetValue(o.Fixtures) is { } f ? Path.GetFullPath(f) : null,
            PicturesFolder = result.GetValue(o.Pictures) is { } p ? Path.GetFullPath(p) : null,
            Out = result.GetValue(o.Out),
            FloorWindow = result.GetValue(o.FloorWindow),
        };
        // Without --row, options such as --island and --crew are still checked but otherwise
        // ignored. The request is built last because it copies frames, pictures folder and the
        // first size, e.g. 540x960, from the finished choice.
        if (result.GetValue(o.Row) is { } kind)
        {
            if (result.GetValue(o.Island) is not { } island) return Fail(o, error, "--island must be level:N or tiles:N for a row.");
            if (choice.Out is null) return Fail(o, error, "--out must name the file a row writes.");
            choice = choice with
            {
                Row = new RowProcess.Request(kind, island, result.GetValue(o.Crew) ?? 0, result.GetValue(o.From))
                {
                    Seconds = result.GetValue(o.Seconds) ?? 0,
                    Frames = choice.Frames,
                    Windows = result.GetValue(o.Windows) ?? 5,
                    Size = $"{choice.Size.Width}x{choice.Size.Height}",
                    Fullscreen = choice.Fullscreen,
                    Pictures = choice.PicturesFolder,
                },
            };
        }
        return (choice, 0);
    }

    private static (Choice?, int) Fail(Symbols o, TextWriter error, string message)
    {
        error.WriteLine($"{Tool}: {message.ReplaceLineEndings(" ").Trim()}");
        error.WriteLine();
        // Parsing --help afresh prints the usage, sent to the error stream so that nothing lands
        // on the output. The help's own exit code is dropped in favour of BadOption.
        o.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
        return (null, BadOption);
    }

    private sealed class Symbols
    {
        public readonly Option<string?> Only = new("--only")
        {
            HelpName = "SECTIONS",
            Description = "Comma-separated sections to run: render, capped, headless, frame, save, start, replay, scaling [default: all but scaling]",
        };

        public readonly Option<int?> Runs = new("--runs")
        {
            HelpName = "N",
            Description = "Repeats of each sampled figure [default: 3]",
            CustomParser = r => Whole(r, "--runs", 1),
        };

        public readonly Option<int?> Frames = new("--frames")
        {
            HelpName = "N",
            Description = "Frames measured per window of a row (render: in all) [default: 600]",
            CustomParser = r => Whole(r, "--frames", 1),
        };

        public readonly Option<IReadOnlyList<ScreenSize>> Size = new("--size")
        {
            HelpName = "WxH[,WxH...]",
            Description = "Window sizes of the render and capped sections, each in turn (the scaling table takes the first)",
            DefaultValueFactory = _ => [new ScreenSize(540, 960)],
            CustomParser = ParseSizes,
        };

        public readonly Option<bool> Fullscreen = new("--fullscreen")
        {
            Description = "Capped section: the window goes fullscreen on the display (borderless, as the game's own fullscreen)",
        };

        public readonly Option<string?> Fixtures = new("--fixtures")
        {
            HelpName = "DIR",
            Description = "Keep the benchmark's save folders in DIR and take them from there next time (delete it when the game changes) [default: a temporary folder]",
        };

        public readonly Option<string?> Pictures = new("--pictures")
        {
            HelpName = "DIR",
            Description = "Render section: write each row's last game frame and last floor frame as PNG pictures in DIR, to see that the floor draws the game's picture",
        };

        // A row's own process: what the benchmark tells each of them. Not for the command line of a person.
        public readonly Option<string?> Row = new(RowOption) { Hidden = true };
        public readonly Option<Island?> Island = new("--island") { Hidden = true, CustomParser = ParseIsland };
        public readonly Option<int?> Crew = new("--crew") { Hidden = true, CustomParser = r => Whole(r, "--crew", 0) };
        public readonly Option<string?> From = new("--from") { Hidden = true };
        public readonly Option<string?> Out = new("--out") { Hidden = true };
        public readonly Option<double?> Seconds = new("--seconds") { Hidden = true, CustomParser = ParseSeconds };
        public readonly Option<int?> Windows = new("--windows") { Hidden = true, CustomParser = r => Whole(r, "--windows", 1) };
        public readonly Option<bool> FloorWindow = new(StartBench.FloorArgument) { Hidden = true };

        public readonly RootCommand Root = new("Timberhex's benchmark: every figure the game is held to, each against its floor measured in the same run, as one table.");

        /// <summary>
        /// Field initialisers have run by now, so the options exist. One missing from this array
        /// would be reported as unrecognised on the command line.
        /// </summary>
        public Symbols()
        {
            foreach (var option in new Option[] { Only, Runs, Frames, Size, Fullscreen, Fixtures, Pictures, Row, Island, Crew, From, Out, Seconds, Windows, FloorWindow })
                Root.Options.Add(option);
        }

        private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

        /// <summary>
        /// NumberStyles.None takes digits only, so '-1', '+5' and '1,000' fail, as does a number
        /// beyond int's range. With a least of 1, '0' is refused; --crew passes 0 and accepts it.
        /// </summary>
        private static int? Whole(ArgumentResult r, string option, int least)
        {
            var text = Token(r);
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least) return n;
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{option} must be a whole number, {least} or more (got '{text}')."));
            return null;
        }

        /// <summary>
        /// Accepts '1.5' and '2e1' (20) whatever the system's culture. NaN fails s &gt; 0 and
        /// infinity fails IsFinite. As 0 is refused, the 0 that Parse fills in can only mean that
        /// the option was left out.
        /// </summary>
        private static double? ParseSeconds(ArgumentResult r)
        {
            var text = Token(r);
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)) return s;
            r.AddError($"--seconds must be a number of seconds above 0 (got '{text}').");
            return null;
        }

        /// <summary>
        /// Keeps the given order and any repeats, and the first size serves as Choice.Size. One bad
        /// part fails the whole option, and the message quotes the full text.
        /// </summary>
        private static List<ScreenSize> ParseSizes(ArgumentResult r)
        {
            var text = Token(r);
            var sizes = new List<ScreenSize>();
            foreach (var part in text.Split(','))
            {
                if (ScreenSize.TryParse(part.Trim(), out var size)) sizes.Add(size);
                else
                {
                    r.AddError(string.Create(CultureInfo.InvariantCulture,
                        $"--size must be WIDTHxHEIGHT in pixels, each 1 to {ScreenSize.MaximumSide}, e.g. 540x960, or several with commas (got '{text}')."));
                    return [new ScreenSize(540, 960)];
                }
            }
            return sizes;
        }

        private static Island? ParseIsland(ArgumentResult r)
        {
            var text = Token(r);
            // The Bench prefix is needed because Island alone means the option field here.
            if (Bench.Island.Parse(text) is { } island) return island;
            r.AddError($"--island must be level:N or tiles:{string.Join('|', FixtureIslands.Sizes)} (got '{text}').");
            return null;
        }
    }
}

/*
 * Does one of three jobs, chosen by the parsed command line: show the bare floor window, measure a
 * single row, or run the sections and print the results. For the last, Run hands rows to
 * RowProcess through its local Row and gathers figures and notes, printed together at the end. In
 * a row's own process MeasureRow does the measuring and writes the result to the file named by
 * --out. Progress goes to the error stream, apart from the results on standard output.
 */
using Timberhex.Desktop.Windowing;

namespace Timberhex.Bench;

/// <summary>
/// The benchmark suite: every figure the game is held to, each with its floor measured in the same run,
/// printed as one table. Every row that measures inside a process runs in a fresh process of its own (see
/// <see cref="RowProcess"/>), so no figure depends on which rows ran before it.
/// </summary>
public static class BenchProgram
{
    private static readonly int[] HeldCrews = [20, 40];

    public static int Run(string[] args)
    {
        var (choice, code) = BenchCommandLine.Parse(args, Console.Out, Console.Error);
        if (choice is null) return code;
        if (choice.FloorWindow) return StartBench.BareWindow();
        if (choice.Row is { } row) return MeasureRow(row, choice);

        var sections = choice.Sections;
        var figures = new List<Figure>();
        var notes = new List<string>();
        // Despite its name, this holds the reason there is no display: null means there is one.
        // What the probe hands back is let go at once.
        var hasDisplay = DisplayProbe.WhyNoDisplay(out var hold) is not { } why ? null as string : why;
        hold?.Dispose();
        using var fixtures = new Fixtures(choice.FixturesFolder);
        // The first read of Largest builds every level headless unless the fixtures folder holds a
        // usable largest.txt, so even a single quick section pays for it.
        var (level, tiles, trees) = fixtures.Largest;
        notes.Add($"largest island of the catalogue: level {level}, {tiles} tiles, {trees} trees; held crews cycle through the first {Fixtures.MixedClasses} classes");
        // Does nothing for a section not asked for; one that lacks its display leaves a note and
        // the run goes on.
        void Section(string name, bool needsDisplay, Action body)
        {
            if (!sections.Contains(name)) return;
            if (needsDisplay && hasDisplay is not null)
            {
                notes.Add($"{name}: skipped, no display ({hasDisplay})");
                return;
            }
            Console.Error.WriteLine($"bench: {name}...");
            body();
        }
        void Row(RowProcess.Request request)
        {
            try
            {
                var result = RowProcess.Run(request, fixtures);
                figures.AddRange(result.Figures);
                notes.AddRange(result.Notes);
            }
            catch (NoRoomException e) { notes.Add($"{request.Kind}: left out, {e.Message}"); }
        }

        var largest = fixtures.LargestIsland;
        var sizes = choice.Sizes.Select(s => $"{s.Width}x{s.Height}").ToArray();
        // At least 5 windows: the default of 3 runs gives 5, and --runs 8 gives 8.
        var windows = Math.Max(5, choice.Runs);
        Section("render", needsDisplay: true, () =>
        {
            // Four rows for each size: the largest island with held crews of 20 and 40 and with
            // the bot (crew 0), then the 300-tile fixture with 40. Two sizes make eight.
            foreach (var size in sizes)
            {
                foreach (var crew in HeldCrews)
                    Row(new RowProcess.Request(RowProcess.Render, largest, crew, fixtures.HeldCrew(largest, crew)) { Frames = choice.Frames, Size = size, Pictures = choice.PicturesFolder });
                Row(new RowProcess.Request(RowProcess.Render, largest, 0, fixtures.HeldCrew(largest, 20)) { Frames = choice.Frames, Size = size, Pictures = choice.PicturesFolder });
                var big = Island.Fixture(300);
                Row(new RowProcess.Request(RowProcess.Render, big, 40, fixtures.HeldCrew(big, 40)) { Frames = choice.Frames, Size = size, Pictures = choice.PicturesFolder });
            }
        });
        Section("capped", needsDisplay: true, () =>
        {
            var big = Island.Fixture(300);
            // Fullscreen takes the display's size: one pass.
            foreach (var size in choice.Fullscreen ? sizes[..1] : sizes)
                foreach (var island in new[] { largest, big })
                    Row(new RowProcess.Request(RowProcess.Capped, island, 40, fixtures.HeldCrew(island, 40)) { Frames = choice.Frames, Size = size, Fullscreen = choice.Fullscreen });
        });
        Section("headless", needsDisplay: false, () => figures.AddRange(HeadlessBench.Speed(fixtures, choice.Runs)));
        // The held crews run the full --frames per window; the bot's row takes half, 300 of 600,
        // but no fewer than 1, since 1 / 2 is 0 in whole numbers.
        Section("frame", needsDisplay: false, () =>
        {
            foreach (var crew in HeldCrews)
                Row(new RowProcess.Request(RowProcess.Frame, largest, crew, fixtures.HeldCrew(largest, crew)) { Frames = choice.Frames, Windows = windows });
            // The bot plays the held crew of 20 (merging it as it goes): shorter windows, so the island is still in play at the end.
            Row(new RowProcess.Request(RowProcess.Frame, largest, 0, fixtures.HeldCrew(largest, 20)) { Frames = Math.Max(1, choice.Frames / 2), Windows = windows });
        });
        Section("save", needsDisplay: false, () => Row(new RowProcess.Request(RowProcess.SaveLoad, largest, 20, fixtures.HeldCrew(largest, 20)) { Windows = Math.Max(10, choice.Runs) }));
        Section("start", needsDisplay: true, () => figures.AddRange(StartBench.Run(fixtures, Math.Max(5, choice.Runs))));
        Section("replay", needsDisplay: false, () =>
        {
            Row(new RowProcess.Request(RowProcess.Recording, largest, 20, fixtures.HeldCrew(largest, 20)) { Windows = windows });
            figures.Add(RecordingBench.ReplaySpeed(fixtures, choice.Runs));
        });
        // Scaling returns a table of its own as text, so it stays outside Section; with no display
        // it is still called, and told so.
        string? scaling = null;
        if (sections.Contains("scaling"))
        {
            Console.Error.WriteLine("bench: scaling...");
            scaling = ScalingBench.Run(fixtures, choice, hasDisplay is null, notes);
        }

        // There may be no figures, e.g. with --only scaling, and then no empty table is printed.
        if (figures.Count > 0) Console.WriteLine(Table.Format(figures));
        if (scaling is not null) Console.WriteLine(scaling);
        foreach (var n in notes) Console.WriteLine(n);
        // Skipped sections still end in 0; the notes tell of them.
        return 0;
    }

    /// <summary>A row's own process: measures it and writes the figures where the benchmark reads them.</summary>
    private static int MeasureRow(RowProcess.Request row, BenchCommandLine.Choice choice)
    {
        using var fixtures = new Fixtures(choice.FixturesFolder);
        try
        {
            var result = row.Kind switch
            {
                RowProcess.Frame => HeadlessBench.Frame(row, fixtures),
                RowProcess.Twin => HeadlessBench.Twin(row, fixtures),
                RowProcess.Render => RenderBench.Uncapped(row, fixtures),
                RowProcess.Capped => RenderBench.Capped(row, fixtures),
                RowProcess.SaveLoad => SaveLoadBench.Run(row, fixtures),
                RowProcess.Recording => RecordingBench.Cost(row, fixtures),
                _ => throw new ArgumentException($"no row of the kind '{row.Kind}'"),
            };
            // Out is not null here: Parse refuses --row without --out.
            RowProcess.Write(choice.Out!, result);
            return 0;
        }
        catch (NoRoomException e)
        {
            // No result file is written; the reason goes to the error stream, and exit code 3 sets
            // this apart from a bad option's 2.
            Console.Error.WriteLine(e.Message);
            return BenchCommandLine.NoRoom;
        }
    }
}

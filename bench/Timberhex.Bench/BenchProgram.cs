using Timberhex.Desktop.Windowing;

namespace Timberhex.Bench;

/// <summary>
/// The benchmark suite: every figure the game is held to, each with its floor measured in the same run,
/// printed as one table. Sections: render (needs a display), headless, alloc, save, start (needs a display), replay.
/// </summary>
public static class BenchProgram
{
    private static readonly string[] AllSections = ["render", "headless", "alloc", "save", "start", "replay"];

    public static int Run(string[] args)
    {
        if (args.Length == 1 && args[0] == StartBench.FloorArgument) return StartBench.BareWindow();
        var sections = AllSections.ToHashSet();
        var runs = 3;
        var frames = 600;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--only" when i + 1 < args.Length:
                    sections = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
                    break;
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0:
                    runs = r; i++;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0:
                    frames = f; i++;
                    break;
                default:
                    Console.Error.WriteLine($"timberhex bench: unknown argument '{args[i]}'");
                    Console.Error.WriteLine($"usage: [--only {string.Join(',', AllSections)}] [--runs N (3)] [--frames N (600)]");
                    return 2;
            }
        }
        var unknown = sections.Except(AllSections).ToArray();
        if (unknown.Length > 0)
        {
            Console.Error.WriteLine($"timberhex bench: unknown section '{unknown[0]}' (sections: {string.Join(',', AllSections)})");
            return 2;
        }

        var figures = new List<Figure>();
        var notes = new List<string>();
        var hasDisplay = DisplayProbe.WhyNoDisplay(out var hold) is not { } why ? null as string : why;
        hold?.Dispose();
        using var fixtures = new Fixtures();
        notes.Add($"largest island: level {fixtures.LargestLevel}, {fixtures.LargestTiles} tiles, {fixtures.LargestTrees} trees; its save holds a crew of {Fixtures.Crew}");
        void Section(string name, Func<IEnumerable<Figure>> figuresOf)
        {
            if (!sections.Contains(name)) return;
            Console.Error.WriteLine($"bench: {name}...");
            figures.AddRange(figuresOf());
        }
        if (hasDisplay is null) Section("render", () => RenderBench.Run(fixtures, 600, frames, notes.Add).ToList());
        else if (sections.Contains("render")) notes.Add($"render: skipped, no display ({hasDisplay})");
        Section("headless", () => HeadlessBench.Speed(fixtures, runs).ToList());
        Section("alloc", () => HeadlessBench.SteadyFrame(fixtures, Math.Max(5, runs)).ToList());
        Section("save", () => SaveLoadBench.Run(fixtures, Math.Max(10, runs)).ToList());
        if (hasDisplay is null) Section("start", () => StartBench.Run(fixtures, Math.Max(5, runs)).ToList());
        else if (sections.Contains("start")) notes.Add($"start: skipped, no display ({hasDisplay})");

        Section("replay", () => RecordingBench.Run(fixtures, runs).ToList());

        Console.WriteLine(Table.Format(figures));
        foreach (var n in notes) Console.WriteLine(n);
        return 0;
    }
}

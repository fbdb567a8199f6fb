using System.Diagnostics;
using System.Globalization;
using Timberhex.Desktop.Running;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Bench;

/// <summary>
/// Headless: the program's own runs (their speed read from their reports), and the steady frame of an island
/// with a held crew or the bot, in a process of its own: time and bytes per frame over fixed windows, on the
/// main thread and on all threads, with the physics library's share. The floor of every headless figure is the
/// physics library (Jitter) stepping the same bodies for the same steps (timed inside the game's own run) plus
/// the platform's loop with nothing in the scene.
/// </summary>
public static class HeadlessBench
{
    private const int WarmFrames = 600;
    private static readonly int[] HeldCrews = [20, 40];

    /// <summary>The program's headless runs, each beside a run of the same game in this benchmark that times the library's steps for the floor.</summary>
    public static IEnumerable<Figure> Speed(Fixtures fixtures, int runs)
    {
        var largest = fixtures.Largest;
        yield return SpeedRow("headless speed, bot, fresh start, 600 s", fixtures, runs, 600, Island.Catalogue(0), null, level: -1, bot: true, "≥ 1000×");
        foreach (var (level, name) in new[] { (0, "first island"), (3, "fourth island"), (8, "ninth island"), (largest.Level, "largest island") })
            yield return SpeedRow($"headless speed, bot, level {level} ({name}), 60 s", fixtures, runs, 60, Island.Catalogue(level), null, level, bot: true, "");
        foreach (var crew in HeldCrews)
            yield return SpeedRow($"headless speed, largest island, held crew {crew}, 60 s", fixtures, runs, 60, fixtures.LargestIsland,
                fixtures.HeldCrew(fixtures.LargestIsland, crew), level: -1, bot: false, crew == 20 ? "≥ 300×" : "");
    }

    private static Figure SpeedRow(string name, Fixtures fixtures, int runs, double seconds, Island island, string? from, int level, bool bot, string goal)
    {
        var speeds = new List<double>();
        var floors = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            // The program and the benchmark's twin of the same run take turns, so a change in the machine's load falls on both.
            var folder = from is null ? fixtures.EmptyFolder() : fixtures.CopyOf(from);
            speeds.Add(ProgramRunner.HeadlessSpeed(folder, seconds, level, bot));
            var twin = RowProcess.Run(new RowProcess.Request(RowProcess.Twin, island, bot ? 0 : 1, from) { Seconds = seconds }, fixtures);
            floors.AddRange(twin.Figures[0].Floor!);
        }
        return new Figure(name, "× real time", speeds, floors, goal) { HigherIsBetter = true };
    }

    /// <summary>
    /// The twin of a program run, in this process: the same loop as the program's headless runner; its floor is the
    /// game seconds over the library's step time plus the empty loop's time for as many frames.
    /// </summary>
    public static RowResult Twin(RowProcess.Request r, Fixtures fixtures)
    {
        var empty = EmptyFrameSeconds(600);
        var folder = r.From is null ? fixtures.EmptyFolder() : fixtures.CopyOf(r.From);
        var options = Fixtures.Options(folder, bot: !r.Held, level: r.From is null ? r.Island.Level : -1) with { Seconds = r.Seconds };
        using var run = fixtures.Run(options, r.Island);
        var clock = new SimulatedClock(run.Scene, HeadlessRunner.FrameTime);
        var wall = Stopwatch.StartNew();
        run.Start();
        var frames = 0;
        while (!run.Failed && !run.TimeIsUp)
        {
            run.Frame(clock.FrameTime, null);
            frames++;
        }
        run.Quit();
        wall.Stop();
        Check(run, "the twin run");
        var library = Stopwatch.GetElapsedTime(0, run.Scene.Physics.EngineStepTicks).TotalSeconds;
        var speed = run.GameSeconds / wall.Elapsed.TotalSeconds;
        var floor = run.GameSeconds / (library + frames * empty);
        return new RowResult([new Figure("twin", "× real time", [speed], [floor], "") { HigherIsBetter = true }], []);
    }

    /// <summary>The steady frame of one island and crew: the row's figures, measured in this process.</summary>
    public static RowResult Frame(RowProcess.Request r, Fixtures fixtures)
    {
        var (emptyTimes, emptyBytes) = EmptyLoopFrame(r.Windows, r.Frames);
        var folder = r.From is null ? fixtures.EmptyFolder() : fixtures.CopyOf(r.From);
        var options = Fixtures.Options(folder, bot: !r.Held, level: r.From is null ? r.Island.Level : -1);
        using var run = fixtures.Run(options, r.Island);
        run.Start();
        Fixtures.RunUntilLoaded(run);
        var watch = new CrewWatch(run, r);
        for (var i = 0; i < WarmFrames; i++) watch.Frame();
        var times = new List<double>();
        var floor = new List<double>();
        var bytes = new List<double>();
        var allThreads = new List<double>();
        var engineBytes = new List<double>();
        var physics = new List<double>();
        var library = new List<double>();
        var physicsWorld = run.Scene.Physics;
        for (var w = 0; w < r.Windows; w++)
        {
            var everyThread = GC.GetTotalAllocatedBytes(precise: true);
            var engineBefore = physicsWorld.EngineStepBytes;
            var libraryBefore = physicsWorld.EngineStepTicks;
            var stepBefore = physicsWorld.StepTicks;
            // Timed by timestamps: a stopwatch object would be the window's only allocation.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < r.Frames; i++) watch.Frame();
            var elapsed = Stopwatch.GetElapsedTime(started);
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)r.Frames);
            allThreads.Add((GC.GetTotalAllocatedBytes(precise: true) - everyThread) / (double)r.Frames);
            engineBytes.Add((physicsWorld.EngineStepBytes - engineBefore) / (double)r.Frames);
            var libraryMicros = Stopwatch.GetElapsedTime(0, physicsWorld.EngineStepTicks - libraryBefore).TotalMicroseconds / r.Frames;
            library.Add(libraryMicros);
            physics.Add(Stopwatch.GetElapsedTime(0, physicsWorld.StepTicks - stepBefore).TotalMicroseconds / r.Frames);
            times.Add(elapsed.TotalMicroseconds / r.Frames);
            floor.Add(libraryMicros + emptyTimes[w]);
        }
        Check(run, "the steady-state run");
        var title = $"{IslandTitle(r.Island, watch.Tiles)}, {watch.CrewTitle}";
        return new RowResult(
        [
            new Figure($"headless frame, {title}", "µs/frame", times, floor, ""),
            new Figure("  physics step, our layer and the library's (floor: the library's step alone)", "µs/frame", physics, library, "≤ 1.2× floor"),
            new Figure("  allocation, main thread", "B/frame", bytes, emptyBytes, "0 B"),
            new Figure("  allocation, all threads", "B/frame", allThreads, emptyBytes, "0 B"),
            new Figure("  of it, the physics library's own steps", "B/frame", engineBytes, null, "0 B"),
        ], [$"headless frame, {title}: {r.Windows} windows of {r.Frames} frames after {WarmFrames} of warm-up, the crew and the level checked every frame"]);
    }

    public static string IslandTitle(Island island, int tiles) =>
        island.IsFixture ? $"{island.FixtureTiles}-tile island" : $"level {island.Level} ({tiles} tiles)";

    internal static void Check(GameRun run, string what)
    {
        if (run.Failed || run.Scene.Errors.Count > 0) throw new InvalidOperationException($"{what} failed: " + string.Join("; ", run.Scene.Errors.Select(e => e.Message)));
    }

    private static double EmptyFrameSeconds(int frames)
    {
        using var scene = new Scene();
        for (var i = 0; i < frames; i++) scene.RunFrame(Fixtures.FrameTime);
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) scene.RunFrame(Fixtures.FrameTime);
        return Stopwatch.GetElapsedTime(started).TotalSeconds / frames;
    }

    private static (List<double> Times, List<double> Bytes) EmptyLoopFrame(int windows, int frames)
    {
        using var scene = new Scene();
        for (var i = 0; i < frames; i++) scene.RunFrame(Fixtures.FrameTime);
        var times = new List<double>();
        var bytes = new List<double>();
        for (var w = 0; w < windows; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++) scene.RunFrame(Fixtures.FrameTime);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds / frames);
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
        }
        return (times, bytes);
    }

    /// <summary>
    /// Takes the samples strictly one after another, so they don't compete for the machine. An
    /// exception from a sample ends the whole series, and zero runs give an empty list, whose
    /// median Figure reports as NaN.
    /// </summary>
    public static List<double> Repeat(int runs, Func<double> sample)
    {
        var samples = new List<double>();
        for (var i = 0; i < runs; i++) samples.Add(sample());
        return samples;
    }

    internal static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);
}

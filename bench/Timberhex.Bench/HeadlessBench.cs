/*
 * Measures the game without a window in two ways. Speed starts the built program once per sample
 * through ProgramRunner and collects game seconds per wall second, while SteadyFrame steps a
 * GameRun inside this process, where allocation counters can be read around the frames. Each takes
 * its floor from an empty Scene stepped with the same frame time. Both are iterators, so nothing
 * is measured until the caller enumerates them.
 */
using System.Diagnostics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Bench;

/// <summary>
/// Headless speed (the program's own runs, read from their reports) and, in this process, the steady-state
/// frame of the largest island with a crew and the bot: time and managed bytes per frame over fixed windows.
/// The floor is the platform's loop with nothing in the scene.
/// </summary>
public static class HeadlessBench
{
    /// <summary>
    /// 3,600 frames of 1/60 s, which is the minute of game time played before the first window.
    /// </summary>
    private const int WarmFrames = 60 * 60;
    /// <summary>
    /// Each window's totals are divided by this, as doubles: 300 bytes in a window come out as 0.5
    /// B/frame, not 0.
    /// </summary>
    private const int WindowFrames = 600;

    public static IEnumerable<Figure> Speed(Fixtures fixtures, int runs)
    {
        // A single sample is the floor of every row here; as these are speeds, Figure.Ratio
        // divides it by the row's median.
        var floor = new[] { EmptyLoopSpeed() };
        // A new empty folder per sample keeps one run's save from becoming the next one's starting
        // point.
        var fresh = Repeat(runs, () => ProgramRunner.HeadlessSpeed(fixtures.EmptyFolder(), 600));
        yield return new Figure("headless speed, bot, fresh start, 600 s", "× real time", fresh, floor, "≥ 150×") { HigherIsBetter = true };
        foreach (var (level, name) in new[] { (0, "first island"), (3, "fourth island"), (8, "ninth island"), (fixtures.LargestLevel, "largest") })
        {
            var speeds = Repeat(runs, () => ProgramRunner.HeadlessSpeed(fixtures.EmptyFolder(), 60, level));
            yield return new Figure($"headless speed, bot, level {level} ({name}), 60 s", "× real time", speeds, floor, "") { HigherIsBetter = true };
        }
        // No level is passed, so HeadlessSpeed leaves out --level and the copied save supplies the
        // island and its crew.
        var crew = Repeat(runs, () => ProgramRunner.HeadlessSpeed(fixtures.CopyOf(fixtures.LargestWithCrew), 60));
        yield return new Figure($"headless speed, bot, largest island, crew {Fixtures.Crew}, 60 s", "× real time", crew, floor, "≥ 40×") { HigherIsBetter = true };
    }

    /// <summary>The largest island with its crew and the bot, after a minute of play: microseconds and bytes per frame, window by window.</summary>
    public static IEnumerable<Figure> SteadyFrame(Fixtures fixtures, int windows)
    {
        var (floorTimes, floorBytes) = EmptyLoopFrame(windows);
        var times = new List<double>();
        var bytes = new List<double>();
        var allThreads = new List<double>();
        var engine = new List<double>();
        using (var run = Fixtures.HeadlessRun(Fixtures.Options(fixtures.CopyOf(fixtures.LargestWithCrew), bot: true)))
        {
            run.Start();
            for (var i = 0; i < WarmFrames; i++) run.Frame(Fixtures.FrameTime, null);
            for (var w = 0; w < windows; w++)
            {
                // The readings nest: process-wide bytes are read first and last, this thread's
                // bytes inside them, and the clock closest to the frames, so reading the counters
                // adds nothing to the measured time.
                var everyThread = GC.GetTotalAllocatedBytes(precise: true);
                var engineBefore = run.Scene.Physics.EngineStepBytes;
                // Timed by timestamps: a stopwatch object would be the window's only allocation.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var started = Stopwatch.GetTimestamp();
                for (var i = 0; i < WindowFrames; i++) run.Frame(Fixtures.FrameTime, null);
                var elapsed = Stopwatch.GetElapsedTime(started);
                bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)WindowFrames);
                engine.Add((run.Scene.Physics.EngineStepBytes - engineBefore) / (double)WindowFrames);
                allThreads.Add((GC.GetTotalAllocatedBytes(precise: true) - everyThread) / (double)WindowFrames);
                times.Add(elapsed.TotalMicroseconds / WindowFrames);
            }
            // Checked before the first yield, so a run that logged errors gives no figures at all.
            if (run.Failed || run.Scene.Errors.Count > 0) throw new InvalidOperationException("The steady-state run failed: " + string.Join("; ", run.Scene.Errors.Select(e => e.Message)));
        }
        yield return new Figure($"headless frame, largest island, crew {Fixtures.Crew}, bot", "µs/frame", times, floorTimes, "");
        yield return new Figure($"allocation, largest island, crew {Fixtures.Crew}, bot (main thread)", "B/frame", bytes, floorBytes, "0 B");
        yield return new Figure($"allocation, largest island, crew {Fixtures.Crew}, bot (all threads)", "B/frame", allThreads, floorBytes, "0 B");
        yield return new Figure($"  of it, the physics library's own steps", "B/frame", engine, floorBytes, "");
    }

    /// <summary>
    /// Steps 36,000 empty frames, 600 s of game time, and divides by the wall time: finishing in
    /// 0.5 s would give about 1200× real time.
    /// </summary>
    private static double EmptyLoopSpeed()
    {
        using var scene = new Scene();
        const int frames = 600 * 60;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) scene.RunFrame(Fixtures.FrameTime);
        return frames * (double)Fixtures.FrameTime / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Mirrors SteadyFrame's windows on an empty scene. One unrecorded window runs first, to keep
    /// first-call costs such as compilation out of the samples.
    /// </summary>
    private static (List<double> Times, List<double> Bytes) EmptyLoopFrame(int windows)
    {
        using var scene = new Scene();
        for (var i = 0; i < WindowFrames; i++) scene.RunFrame(Fixtures.FrameTime);
        var times = new List<double>();
        var bytes = new List<double>();
        for (var w = 0; w < windows; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < WindowFrames; i++) scene.RunFrame(Fixtures.FrameTime);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds / WindowFrames);
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)WindowFrames);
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
}

/*
 * Prices the recorder in two ways. Cost plays a held crew in this process and wraps every game
 * frame in the recorder's before and after calls, timing only those calls; its local function
 * Frame returns their ticks and adds their bytes to a counter that Cost turns into figures.
 * ReplaySpeed starts the game program twice per round, first to write a recording and then to
 * replay it, and compares the speeds the two reports give.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Timberhex.Desktop.Recording;

namespace Timberhex.Bench;

/// <summary>
/// Recording and replay: what recording adds to a frame (the recorder's own work each frame, digests and the
/// write to the file included, on the largest island with a crew and the bot), against a windowed frame at 60
/// per second; and the replay's speed for a fresh start, against the headless run it replays.
/// </summary>
public static class RecordingBench
{
    /// <summary>
    /// 3600 frames, a minute's worth at 60 a second.
    /// </summary>
    private const int WarmFrames = 60 * 60;
    private const int WindowFrames = 600;
    /// <summary>A windowed frame at 60 frames a second, in microseconds.</summary>
    private const double WindowedFrameMicroseconds = 1e6 / 60;

    /// <summary>The recorder's cost, in a process of its own, on the row's island and held crew.</summary>
    public static RowResult Cost(RowProcess.Request r, Fixtures fixtures)
    {
        var windows = r.Windows;
        var costs = new List<double>();
        var bytes = new List<double>();
        long allocated = 0;
        var frames = new List<double>();
        var folder = fixtures.CopyOf(r.From ?? throw new InvalidOperationException("The recording row needs a save folder."));
        var options = Fixtures.Options(folder, bot: false);
        using var run = fixtures.Run(options, r.Island);
        // The start files are read before run.Start, so the header holds the folder as the run
        // found it. The recording itself goes to another folder, outside the save.
        using var recorder = RunRecorder.Create(Path.Combine(fixtures.EmptyFolder(), "bench.thxrec"),
            RecordingHeaders.For(options, RunRecorder.ReadStartFiles(folder, run.Services.Log)), run.Services.Log);
        recorder.Begin(new StartEnvironment(options.Size, false, false, 1f));
        run.Start();
        // Loading frames go through Frame too, so the recorder sees the run from its first frame.
        Fixtures.RunUntilLoaded(run, _ => Frame());
        var watch = new CrewWatch(run, r);
        for (var i = 0; i < WarmFrames; i++) { Frame(); watch.Check(); }
        for (var w = 0; w < windows; w++)
        {
            long recording = 0;
            // This span covers the whole loop, crew check included, while the recording sum holds
            // only the ticks Frame returns.
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < WindowFrames; i++) { recording += Frame(); watch.Check(); }
            var elapsed = Stopwatch.GetElapsedTime(started);
            // The summed ticks are read as a span from timestamp 0, which converts them to time.
            costs.Add(Stopwatch.GetElapsedTime(0, recording).TotalMicroseconds / WindowFrames);
            bytes.Add(allocated / (double)WindowFrames);
            allocated = 0;
            frames.Add(elapsed.TotalMicroseconds / WindowFrames);
        }
        if (run.Failed) throw new InvalidOperationException("The recorded run failed.");
        // One frame is about 16,667 µs, so a median of 100 µs gives 0.60 %.
        var share = Figure.MedianOf(costs) / WindowedFrameMicroseconds * 100;
        var title = $"{HeadlessBench.IslandTitle(r.Island, watch.Tiles)}, {watch.CrewTitle}";
        return new RowResult(
        [
            new Figure($"recording, per frame, {title} ({share.ToString("F2", CultureInfo.InvariantCulture)} % of a 60 fps frame; floor: the whole headless frame)",
                "µs/frame", costs, frames, "< 333 µs (2 %)") { FloorIsBound = false },
            new Figure("  its allocation (main thread)", "B/frame", bytes, null, "0 B"),
        ], []);

        // The frame as the program runs it, with the recorder's work timed apart.
        long Frame()
        {
            // Byte counts are read outside the clock reads, so reading them adds nothing to the
            // timed spans.
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            recorder.BeforeFrame(run.Screen.Width, run.Screen.Height, run.Services.Window.IsFullscreen);
            var t1 = Stopwatch.GetTimestamp();
            var b1 = GC.GetAllocatedBytesForCurrentThread();
            run.Frame(Fixtures.FrameTime, null);
            var b2 = GC.GetAllocatedBytesForCurrentThread();
            var t2 = Stopwatch.GetTimestamp();
            recorder.AfterFrame(run.Scene, Fixtures.FrameTime, failed: false);
            var t3 = Stopwatch.GetTimestamp();
            // With b0 1000, b1 1040, b2 5040 and 5100 now, 40 + 60 = 100 bytes count; the game
            // frame's 4000 do not.
            allocated += b1 - b0 + GC.GetAllocatedBytesForCurrentThread() - b2;
            return t1 - t0 + t3 - t2;
        }
    }

    public static Figure ReplaySpeed(Fixtures fixtures, int runs)
    {
        var speeds = new List<double>();
        var floor = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var folder = fixtures.EmptyFolder();
            var recording = Path.Combine(folder, "fresh.thxrec");
            var played = Path.Combine(folder, "played.json");
            var replayed = Path.Combine(folder, "replayed.json");
            // The recorded run must have exited with 0 before the replay opens its file.
            Check(ProgramRunner.Run(["--headless", "--bot", "--seed", "1", "--seconds", "600", "--save-dir", Path.Combine(folder, "save"),
                "--record", recording, "--report", played], TimeSpan.FromMinutes(10)), "the recorded run");
            Check(ProgramRunner.Run(["--replay", recording, "--report", replayed], TimeSpan.FromMinutes(10)), "the replay");
            floor.Add(Speed(played));
            speeds.Add(Speed(replayed));
        }
        return new Figure("replay speed, bot, fresh start, 600 s (floor: the recorded run)", "× real time", speeds, floor, "≥ 100×") { HigherIsBetter = true, FloorIsBound = false };
    }

    /// <summary>
    /// Call it straight after the run it judges: the next ProgramRunner.Run overwrites LastError.
    /// </summary>
    private static void Check(int code, string what)
    {
        if (code != 0) throw new InvalidOperationException($"{what} failed ({code}): {ProgramRunner.LastError}");
    }

    /// <summary>
    /// Game seconds over wall seconds: 600 simulated in 3 gives 200.
    /// </summary>
    private static double Speed(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = doc.RootElement;
        return root.GetProperty("simulatedSeconds").GetDouble() / root.GetProperty("wallSeconds").GetDouble();
    }
}

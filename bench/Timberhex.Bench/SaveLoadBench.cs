using System.Diagnostics;
using System.Text.Json;
using Timberhex.Game.Flow;
using Timberhex.Platform.Saving;

namespace Timberhex.Bench;

/// <summary>
/// Saving and loading the largest island with its crew, from a real save folder. A save is the main
/// thread's time to record the level and hand it to the disk's writer; its floor is copying the same bytes once
/// in memory (the disk's own write, on the writer's thread, is given in the notes). A load is building the game on
/// the save folder plus the frame that builds the saved level; its floor is reading and parsing the file.
/// In a process of its own: the first load is the process's first (cold) and is left out, the rest are warm.
/// </summary>
public static class SaveLoadBench
{
    public static RowResult Run(RowProcess.Request r, Fixtures fixtures)
    {
        var samples = Math.Max(10, r.Windows);
        var from = r.From ?? throw new InvalidOperationException("The save row needs a save folder.");
        var saves = new List<double>();
        var floor = new List<double>();
        var folder = fixtures.CopyOf(from);
        double disk;
        using (var run = fixtures.Run(Fixtures.Options(folder, bot: false), r.Island))
        {
            run.Start();
            Fixtures.RunUntilLoaded(run);
            for (var i = 0; i < 120; i++) run.Frame(Fixtures.FrameTime, null);
            var manager = GameManager.Instance ?? throw new InvalidOperationException("No game manager.");
            var store = run.Scene.SaveStore;
            for (var i = 0; i < samples + 2; i++)
            {
                // A few frames of play between saves, so each one has something new to write.
                for (var f = 0; f < 10; f++) run.Frame(Fixtures.FrameTime, null);
                var clock = Stopwatch.StartNew();
                manager.SaveLevelState();
                // Handed to the background writer; the disk's share is not the main thread's.
                store.FlushInBackground();
                clock.Stop();
                store.WaitForWrites();
                if (i >= 2) saves.Add(clock.Elapsed.TotalMilliseconds);
            }
            // The least a save's main thread can do: have the save's bytes, once, in memory of its own for the writer.
            var bytes = File.ReadAllBytes(Path.Combine(folder, SaveStore.FileName));
            var handed = new byte[bytes.Length];
            for (var i = 0; i < samples + 2; i++)
            {
                var started = Stopwatch.GetTimestamp();
                bytes.AsSpan().CopyTo(handed);
                var elapsed = Stopwatch.GetElapsedTime(started);
                if (i >= 2) floor.Add(elapsed.TotalMilliseconds);
            }
            disk = DiskWrite(folder, bytes, samples);
        }
        var title = $"{HeadlessBench.IslandTitle(r.Island, 0).Split(" (")[0]}, held crew {r.Crew}";
        var save = new Figure($"save, {title} (main thread)", "ms", saves, floor, "≤ 2 ms");

        var loads = new List<double>();
        var parse = new List<double>();
        for (var i = 0; i < samples + 1; i++)
        {
            var copy = fixtures.CopyOf(from);
            var clock = Stopwatch.StartNew();
            var bytes = File.ReadAllBytes(Path.Combine(copy, SaveStore.FileName));
            using (JsonDocument.Parse(bytes)) { }
            clock.Stop();
            parse.Add(clock.Elapsed.TotalMilliseconds);

            using var run = fixtures.Run(Fixtures.Options(copy, bot: false), r.Island);
            var build = Stopwatch.StartNew();
            run.Start();
            build.Stop();
            double longest = 0;
            Fixtures.RunUntilLoaded(run, dt =>
            {
                var frame = Stopwatch.StartNew();
                run.Frame(dt, null);
                longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            });
            // The first load in the process includes compiling the code on the way: kept apart from the steady figure.
            if (i == 0) continue;
            loads.Add(build.Elapsed.TotalMilliseconds + longest);
        }
        return new RowResult([save, new Figure($"load and build, {title} (warm, in a fresh process)", "ms", loads, parse, "≤ 25 ms")],
            [string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"save and load, {title}: {samples} samples each, the process's first load (cold) left out; the save's write on the background thread (temporary file, flush to the disk, rename) takes {disk:0.00} ms (median)")]);
    }

    /// <summary>The disk's share of a save, off the main thread: the same bytes to a temporary file, flushed to the disk and renamed over the file.</summary>
    private static double DiskWrite(string folder, byte[] bytes, int samples)
    {
        var target = Path.Combine(folder, "floor.json");
        var times = new List<double>();
        for (var i = 0; i < samples + 2; i++)
        {
            var clock = Stopwatch.StartNew();
            var temp = target + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            clock.Stop();
            if (i >= 2) times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return Figure.MedianOf(times);
    }
}

using System.Diagnostics;
using System.Text.Json;
using Timberhex.Game.Flow;
using Timberhex.Platform.Saving;

namespace Timberhex.Bench;

/// <summary>
/// Saving and loading the largest island with its crew, from a real save folder. A save is the main
/// thread's time to record the level and hand it to the disk; its floor is writing the same bytes to a
/// temporary file, flushing it to the disk and renaming it over the save. A load is building the game on
/// the save folder plus the frame that builds the saved level; its floor is reading and parsing the file.
/// </summary>
public static class SaveLoadBench
{
    public static IEnumerable<Figure> Run(Fixtures fixtures, int samples)
    {
        var saves = new List<double>();
        var floor = new List<double>();
        var folder = fixtures.CopyOf(fixtures.LargestWithCrew);
        using (var run = Fixtures.HeadlessRun(Fixtures.Options(folder, bot: true)))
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
            var bytes = File.ReadAllBytes(Path.Combine(folder, SaveStore.FileName));
            var target = Path.Combine(folder, "floor.json");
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
                if (i >= 2) floor.Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        yield return new Figure($"save, largest island, crew {Fixtures.Crew} (main thread)", "ms", saves, floor, "≤ 2 ms");

        var loads = new List<double>();
        var parse = new List<double>();
        for (var i = 0; i < samples + 1; i++)
        {
            var copy = fixtures.CopyOf(fixtures.LargestWithCrew);
            var clock = Stopwatch.StartNew();
            var bytes = File.ReadAllBytes(Path.Combine(copy, SaveStore.FileName));
            using (JsonDocument.Parse(bytes)) { }
            clock.Stop();
            parse.Add(clock.Elapsed.TotalMilliseconds);

            using var run = Fixtures.HeadlessRun(Fixtures.Options(copy, bot: false));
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
        yield return new Figure($"load and build, largest island, crew {Fixtures.Crew}", "ms", loads, parse, "≤ 25 ms");
    }
}

using System.Diagnostics;
using Timberhex.Desktop.Rendering;
using Timberhex.Desktop.Running;
using Timberhex.Desktop.Windowing;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.Timing;

namespace Timberhex.Bench;

/// <summary>
/// The game frame in a window, in a process of its own, on the island and crew the row names, from a real save
/// folder, in the program's own order of work (<see cref="FramePipeline"/>). Uncapped: on a fixed frame time,
/// after a warm-up, blocks of game frames and blocks of floor frames (<see cref="RenderFloor"/>) take turns in
/// the same window. Capped: as the program runs, at 60 frames a second on the real clock, the time from one
/// frame on the screen to the next.
/// </summary>
public static class RenderBench
{
    /// <summary>Frames in a block: game blocks and floor blocks take turns, so a drift of the machine's speed falls on both.</summary>
    private const int Block = 20;
    private const int WarmFrames = 600;
    /// <summary>A frame later than this at 60 per second is a frame the screen shows twice.</summary>
    public const double LateMilliseconds = 17.0;

    public static RowResult Uncapped(RowProcess.Request r, Fixtures fixtures)
    {
        var size = ScreenSize.TryParse(r.Size, out var s) ? s : new ScreenSize(540, 960);
        var game = new List<double>();
        var draw = new List<double>();
        var floor = new List<double>();
        FrameStats stats;
        var rays = 0L;
        var blocks = Math.Max(1, r.Frames / Block);
        string title;
        using (var window = new GameWindow(size, uncapped: true))
        {
            var folder = r.From is null ? fixtures.EmptyFolder() : fixtures.CopyOf(r.From);
            var options = Fixtures.Options(folder, bot: !r.Held, level: r.From is null ? r.Island.Level : -1, size.Width, size.Height) with { Headless = false, Uncapped = true };
            using var run = fixtures.Run(options, r.Island);
            var log = new FrameLog();
            using var renderer = new SceneRenderer(run.Scene) { Log = log };
            renderer.Ui.KeepsPrepared = true;
            using var bare = new RenderFloor();
            // The program's own order of work: the frame's update and world, then the frame before shown and this one composed.
            var pipeline = new FramePipeline(renderer);
            var worldClock = new Stopwatch();
            var sceneClock = new Stopwatch();
            Action drawWorld = () =>
            {
                worldClock.Start();
                pipeline.DrawWorld();
                worldClock.Stop();
            };
            run.Start();
            Fixtures.RunUntilLoaded(run, dt => GameFrame());
            var watch = new CrewWatch(run, r);
            void GameFrame()
            {
                sceneClock.Start();
                run.Frame(Fixtures.FrameTime, drawWorld);
                sceneClock.Stop();
                pipeline.Compose();
            }
            for (var i = 0; i < WarmFrames; i++) { GameFrame(); watch.Check(); }
            pipeline.Show();
            var camera = run.Scene.MainCamera() ?? throw new InvalidOperationException("The game has no main camera.");
            for (var k = 0; k < blocks; k++)
            {
                worldClock.Reset();
                sceneClock.Reset();
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < Block; i++)
                {
                    GameFrame();
                    watch.Check();
                    rays += renderer.LastFrame.ShadowRays;
                }
                pipeline.Show();
                var total = clock.Elapsed.TotalMilliseconds;
                game.Add(total / Block);
                // The drawing's share: all but the update (the scene's frame less the world's drawing inside it).
                draw.Add((total - (sceneClock.Elapsed.TotalMilliseconds - worldClock.Elapsed.TotalMilliseconds)) / Block);

                clock.Restart();
                for (var i = 0; i < Block; i++) bare.Frame(run.Scene, renderer, log, camera);
                bare.Show();
                floor.Add(clock.Elapsed.TotalMilliseconds / Block);
            }
            stats = renderer.LastFrame;
            HeadlessBench.Check(run, "the render run");
            title = $"{HeadlessBench.IslandTitle(r.Island, watch.Tiles)}, {watch.CrewTitle}, {size}";
            if (r.Pictures is { } pictures)
            {
                // Each composed and not yet shown: what the screen gets next.
                var name = $"{r.Island.Argument.Replace(':', '-')}-{(r.Held ? $"held-{r.Crew}" : "bot")}-{size}";
                GameFrame();
                GameWindow.SaveScreenshot(Path.Combine(pictures, name + "-game.png"));
                pipeline.Show();
                bare.Frame(run.Scene, renderer, log, camera);
                GameWindow.SaveScreenshot(Path.Combine(pictures, name + "-floor.png"));
                bare.Show();
            }
        }
        var note = $"render, {title}: last frame drew {stats.Instances} instances in {stats.DrawCalls} calls ({stats.Vertices} mesh vertices), {stats.Shadows} shadows ({rays / (double)(blocks * Block):0.#} rays a frame), " +
                   $"{stats.Particles} particles, {stats.Trails} trails, {stats.Highlights} highlights, {stats.Culled} culled; {blocks} blocks of {Block} game frames and {Block} floor frames in turn, after {WarmFrames} of warm-up";
        return new RowResult(
        [
            new Figure($"frame, {title}, uncapped (update and draw)", "ms", game, floor, "≤ 1.2× floor"),
            // Not held to the floor: the update it leaves out runs while the driver finishes the frame before, so
            // taking the update's time off hides driver work the floor's frame has nothing to hide behind.
            new Figure("  drawing alone (the frame less its update; no floor: the driver works on behind the update)", "ms", draw, null, ""),
        ], [note]);
    }

    /// <summary>The program's frame as a player gets it: capped at 60 a second on the real clock, each frame's time from the one before on the screen.</summary>
    public static RowResult Capped(RowProcess.Request r, Fixtures fixtures)
    {
        var size = ScreenSize.TryParse(r.Size, out var s) ? s : new ScreenSize(540, 960);
        var intervals = new List<double>();
        string title;
        using (var window = new GameWindow(size, uncapped: false))
        {
            if (r.Fullscreen) window.ToggleFullscreen();
            var folder = r.From is null ? fixtures.EmptyFolder() : fixtures.CopyOf(r.From);
            var options = Fixtures.Options(folder, bot: !r.Held, level: r.From is null ? r.Island.Level : -1, size.Width, size.Height) with { Headless = false };
            using var run = fixtures.Run(options, r.Island);
            using var renderer = new SceneRenderer(run.Scene);
            var pipeline = new FramePipeline(renderer);
            var clock = new RealClock();
            void Frame()
            {
                run.Screen.Width = Math.Max(1, window.Width);
                run.Screen.Height = Math.Max(1, window.Height);
                window.SetTargetFps(run.Scene.Time.TargetFrameRate);
                run.Frame(clock.NextFrameTime(), pipeline.DrawWorld);
                pipeline.Compose();
            }
            run.Start();
            Fixtures.RunUntilLoaded(run, _ => Frame());
            var watch = new CrewWatch(run, r);
            for (var i = 0; i < 120; i++) { Frame(); watch.Check(); }
            pipeline.Show();
            var last = Stopwatch.GetTimestamp();
            for (var i = 0; i < r.Frames; i++)
            {
                Frame();
                watch.Check();
                // The frame composed last goes to the screen at the next one's composing: the time between two is a frame on screen.
                var now = Stopwatch.GetTimestamp();
                intervals.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
            }
            pipeline.Show();
            HeadlessBench.Check(run, "the capped run");
            title = $"{HeadlessBench.IslandTitle(r.Island, watch.Tiles)}, {watch.CrewTitle}, {(r.Fullscreen ? $"fullscreen {window.Width}x{window.Height}" : size.ToString())}";
        }
        var sorted = intervals.OrderBy(v => v).ToArray();
        var p95 = sorted[(int)Math.Ceiling(0.95 * sorted.Length) - 1];
        var late = intervals.Count(v => v > LateMilliseconds) * 100.0 / intervals.Count;
        var fps = 1000.0 / intervals.Average();
        return new RowResult(
        [
            new Figure($"capped frame, {title}", "ms", intervals, null, ""),
            new Figure("  95th percentile", "ms", [p95], null, "≤ 17.0 ms"),
            new Figure($"  frames over {LateMilliseconds:0} ms", "%", [late], null, "< 1 %"),
            new Figure("  frames a second", "fps", [fps], null, "60"),
        ], [$"capped, {title}: {r.Frames} frames on the real clock after 120 of warm-up"]);
    }
}

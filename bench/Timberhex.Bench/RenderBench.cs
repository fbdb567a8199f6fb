using System.Diagnostics;
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Rendering;
using Timberhex.Desktop.Windowing;
using Timberhex.Platform.Rendering;

namespace Timberhex.Bench;

/// <summary>
/// The game frame in a window (uncapped, 540x960) on the largest island with its crew and the bot, from a
/// real save folder, on a fixed frame time: after a warm-up, a fixed window of game frames, each followed
/// by a floor frame that redraws the same batches barely (<see cref="RenderFloor"/>), in the same window.
/// </summary>
public static class RenderBench
{
    public static IEnumerable<Figure> Run(Fixtures fixtures, int warmFrames, int frames, Action<string> note)
    {
        var size = new ScreenSize(540, 960);
        var game = new List<double>();
        var draw = new List<double>();
        var floor = new List<double>();
        FrameStats stats;
        var rays = 0L;
        using (var window = new GameWindow(size, uncapped: true))
        {
            var options = Fixtures.Options(fixtures.CopyOf(fixtures.LargestWithCrew), bot: true) with { Headless = false, Uncapped = true };
            using var run = Fixtures.HeadlessRun(options);
            using var renderer = new SceneRenderer(run.Scene);
            using var bare = new RenderFloor();
            var drawClock = new Stopwatch();
            Action drawFrame = () =>
            {
                drawClock.Start();
                renderer.Draw();
                drawClock.Stop();
            };
            run.Start();
            for (var i = 0; i < warmFrames; i++) GameFrame(run, drawFrame);
            var camera = run.Scene.MainCamera() ?? throw new InvalidOperationException("The game has no main camera.");
            for (var i = 0; i < frames; i++)
            {
                drawClock.Reset();
                var clock = Stopwatch.StartNew();
                var inScene = GameFrame(run, drawFrame);
                var total = clock.Elapsed.TotalMilliseconds;
                game.Add(total);
                var drawn = drawClock.Elapsed.TotalMilliseconds;

                clock.Restart();
                GameWindow.BeginFrame();
                bare.Draw(run.Scene, renderer, camera);
                GameWindow.EndFrame();
                floor.Add(clock.Elapsed.TotalMilliseconds);
                rays += renderer.LastFrame.ShadowRays;

                // The drawing's share: the renderer's own time plus the frame's presentation (outside the scene's frame).
                draw.Add(drawn + Math.Max(0, total - inScene));
            }
            stats = renderer.LastFrame;
            if (run.Failed || run.Scene.Errors.Count > 0) throw new InvalidOperationException("The render run failed: " + string.Join("; ", run.Scene.Errors.Select(e => e.Message)));
        }
        note($"render: last frame drew {stats.Instances} instances in {stats.DrawCalls} calls, {stats.Shadows} shadows ({rays / (double)frames:0.#} rays a frame), {stats.Culled} culled; {frames} frames after {warmFrames} of warm-up");
        yield return new Figure($"frame, largest island, crew {Fixtures.Crew}, 540x960 (update and draw)", "ms", game, floor, "≤ 1.2× floor");
        yield return new Figure($"frame, largest island, drawing alone", "ms", draw, floor, "");
    }

    /// <summary>One game frame in the window; returns the milliseconds spent inside the scene's frame (update and draw).</summary>
    private static double GameFrame(Desktop.Running.GameRun run, Action draw)
    {
        GameWindow.BeginFrame();
        var inScene = Stopwatch.StartNew();
        run.Frame(Fixtures.FrameTime, draw);
        var ms = inScene.Elapsed.TotalMilliseconds;
        GameWindow.EndFrame();
        return ms;
    }
}

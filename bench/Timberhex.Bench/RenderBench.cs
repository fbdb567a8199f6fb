using System.Diagnostics;
using Timberhex.Desktop.Rendering;
using Timberhex.Desktop.Running;
using Timberhex.Desktop.Windowing;
using Timberhex.Platform.Rendering;

namespace Timberhex.Bench;

/// <summary>
/// The game frame in a window (uncapped, 540x960) on the largest island with its crew and the bot, from a
/// real save folder, on a fixed frame time, in the program's own order of work (<see cref="FramePipeline"/>):
/// after a warm-up, blocks of game frames and blocks of floor frames that redraw the last game frame's batches
/// barely (<see cref="RenderFloor"/>) take turns in the same window.
/// </summary>
public static class RenderBench
{
    /// <summary>Frames in a block: game blocks and floor blocks take turns, so a drift of the machine's speed falls on both.</summary>
    private const int Block = 20;

    public static IEnumerable<Figure> Run(Fixtures fixtures, int warmFrames, int frames, Action<string> note)
    {
        var size = new ScreenSize(540, 960);
        var game = new List<double>();
        var draw = new List<double>();
        var floor = new List<double>();
        FrameStats stats;
        var rays = 0L;
        var blocks = Math.Max(1, frames / Block);
        using (var window = new GameWindow(size, uncapped: true))
        {
            var options = Fixtures.Options(fixtures.CopyOf(fixtures.LargestWithCrew), bot: true) with { Headless = false, Uncapped = true };
            using var run = Fixtures.HeadlessRun(options);
            using var renderer = new SceneRenderer(run.Scene) { KeepsSeeThroughBatches = true };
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
            void GameFrame()
            {
                sceneClock.Start();
                run.Frame(Fixtures.FrameTime, drawWorld);
                sceneClock.Stop();
                pipeline.Compose();
            }
            run.Start();
            for (var i = 0; i < warmFrames; i++) GameFrame();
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
                    rays += renderer.LastFrame.ShadowRays;
                }
                pipeline.Show();
                var total = clock.Elapsed.TotalMilliseconds;
                game.Add(total / Block);
                // The drawing's share: all but the update (the scene's frame less the world's drawing inside it).
                draw.Add((total - (sceneClock.Elapsed.TotalMilliseconds - worldClock.Elapsed.TotalMilliseconds)) / Block);

                clock.Restart();
                for (var i = 0; i < Block; i++)
                {
                    GameWindow.BeginFrame();
                    bare.Draw(run.Scene, renderer, camera);
                    GameWindow.EndFrame();
                }
                floor.Add(clock.Elapsed.TotalMilliseconds / Block);
            }
            stats = renderer.LastFrame;
            if (run.Failed || run.Scene.Errors.Count > 0) throw new InvalidOperationException("The render run failed: " + string.Join("; ", run.Scene.Errors.Select(e => e.Message)));
        }
        note($"render: last frame drew {stats.Instances} instances in {stats.DrawCalls} calls, {stats.Shadows} shadows ({rays / (double)(blocks * Block):0.#} rays a frame), {stats.Culled} culled; {blocks} blocks of {Block} game frames and {Block} floor frames in turn, after {warmFrames} of warm-up; each figure a block's mean frame");
        yield return new Figure($"frame, largest island, crew {Fixtures.Crew}, 540x960 (update and draw)", "ms", game, floor, "≤ 1.2× floor");
        yield return new Figure($"frame, largest island, drawing alone", "ms", draw, floor, "");
    }
}

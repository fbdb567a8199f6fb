using Raylib_cs;
using Timberhex.Desktop.Rendering;
using Timberhex.Desktop.Windowing;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Tests;

/// <summary>
/// Renders a scene built by a test in a real window and hands back the pixels of the frame. Every window is
/// opened on one long-lived thread: raylib's calls stay on the thread that opened the window, and the GL
/// driver keeps per-thread state that it may tear down badly when a thread that used it ends.
/// </summary>
public static class RenderHarness
{
    private static readonly System.Collections.Concurrent.BlockingCollection<Action> Jobs = new();
    private static readonly Lazy<Thread> GlThread = new(() =>
    {
        var thread = new Thread(() =>
        {
            foreach (var job in Jobs.GetConsumingEnumerable()) job();
        })
        { IsBackground = true, Name = "Render harness" };
        thread.Start();
        return thread;
    });

    /// <param name="DrawAllocatedBytes">
    /// Managed bytes the renderer allocated while drawing, after the first three frames: the least over windows of
    /// nine frames (a cold, busy run can pick up the runtime's own bytes in one window as it recompiles a loop;
    /// what the drawing allocates shows in every window).
    /// </param>
    public sealed record Frame(int Width, int Height, byte[] Rgba, FrameStats Stats, long DrawAllocatedBytes)
    {
        public (byte R, byte G, byte B) this[int x, int y]
        {
            get
            {
                var i = (y * Width + x) * 4;
                return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
            }
        }

        public int Count(Func<byte, byte, byte, bool> match) => Centroid(match).Count;

        /// <summary>Mean position (top-left origin) and count of the pixels that match.</summary>
        public (double X, double Y, int Count) Centroid(Func<byte, byte, byte, bool> match)
        {
            double sx = 0, sy = 0;
            var n = 0;
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    var (r, g, b) = this[x, y];
                    if (!match(r, g, b)) continue;
                    sx += x + 0.5;
                    sy += y + 0.5;
                    n++;
                }
            return n == 0 ? (double.NaN, double.NaN, 0) : (sx / n, sy / n, n);
        }
    }

    /// <summary>Builds a scene with a screen of the given size, lets <paramref name="build"/> fill it, runs <paramref name="frames"/> frames and renders the last.</summary>
    public static Frame Render(int width, int height, Action<Scene> build, int frames = 1, Action<Scene, int>? beforeFrame = null)
    {
        Frame? result = null;
        Exception? failure = null;
        var done = new ManualResetEventSlim();
        _ = GlThread.Value;
        Jobs.Add(() =>
        {
            try { result = RenderOnThisThread(width, height, build, frames, beforeFrame); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        WaitFor(done, "rendering");
        if (failure is not null) throw new InvalidOperationException("Rendering failed: " + failure.Message, failure);
        return result!;
    }

    /// <summary>Opens a window of the given size on the harness's thread and runs <paramref name="job"/> there while it is open.</summary>
    public static T InWindow<T>(int width, int height, Func<T> job)
    {
        T? result = default;
        Exception? failure = null;
        var done = new ManualResetEventSlim();
        _ = GlThread.Value;
        Jobs.Add(() =>
        {
            try
            {
                using var window = new GameWindow(new ScreenSize(width, height));
                result = job();
            }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        WaitFor(done, "the window job");
        if (failure is not null) throw new InvalidOperationException("The window job failed: " + failure.Message, failure);
        return result!;
    }

    // Long enough for the slowest job under a loaded software renderer; a driver that hangs fails the test
    // with a name instead of stalling the run (later jobs queued behind it fail the same way).
    private static readonly TimeSpan JobLimit = TimeSpan.FromMinutes(3);

    // The event is left undisposed on a timeout: the job may still set it later.
    private static void WaitFor(ManualResetEventSlim done, string what)
    {
        if (!done.Wait(JobLimit))
            throw new TimeoutException($"The render thread did not finish {what} within {JobLimit.TotalMinutes} minutes.");
        done.Dispose();
    }

    private static unsafe Frame RenderOnThisThread(int width, int height, Action<Scene> build, int frames, Action<Scene, int>? beforeFrame)
    {
        using var scene = new Scene(new SceneServices { Screen = new FixedScreen(width, height) }, 1);
        build(scene);
        using var window = new GameWindow(new ScreenSize(width, height));
        using var renderer = new SceneRenderer(scene);
        var frame = 0;
        const int Warm = 3, Window = 9;
        var windows = new long[Math.Max(1, (frames - Warm + Window - 1) / Window)];
        Action draw = () =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw();
            if (frame >= Warm) windows[(frame - Warm) / Window] += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        byte[] rgba = [];
        for (var i = 0; i < frames; i++)
        {
            frame = i;
            beforeFrame?.Invoke(scene, i);
            GameWindow.BeginFrame();
            scene.RunFrame(1f / 60f, draw);
            if (i == frames - 1) rgba = ReadScreen(out width, out height);
            GameWindow.EndFrame();
        }
        return new Frame(width, height, rgba, renderer.LastFrame, windows.Min());
    }

    private static unsafe byte[] ReadScreen(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }
}

using Raylib_cs;

namespace Timberhex.Desktop.Windowing;

/// <summary>
/// The game's window. Every native call sits in a small method of its own: values passed to raylib
/// from long methods recompiled by the JIT have been seen to arrive corrupted.
/// </summary>
internal sealed partial class GameWindow : IDisposable
{
    public const string Title = "Timberhex";

    private readonly bool _uncapped;
    private int _targetFps;
    private bool _open;

    /// <param name="uncapped">No vertical sync and no frame-rate target: frames as fast as they come, for measuring.</param>
    /// <param name="fitToScreen">
    /// The size was kept from an earlier run, perhaps on a larger screen: it is made to fit this one (a window
    /// larger than the screen runs off it, and a huge one takes seconds and gigabytes to open).
    /// </param>
    public GameWindow(ScreenSize size, bool uncapped = false, bool fitToScreen = false)
    {
        _uncapped = uncapped;
        if (DisplayProbe.WhyNoDisplay(out var hold) is { } why) throw new InvalidOperationException($"The window cannot open: {why}.");
        using (hold)
        {
            if (fitToScreen && hold?.ScreenSize() is { } screen) size = Fit(size, screen.Width, screen.Height);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling: the world is smoothed by its own pass (a multisampled window under a software
            // renderer reported four samples, drew hard edges and cost frame time). Always run: raylib would
            // otherwise stop the loop inside its own event wait the moment the window is minimised, before the
            // game could save; the program rests the loop itself once the save is done.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
            if (!uncapped) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(size.Width, size.Height, Title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there an OpenGL 3.3 display?).");
        _open = true;
        // Escape belongs to the game, not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        _targetFps = -1;
        SetTargetFps(60);
        if (fitToScreen) FitToMonitor();
        OpenedSize = new ScreenSize(Width, Height);
    }

    private const int MinWidth = 120;
    private const int MinHeight = 200;

    /// <summary>The size the window opened at, after fitting.</summary>
    public ScreenSize OpenedSize { get; }

    /// <summary>
    /// <paramref name="size"/> scaled down, its shape kept, to fit a screen of <paramref name="width"/> ×
    /// <paramref name="height"/> with room for the window's frame and the desktop's bars; unchanged when it fits.
    /// </summary>
    public static ScreenSize Fit(ScreenSize size, int width, int height)
    {
        // The frame's sides are thin; its title bar, with a desktop's bar, takes a few dozen pixels of height.
        var roomW = Math.Max(MinWidth, width);
        var roomH = Math.Max(MinHeight, height - 48);
        if (size.Width <= roomW && size.Height <= roomH) return size;
        var scale = Math.Min((double)roomW / size.Width, (double)roomH / size.Height);
        return new ScreenSize(Math.Max(MinWidth, (int)(size.Width * scale)), Math.Max(MinHeight, (int)(size.Height * scale)));
    }

    // The screen can span several monitors: the window fits the one it opened on.
    private void FitToMonitor()
    {
        var monitor = CurrentMonitor();
        var (w, h) = MonitorSize(monitor);
        if (w < 1 || h < 1) return;
        var fitted = Fit(new ScreenSize(Width, Height), w, h);
        if (fitted.Width != Width || fitted.Height != Height) SetSize(fitted.Width, fitted.Height);
    }

    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimized => Raylib.IsWindowMinimized();

    public void SetTargetFps(int fps)
    {
        if (_uncapped) fps = 0;
        else if (fps <= 0) fps = 60;
        if (fps == _targetFps) return;
        _targetFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    public static void BeginFrame() => Raylib.BeginDrawing();

    /// <summary>Shows the frame and polls input events (and waits for the frame-rate target).</summary>
    public static void EndFrame() => Raylib.EndDrawing();

    /// <summary>While minimised: no frame, a short sleep, then the window's events (a restore, a close).</summary>
    public static void Rest()
    {
        Raylib.WaitTime(0.05);
        Raylib.PollInputEvents();
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG at the full path.</summary>
    public static void SaveScreenshot(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[] png;
        try { png = EncodePng(image); }
        finally { Raylib.UnloadImage(image); }
        // Raylib would pick the format from the file's extension; the screenshot is a PNG whatever it is called.
        // Replaced whole (never written through a link or into a file another name shares), and never half written.
        Timberhex.Platform.Saving.AtomicFile.Write(file, png);
    }

    private static unsafe byte[] EncodePng(Image image)
    {
        var size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null || size <= 0) throw new IOException("The last frame could not be encoded as a PNG.");
        try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
        finally { Raylib.MemFree(data); }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}

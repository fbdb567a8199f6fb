using System.Diagnostics;
using Raylib_cs;
using Timberhex.Desktop.Recording;
using Timberhex.Desktop.Rendering;
using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Running;

/// <summary>
/// The window a replay plays in (<c>--replay FILE --window</c>): each recorded frame drawn at the recorded pace
/// (times <c>--speed</c>), the window at the recorded screen's size. Its own mouse and keys are not the game's: the
/// recording's are. A long recorded rest (a minimised window) is cut to a second, and a replay that falls behind
/// goes on from where it is rather than hurrying.
/// </summary>
internal sealed class ReplayWindow : IDisposable
{
    private readonly GameWindow _window;
    private readonly SceneRenderer _renderer;
    private readonly FramePipeline _pipeline;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _speed;
    private double _due;

    public ReplayWindow(GameRun run, ScreenSize size, double speed)
    {
        var font = UiRenderer.StartFont();
        _window = new GameWindow(size, uncapped: true);
        _renderer = new SceneRenderer(run.Scene, debugOverlay: false, font: font);
        _pipeline = new FramePipeline(_renderer);
        _speed = speed;
    }

    /// <summary>What the frame calls to draw.</summary>
    public Action Draw => _pipeline.DrawWorld;

    /// <summary>The window was closed: the replay ends there.</summary>
    public bool Closed => _window.CloseRequested;

    /// <summary>The recorded screen's new size becomes the window's.</summary>
    public void BeforeFrame(RecordedFrame frame)
    {
        if (frame.ScreenChanged && (frame.Width != _window.Width || frame.Height != _window.Height)) Resize(frame.Width, frame.Height);
    }

    /// <summary>The frame goes to the screen, at its recorded time.</summary>
    public void AfterFrame(float realDeltaSeconds)
    {
        _pipeline.Compose();
        _due += realDeltaSeconds / _speed;
        var now = _clock.Elapsed.TotalSeconds;
        var wait = _due - now;
        if (wait > 1)
        {
            _due = now + 1;
            wait = 1;
        }
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
        else if (wait < -0.25) _due = now;
    }

    /// <summary>The last frame as a PNG, before it is shown.</summary>
    public void Screenshot(string file) => GameWindow.SaveScreenshot(file);

    private static void Resize(int width, int height) => Raylib.SetWindowSize(width, height);

    public void Dispose()
    {
        _pipeline.Show();
        _renderer.Dispose();
        _window.Dispose();
    }
}

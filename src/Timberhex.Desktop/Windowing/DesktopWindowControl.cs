using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Windowing;

/// <summary>
/// The window as the game sees it: a fullscreen toggle asked for during a frame is carried out by the runner
/// after that frame is shown (never half way through drawing it); a quit is left for the runner to see.
/// </summary>
internal sealed class DesktopWindowControl : IWindowControl
{
    private GameWindow? _window;
    private bool _togglePending;

    public bool IsFullscreen => _window?.IsFullscreen ?? false;
    public bool QuitRequested { get; private set; }

    public void Attach(GameWindow window) => _window = window;

    public void ToggleFullscreen() => _togglePending = !_togglePending;

    public void RequestQuit() => QuitRequested = true;

    private bool _bugReportAsked;

    public string? LastBugReport { get; private set; }

    public void RequestBugReport() => _bugReportAsked = true;

    public bool TakeBugReport()
    {
        var asked = _bugReportAsked;
        _bugReportAsked = false;
        return asked;
    }

    public void BugReportWritten(string path) => LastBugReport = path;

    /// <summary>True once for each toggle asked for since the last call (two in one frame cancel out).</summary>
    public bool TakeToggle()
    {
        var pending = _togglePending;
        _togglePending = false;
        return pending;
    }
}

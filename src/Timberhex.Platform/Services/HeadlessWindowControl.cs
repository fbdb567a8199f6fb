namespace Timberhex.Platform.Services;

/// <summary>The window of a run without one: fullscreen is only a flag, and a quit is remembered for the runner.</summary>
public sealed class HeadlessWindowControl : IWindowControl
{
    public bool IsFullscreen { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>Times fullscreen was asked for or left.</summary>
    public int Toggles { get; private set; }

    public void ToggleFullscreen()
    {
        IsFullscreen = !IsFullscreen;
        Toggles++;
    }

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
}

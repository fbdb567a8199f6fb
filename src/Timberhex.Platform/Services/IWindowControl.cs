namespace Timberhex.Platform.Services;

/// <summary>What the game may ask of the program's window: borderless fullscreen and back, and quitting.</summary>
public interface IWindowControl
{
    /// <summary>The window fills its monitor without a border.</summary>
    bool IsFullscreen { get; }

    /// <summary>Goes fullscreen, or back to the window's last size and place; the program does it after the frame.</summary>
    void ToggleFullscreen();

    /// <summary>True once the game asked to quit: the program ends the run as closing the window does.</summary>
    bool QuitRequested { get; }

    void RequestQuit();

    /// <summary>The player asked for a bug report (the pause panel's button); the program writes it after the frame.</summary>
    void RequestBugReport() { }

    /// <summary>True once for each bug report asked for since the last call (the program's side).</summary>
    bool TakeBugReport() => false;

    /// <summary>Where the program wrote the last bug report, for the game to show; null before the first.</summary>
    string? LastBugReport => null;

    /// <summary>The program tells where it wrote the bug report.</summary>
    void BugReportWritten(string path) { }
}

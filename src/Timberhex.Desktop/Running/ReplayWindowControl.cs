using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Running;

/// <summary>
/// The window of a replay: fullscreen reads as the recording says before each frame. A switch the game asks for
/// changes it at once when the recorded run was headless (as that run's window did) and waits, as a real
/// window's did, when it was windowed; a quit is remembered but the replay plays every recorded frame.
/// </summary>
internal sealed class ReplayWindowControl(bool switchesAtOnce, bool fullscreen) : IWindowControl
{
    public bool IsFullscreen { get; set; } = fullscreen;
    public bool QuitRequested { get; private set; }

    public void ToggleFullscreen()
    {
        if (switchesAtOnce) IsFullscreen = !IsFullscreen;
    }

    public void RequestQuit() => QuitRequested = true;
}

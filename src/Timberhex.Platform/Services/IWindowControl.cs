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
}

using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Recording;

/// <summary>What the game found around it when it was built: the screen, fullscreen, the sound's state from the settings.</summary>
public sealed record StartEnvironment(ScreenSize Screen, bool Fullscreen, bool Muted, float Volume);

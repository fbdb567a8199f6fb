using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Settings;

/// <summary>What the player chose and the program keeps between runs in <c>settings.json</c>.</summary>
public sealed record PlayerSettings
{
    public static readonly PlayerSettings Default = new();

    public bool SoundOn { get; init; } = true;
    /// <summary>The master volume, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;
    /// <summary>The window filled its monitor without a border when the game last quit.</summary>
    public bool Fullscreen { get; init; }
    /// <summary>The window's size when it was last windowed; null: --size or the default.</summary>
    public ScreenSize? WindowSize { get; init; }
    /// <summary>The window's top-left corner on the desktop when it was last windowed; null: where the system puts it.</summary>
    public WindowPlace? WindowPlace { get; init; }
    /// <summary>The interface's size in percent, 75 to 200.</summary>
    public int InterfaceScalePercent { get; init; } = 100;
    public bool ColourBlindPalette { get; init; }
    public bool ReducedMotion { get; init; }
    /// <summary>The play keys as the player bound them ("cursorUp=Up,W;…"); null: the keys the game ships with.</summary>
    public string? Keys { get; init; }
}

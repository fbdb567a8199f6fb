namespace Timberhex.Platform.Services;

/// <summary>
/// The options that let more people play, as the player set them: the interface's size, a palette for colour-blind
/// players and reduced motion. Whatever draws or moves reads them; <see cref="Version"/> counts the changes.
/// </summary>
public sealed class AccessOptions
{
    public const int MinScalePercent = 75;
    public const int MaxScalePercent = 200;
    public const int ScaleStepPercent = 25;

    private int _scalePercent = 100;
    private bool _colourBlind;
    private bool _reducedMotion;

    /// <summary>Every change adds one.</summary>
    public int Version { get; private set; }

    /// <summary>The interface's size in percent of its own, 75 to 200 (held there).</summary>
    public int InterfaceScalePercent
    {
        get => _scalePercent;
        set => Set(ref _scalePercent, Math.Clamp(value, MinScalePercent, MaxScalePercent));
    }

    public float InterfaceScale => _scalePercent / 100f;

    /// <summary>Class colours and highlights chosen to stay apart for the common kinds of colour blindness.</summary>
    public bool ColourBlindPalette
    {
        get => _colourBlind;
        set => Set(ref _colourBlind, value);
    }

    /// <summary>No camera easing, no confetti.</summary>
    public bool ReducedMotion
    {
        get => _reducedMotion;
        set => Set(ref _reducedMotion, value);
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Version++;
    }
}

namespace Timberhex.Platform.Services;

/// <summary>Haptics where there is nothing to vibrate (a desktop): the patterns asked for are let go of.</summary>
public sealed class NoHaptics : IHaptics
{
    public void Play(string pattern) { }
}

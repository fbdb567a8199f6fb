namespace Timberhex.Platform.Services;

/// <summary>Plays named vibration patterns on the device.</summary>
public interface IHaptics
{
    void Play(string pattern);
}

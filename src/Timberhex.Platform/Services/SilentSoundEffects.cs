namespace Timberhex.Platform.Services;

/// <summary>Headless sound: plays nothing and keeps nothing, so long runs stay flat in memory.</summary>
public sealed class SilentSoundEffects : ISoundEffects
{
    public void Play(string cue, float volume = 1f, float pitch = 1f) { }
}

namespace Timberhex.Platform.Services;

/// <summary>Headless sound: plays nothing and keeps nothing, so long runs stay flat in memory.</summary>
public sealed class SilentSoundEffects : ISoundEffects
{
    private float _volume = 1f;

    public bool Muted { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = SoundVolume.Clamp(value);
    }

    public void Play(string cue, float volume = 1f, float pitch = 1f) { }
}

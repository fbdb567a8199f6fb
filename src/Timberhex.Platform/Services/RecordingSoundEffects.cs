namespace Timberhex.Platform.Services;

/// <summary>Headless sound that remembers what was played, in order; a muted device plays, and so records, nothing.</summary>
public sealed class RecordingSoundEffects : ISoundEffects
{
    private readonly List<PlayedSound> _played = new();
    private float _volume = 1f;

    public IReadOnlyList<PlayedSound> Played => _played;

    public bool Muted { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = SoundVolume.Clamp(value);
    }

    public void Play(string cue, float volume = 1f, float pitch = 1f)
    {
        if (!Muted) _played.Add(new PlayedSound(cue, volume, pitch));
    }

    public void Clear() => _played.Clear();
}

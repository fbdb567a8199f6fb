namespace Timberhex.Platform.Services;

/// <summary>Headless sound that remembers what was played, in order.</summary>
public sealed class RecordingSoundEffects : ISoundEffects
{
    private readonly List<PlayedSound> _played = new();
    public IReadOnlyList<PlayedSound> Played => _played;
    public void Play(string cue, float volume = 1f, float pitch = 1f) => _played.Add(new PlayedSound(cue, volume, pitch));
    public void Clear() => _played.Clear();
}

namespace Timberhex.Platform.Services;

/// <summary>Headless haptics: remembers what was played.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<string> _played = new();
    public IReadOnlyList<string> Played => _played;
    public void Play(string pattern) => _played.Add(pattern);
}

namespace Timberhex.Platform.Animation;

/// <summary>
/// A procedural clip: a pose function of normalized time (0..1) that places the bones below the animator,
/// a length in seconds at speed 1, a loop flag and its events. Clips are immutable and shared by every
/// animator that plays them.
/// </summary>
public sealed class AnimationClip
{
    private readonly Action<AnimationPose, float>? _pose;
    private readonly AnimationEvent[] _events;

    /// <param name="name">The clip's name; in a controller it is also the slot an override replaces.</param>
    /// <param name="length">Seconds the clip lasts at speed 1; must be positive.</param>
    /// <param name="loop">Whether playback wraps around instead of holding the last pose.</param>
    /// <param name="pose">Sets the bones for a normalized time; null for a clip that only marks time.</param>
    /// <param name="events">Events at normalized times in [0, 1]; kept sorted by time.</param>
    public AnimationClip(string name, float length, bool loop = false, Action<AnimationPose, float>? pose = null, IEnumerable<AnimationEvent>? events = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts a positive, finite time.");
        Name = name;
        Length = length;
        Loop = loop;
        _pose = pose;
        _events = Copy(events);
        foreach (var e in _events)
        {
            ArgumentException.ThrowIfNullOrEmpty(e.Name, nameof(events));
            if (!(e.Time >= 0f && e.Time <= 1f)) throw new ArgumentOutOfRangeException(nameof(events), e.Time, $"Event '{e.Name}' lies outside the clip (normalized 0..1).");
        }
        SortByTime(_events);
    }

    private static AnimationEvent[] Copy(IEnumerable<AnimationEvent>? events)
    {
        if (events is null) return [];
        if (events is ICollection<AnimationEvent> collection)
        {
            var copy = new AnimationEvent[collection.Count];
            collection.CopyTo(copy, 0);
            return copy;
        }
        return new List<AnimationEvent>(events).ToArray();
    }

    // Stable: events authored at the same time fire in the order given. An insertion sort by hand: a clip has a
    // handful of events, and the sorting queries it replaces cost the start a compilation of their own.
    private static void SortByTime(AnimationEvent[] events)
    {
        for (var i = 1; i < events.Length; i++)
        {
            var e = events[i];
            var j = i - 1;
            while (j >= 0 && events[j].Time > e.Time)
            {
                events[j + 1] = events[j];
                j--;
            }
            events[j + 1] = e;
        }
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Poses the bones for <paramref name="normalizedTime"/> in [0, 1].</summary>
    public void Sample(AnimationPose pose, float normalizedTime) => _pose?.Invoke(pose, normalizedTime);

    internal AnimationEvent[] EventArray => _events;

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}

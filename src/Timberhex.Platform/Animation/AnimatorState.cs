namespace Timberhex.Platform.Animation;

/// <summary>
/// A state of a controller: the clip it plays (whose name is also the slot an override controller
/// replaces), its playback speed, optionally multiplied by a float parameter, and its transitions, tested in order.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private float _speed = 1f;

    internal AnimatorState(AnimatorController owner, string name, AnimationClip clip)
    {
        Owner = owner;
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    /// <summary>The authored clip; an override controller may play another one in its place.</summary>
    public AnimationClip Clip { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>Playback speed; 0 holds the pose. Negative speeds are not supported and read as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f && !float.IsInfinity(value) ? value : 0f;
    }

    /// <summary>A float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter
    {
        get;
        set { field = value; Owner.MarkChanged(); }
    }

    internal AnimatorController Owner { get; }
    internal int SpeedSlot { get; set; } = -1;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Owner != Owner) throw new ArgumentException("A transition leads to a state of the same controller.", nameof(destination));
        var t = new AnimatorTransition(Owner, destination);
        _transitions.Add(t);
        Owner.MarkChanged();
        return t;
    }

    public override string ToString() => Name;
}

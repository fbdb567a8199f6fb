using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// A timeline of tweens that plays as one tween. <see cref="Append"/> places a tween after everything so far,
/// <see cref="Join"/> starts one together with the last appended tween. A tween's own delay shifts its start within the
/// sequence. The tweens put in a sequence belong to it: they start when the timeline reaches them (reading their
/// start values then), their callbacks run as they go, and they are killed or completed with the sequence. A
/// sequence can only be filled before it starts, and its own ease (linear unless set) warps the whole timeline.
/// Restart loops replay the timeline from its start, the inner delays included; yoyo loops are not supported here. A
/// sequence ends quietly at its next update when the target of any tween in it has been destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = new();
    private double _joinPoint;

    private Sequence(Scene scene) : base(scene) { }

    internal override TweenKind Kind => TweenKind.Sequence;

    internal static Sequence Start(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var sequence = scene.Tweens.Reuse<Sequence>(TweenKind.Sequence) ?? new Sequence(scene);
        // The tweens of its last use went back to the pool with it.
        sequence._children.Clear();
        sequence._joinPoint = 0;
        sequence.Begin(null, 0f);
        sequence.Ease = Ease.Linear;
        return sequence;
    }

    public IReadOnlyList<Tween> Tweens => _children;

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence (plus its own delay).</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween, Duration);
        _joinPoint = tween.SequenceStart;
        return this;
    }

    /// <summary>Starts <paramref name="tween"/> together with the last appended tween (plus its own delay).</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween, _joinPoint);
        return this;
    }

    /// <summary>Lengthens the sequence by a pause of <paramref name="seconds"/>.</summary>
    public Sequence AppendInterval(float seconds)
    {
        RequireUnstarted();
        if (seconds > 0f && float.IsFinite(seconds)) Duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="action"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action action) => Append(DelayedCallTween.Step(Scene, action));

    private void Adopt(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        RequireUnstarted();
        for (Tween? s = this; s is not null; s = s.ParentSequence)
            if (s == tween) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.Scene != Scene) throw new InvalidOperationException("The tween belongs to another scene.");
        if (tween.ParentSequence is not null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (!tween.IsAlive || tween.IsStarted) throw new InvalidOperationException("Only a tween that has not started yet can go into a sequence.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween that loops for ever cannot go into a sequence.");
        tween.ParentSequence = this;
        tween.SequenceStart = at + tween.Delay;
        _children.Add(tween);
        Duration = (float)Math.Max(Duration, tween.SequenceStart + tween.FullDuration);
    }

    private void RequireUnstarted()
    {
        if (IsStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private protected override void Apply(float progress)
    {
        var eased = Math.Clamp(Easing.Evaluate(Ease, progress), 0f, 1f);
        Advance(progress >= 1f ? Duration : eased * (double)Duration);
    }

    private protected override void OnNewCycle()
    {
        // Finish what was left of the cycle that ended, then rewind the timeline.
        Advance(Duration);
        for (var i = 0; i < _children.Count; i++) _children[i].ResetForReplay();
    }

    private protected override void OnReplay()
    {
        for (var i = 0; i < _children.Count; i++) _children[i].ResetForReplay();
    }

    private protected override void OnFinished(TweenState state)
    {
        for (var i = 0; i < _children.Count; i++) _children[i].Finish(state);
    }

    internal override bool TargetsPresent()
    {
        if (!base.TargetsPresent()) return false;
        for (var i = 0; i < _children.Count; i++)
            if (!_children[i].TargetsPresent()) return false;
        return true;
    }

    internal override bool Involves(SceneObject o)
    {
        if (base.Involves(o)) return true;
        for (var i = 0; i < _children.Count; i++)
            if (_children[i].Involves(o)) return true;
        return false;
    }

    /// <summary>Brings every tween the timeline has reached to <paramref name="position"/> seconds into the cycle.</summary>
    private void Advance(double position)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.DoneInCycle) continue;
            var local = position - child.SequenceStart;
            if (local < -Epsilon) continue;
            var ended = child.Goto(Math.Max(0d, local));
            if (!IsAlive) return;
            child.RunUpdateCallback();
            if (ended)
            {
                child.DoneInCycle = true;
                child.RunCompleteCallback();
            }
            if (!IsAlive) return; // a callback killed or completed the sequence
        }
    }
}

using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// Advances the tweens and delayed calls of a scene once per frame, after the routines: game-time tweens by the
/// scaled frame time, real-time ones (and delayed calls) by the real frame time. Finds, completes and kills tweens
/// by target. Only tweens on their own are listed here: the tweens inside a sequence belong to it.
/// Dead tweens go back to a pool of their kind (a sequence with the tweens in it) and are reused by later ones,
/// so a game that tweens all the time allocates nothing for it once warm.
/// </summary>
public sealed class TweenManager : ISceneTweens
{
    private const string TweenWhere = "tween";
    // Room each pool starts with, so the first tweens to end do not grow it.
    private const int SpareRoom = 32;

    private readonly Scene _scene;
    private readonly List<Tween> _tweens = new(64);
    // Dead tweens of each kind, ready for the next one.
    private readonly Stack<Tween>[] _spare = new Stack<Tween>[Enum.GetValues<TweenKind>().Length];

    internal TweenManager(Scene scene)
    {
        _scene = scene;
        for (var i = 0; i < _spare.Length; i++) _spare[i] = new Stack<Tween>(SpareRoom);
    }

    /// <summary>The ease that new tweens start with (sequences, punches, shakes and delayed calls excepted).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens on their own that are still alive.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
                if (IsListed(_tweens[i])) n++;
            return n;
        }
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; with <paramref name="complete"/> each jumps to its end and completes first. Returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        // Tweens that callbacks start meanwhile are left alone.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsListed(t) || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Completes at once every tween whose target is <paramref name="target"/>.</summary>
    public int CompleteTweensOf(object target) => KillTweensOf(target, complete: true);

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsListed(t) && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    public void KillAll(bool complete = false)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (IsListed(t)) t.Kill(complete);
        }
    }

    /// <summary>Dead tweens waiting in the pools to be reused.</summary>
    public int PooledCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _spare.Length; i++) n += _spare[i].Count;
            return n;
        }
    }

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of real time, as <see cref="Tween.DelayedCall"/>
    /// does, for a caller that keeps nothing to stop it by; frequent calls with a kept action allocate nothing.
    /// Killed with everything by <see cref="KillAll"/>.
    /// </summary>
    public void CallLater(float seconds, Action action) => _ = DelayedCallTween.Start(_scene, seconds, action);

    /// <summary>Calls <paramref name="action"/> with <paramref name="state"/> after <paramref name="seconds"/> of real time, without a closure.</summary>
    public void CallLater<T>(float seconds, Action<T> action, T state) where T : class =>
        _ = DelayedCallTween.Start(_scene, seconds, action, state);

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>A dead tween of the kind from the pool, or null when the pool is empty.</summary>
    internal T? Reuse<T>(TweenKind kind) where T : Tween =>
        _spare[(int)kind].TryPop(out var t) ? (T)t : null;

    /// <summary>
    /// Puts a dead tween back in its pool (a sequence with its tweens): its handles go stale. A tween still alive,
    /// one inside a sequence (it goes with the sequence) or one already in the pool is refused.
    /// </summary>
    internal void Release(Tween tween)
    {
        if (tween.IsAlive) throw new InvalidOperationException("A tween still playing cannot go back to the pool.");
        if (tween.ParentSequence is { IsPooled: false }) throw new InvalidOperationException("A tween in a sequence goes back to the pool with its sequence.");
        if (tween.IsPooled) throw new InvalidOperationException("The tween is in the pool already.");
        Pool(tween);
    }

    private void Pool(Tween tween)
    {
        if (tween is Sequence sequence)
        {
            var inner = sequence.Tweens;
            for (var i = 0; i < inner.Count; i++) Pool(inner[i]);
        }
        tween.MarkPooled();
        _spare[(int)tween.Kind].Push(tween);
    }

    void ISceneTweens.Update(float deltaTime, float unscaledDeltaTime) => Update(deltaTime, unscaledDeltaTime);

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        var frame = _scene.Time.FrameCount;
        var count = _tweens.Count;
        // Tweens made during this pass (by callbacks) first move in the next frame.
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsListed(t)) continue;
            // A tween made earlier in this frame starts its clock now.
            var dt = t.CreatedFrame == frame ? 0f : t.IsRealTime ? unscaledDeltaTime : deltaTime;
            if (!_scene.CatchErrors)
            {
                t.Tick(dt);
                continue;
            }
            try
            {
                t.Tick(dt);
            }
            catch (Exception e)
            {
                _scene.ReportError(e, TweenWhere);
                t.Finish(TweenState.Killed);
            }
        }
        Compact();
    }

    /// <summary>Kills, without completing, the tweens that animate a destroyed object, its transform or its components.</summary>
    void ISceneTweens.KillOwnedBy(SceneObject o) => KillOwnedBy(o);

    internal void KillOwnedBy(SceneObject o)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsListed(t) && t.Involves(o)) t.Finish(TweenState.Killed);
        }
    }

    private static bool IsListed(Tween t) => t.IsAlive && t.ParentSequence is null;

    /// <summary>Drops dead tweens and those taken into sequences, in place and in order.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!IsListed(t))
            {
                // Dead on its own: back to the pool. Taken into a sequence: it goes back with the sequence.
                if (!t.IsAlive && t.ParentSequence is null && !t.IsPooled) Release(t);
                continue;
            }
            _tweens[kept++] = t;
        }
        if (kept < _tweens.Count) _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}

using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// Advances the tweens and delayed calls of a scene once per frame, after the routines: game-time tweens by the
/// scaled frame time, real-time ones (and delayed calls) by the real frame time. Finds, completes and kills tweens
/// by target. Only tweens on their own are listed here: the tweens inside a sequence belong to it.
/// </summary>
public sealed class TweenManager
{
    private const string TweenWhere = "tween";

    private readonly Scene _scene;
    private readonly List<Tween> _tweens = new(64);
    // Done fire-and-forget calls, ready for the next one.
    private readonly Stack<DelayedCallTween> _spareCalls = new();

    internal TweenManager(Scene scene) => _scene = scene;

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

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of real time, as <see cref="Tween.DelayedCall"/>
    /// does, for a caller that keeps nothing to stop it by: the call's object is reused once it is done, so
    /// frequent calls with a kept action allocate nothing. Killed with everything by <see cref="KillAll"/>.
    /// </summary>
    public void CallLater(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_spareCalls.TryPop(out var call)) call.Reuse(seconds, action);
        else _ = new DelayedCallTween(_scene, seconds, action) { Recyclable = true, IsRealTime = true };
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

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
                if (t.Recyclable && !t.IsAlive) _spareCalls.Push((DelayedCallTween)t);
                continue;
            }
            _tweens[kept++] = t;
        }
        if (kept < _tweens.Count) _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}

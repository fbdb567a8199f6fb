using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// A value animated over time, advanced by its scene's <see cref="TweenManager"/> once per frame after the routines.
/// A tween plays as soon as it is made: its clock starts at the tween update of the frame it was made in
/// (made before that update, it first advances in the next frame), waits <see cref="Delay"/>, then runs
/// <see cref="Duration"/> seconds per cycle for <see cref="Loops"/> cycles (−1: for ever). Start values are read when
/// the delay is over. A completed or killed tween is dead for good (<see cref="IsAlive"/> false).
/// A tween whose target (a transform, scene object or component) has been destroyed ends quietly at its next update.
/// Settings are chained with the <see cref="TweenSettings"/> extensions; transform tweens come from <see cref="TransformTweens"/>.
/// <para>
/// Tweens are pooled by their scene's manager: once dead, a tween's object is reused by a later tween of its kind,
/// so the reference a factory returns is for setting the tween up. To keep hold of a tween, keep its
/// <see cref="Handle"/>: a handle outlives the tween and goes inert when the object is reused.
/// </para>
/// </summary>
public abstract class Tween
{
    internal const double Epsilon = 1e-6;
    internal const string CompletionWhere = "tween completion";
    internal const string UpdateWhere = "tween update";
    internal const string CallWhere = "delayed call";

    private TweenState _state;
    private double _elapsed;
    private long _cycle;
    // A completion that carries its state instead of a closure: the caller's delegate, its argument and the
    // typed call between them; run through one action made with the object, so a completion allocates nothing.
    private Delegate? _stateCallback;
    private object? _callbackState;
    private Action<Delegate, object?>? _stateInvoker;
    private readonly Action _runStateCallback;

    private protected Tween(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        _runStateCallback = RunStateCallback;
    }

    public Scene Scene { get; }
    /// <summary>What the tween animates or belongs to; <see cref="TweenManager.KillTweensOf"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }
    /// <summary>Seconds of one cycle, the delay excluded.</summary>
    public float Duration { get; private protected set; }
    public float Delay { get; internal set; }
    /// <summary>Number of cycles; −1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    /// <summary>Runs on real time (unaffected by the time scale) instead of game time.</summary>
    public bool IsRealTime { get; internal set; }
    /// <summary>The sequence this tween was put in, which then drives it; null for a tween on its own.</summary>
    public Sequence? ParentSequence { get; internal set; }

    /// <summary>Neither completed nor killed.</summary>
    public bool IsAlive => _state == TweenState.Alive;
    public bool IsCompleted => _state == TweenState.Completed;
    /// <summary>The delay is over and the start values have been read.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>A handle to this use of the object: it stops seeing the tween once the object is reused.</summary>
    public TweenHandle Handle => new(this, Generation);

    internal Action? CompleteCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal int CreatedFrame { get; private set; }
    /// <summary>Counts the uses of this object: a handle taken in one use is stale in the next.</summary>
    internal int Generation { get; private set; }
    /// <summary>Dead and back in its manager's pool, waiting to be reused.</summary>
    internal bool IsPooled { get; private set; }
    /// <summary>Which of the manager's pools this kind of tween goes back to.</summary>
    internal abstract TweenKind Kind { get; }
    /// <summary>Start within the parent sequence, its own delay included.</summary>
    internal double SequenceStart { get; set; }
    internal bool DoneInCycle { get; set; }

    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>Makes the tween new, as if just made (a fresh object or one back from the pool), and lists it with its manager.</summary>
    private protected void Begin(object? target, float duration)
    {
        _state = TweenState.Alive;
        _elapsed = 0;
        _cycle = 0;
        IsStarted = false;
        IsPooled = false;
        Target = target;
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = default;
        Ease = Scene.Tweens.DefaultEase;
        IsRealTime = false;
        ParentSequence = null;
        CompleteCallback = null;
        UpdateCallback = null;
        ClearStateCallback();
        SequenceStart = 0;
        DoneInCycle = false;
        CreatedFrame = Scene.Time.FrameCount;
        Scene.Tweens.Add(this);
    }

    /// <summary>Marks a dead tween as pooled: handles of this use go stale, and what it held is let go.</summary>
    internal void MarkPooled()
    {
        IsPooled = true;
        Generation++;
        Target = null;
        CompleteCallback = null;
        UpdateCallback = null;
        ClearStateCallback();
        OnPooled();
    }

    /// <summary>Lets go of what this use referenced (accessors, callbacks), so a pooled tween keeps nothing alive.</summary>
    private protected virtual void OnPooled() { }

    internal void SetStateCallback<T>(Action<T> action, T state) where T : class
    {
        CompleteCallback = null;
        _stateCallback = action;
        _callbackState = state;
        _stateInvoker = StateCall<T>.Invoke;
    }

    /// <summary>Drops the completion action, with or without state.</summary>
    internal void ClearCompletion()
    {
        CompleteCallback = null;
        ClearStateCallback();
    }

    private void ClearStateCallback()
    {
        _stateCallback = null;
        _callbackState = null;
        _stateInvoker = null;
    }

    private void RunStateCallback()
    {
        if (_stateCallback is { } d) _stateInvoker!(d, _callbackState);
    }

    // ----- factories -----

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>; <paramref name="onValue"/> gets the value at every step.</summary>
    public static Tween Value(Scene scene, float from, float to, float duration, Action<float> onValue) =>
        FloatTween.Start(scene, null, onValue, from, to, duration);

    /// <summary>An empty sequence to fill with <see cref="Tweening.Sequence.Append"/>, <see cref="Tweening.Sequence.Join"/> and the like.</summary>
    public static Sequence Sequence(Scene scene) => Tweening.Sequence.Start(scene);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of real time (0: at the next tween update). Kill the handle to cancel.</summary>
    public static Tween DelayedCall(Scene scene, float seconds, Action action) =>
        DelayedCallTween.Start(scene, seconds, action);

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="state"/> after <paramref name="seconds"/> of real time: a
    /// kept action and its argument instead of a fresh closure, for calls made often. Kill the handle to cancel.
    /// </summary>
    public static Tween DelayedCall<T>(Scene scene, float seconds, Action<T> action, T state) where T : class =>
        DelayedCallTween.Start(scene, seconds, action, state);

    // ----- control -----

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end (the end value is applied, the
    /// update and completion callbacks run); without, it stops where it is and no callback runs. Dead tweens ignore it.
    /// A tween inside a sequence is controlled through its sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        RequireOwnTween();
        if (!IsAlive) return;
        if (!complete || !TargetsPresent())
        {
            Finish(TweenState.Killed);
            return;
        }
        EnsureStarted();
        var last = Loops > 0 ? Loops - 1 : Math.Max(_cycle, 0);
        ApplyEnd(last);
        if (!IsAlive) return; // a callback inside ended it already
        RunUpdateCallback();
        if (IsAlive) CompleteNow();
    }

    /// <summary>Jumps to the end at once and completes (the same as <c>Kill(true)</c>).</summary>
    public void Complete() => Kill(complete: true);

    // ----- what each kind of tween does -----

    /// <summary>Reads the start values; runs once, when the delay is over.</summary>
    private protected virtual void Startup() { }

    /// <summary>Applies the tween at <paramref name="progress"/> of the current cycle, in [0, 1], before easing.</summary>
    private protected abstract void Apply(float progress);

    /// <summary>The last cycle has been applied at its end.</summary>
    private protected virtual void OnEnd() { }

    /// <summary>A cycle is over and another begins.</summary>
    private protected virtual void OnNewCycle() { }

    /// <summary>The tween is about to replay from its start (its sequence restarted).</summary>
    private protected virtual void OnReplay() { }

    private protected virtual void OnFinished(TweenState state) { }

    internal virtual bool TargetsPresent() => Target is null || Target.IsPresentObject();

    /// <summary>The tween animates <paramref name="o"/>, its transform or one of its components.</summary>
    internal virtual bool Involves(SceneObject o) => Target switch
    {
        null => false,
        SceneObject s => s == o,
        Transform t => t.SceneObject == o,
        Component c => c.SceneObject == o,
        _ => false,
    };

    // ----- driving -----

    /// <summary>Advances a tween on its own by <paramref name="dt"/> seconds of its clock.</summary>
    internal void Tick(double dt)
    {
        if (!IsAlive) return;
        if (!TargetsPresent())
        {
            Finish(TweenState.Killed);
            return;
        }
        _elapsed += dt;
        if (_elapsed < Delay - Epsilon) return;
        var ended = Goto(Math.Max(0d, _elapsed - Delay));
        if (!IsAlive) return;
        RunUpdateCallback();
        if (ended && IsAlive) CompleteNow();
    }

    /// <summary>Puts the tween <paramref name="time"/> seconds after its start (delay excluded); true once it has reached its end.</summary>
    internal bool Goto(double time)
    {
        EnsureStarted();
        if (time >= FullDuration - Epsilon)
        {
            ApplyEnd(Loops - 1);
            return true;
        }
        if (Duration <= 0f)
        {
            // Endless loops of nothing: stay at the end, never complete.
            ApplyEnd(_cycle);
            return false;
        }
        var cycle = (long)(time / Duration);
        var local = time - (double)cycle * Duration;
        EnterCycle(cycle);
        Apply(Directed(cycle, (float)(local / Duration)));
        return false;
    }

    internal void ResetForReplay()
    {
        DoneInCycle = false;
        _cycle = 0;
        OnReplay();
    }

    internal void RunUpdateCallback()
    {
        if (UpdateCallback is { } cb) Scene.Guard(cb, UpdateWhere);
    }

    internal void RunCompleteCallback()
    {
        if (CompleteCallback is { } cb) Scene.Guard(cb, CompletionWhere);
        else if (_stateCallback is not null) Scene.Guard(_runStateCallback, CompletionWhere);
    }

    /// <summary>Marks the tween dead without running anything.</summary>
    internal void Finish(TweenState state)
    {
        if (_state != TweenState.Alive) return;
        _state = state;
        OnFinished(state);
    }

    internal void RequireOwnTween()
    {
        if (ParentSequence is not null)
            throw new InvalidOperationException("This tween belongs to a sequence; control the sequence instead.");
    }

    private void CompleteNow()
    {
        Finish(TweenState.Completed);
        RunCompleteCallback();
    }

    private void EnsureStarted()
    {
        if (IsStarted) return;
        IsStarted = true;
        Startup();
    }

    private void ApplyEnd(long cycle)
    {
        EnterCycle(cycle);
        Apply(Directed(cycle, 1f));
        OnEnd();
    }

    private void EnterCycle(long cycle)
    {
        if (cycle == _cycle) return;
        OnNewCycle();
        _cycle = cycle;
    }

    private float Directed(long cycle, float progress) =>
        LoopType == LoopType.Yoyo && (cycle & 1) == 1 ? 1f - progress : progress;
}

using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>Calls an action when its time is up (and at the end of each cycle when looping); also a sequence's callback step.</summary>
internal sealed class DelayedCallTween : Tween
{
    private Action? _action;
    // A call that carries its state: the caller's delegate, its argument and the typed call between them.
    private Delegate? _stateAction;
    private object? _state;
    private Action<Delegate, object?>? _invoke;
    private readonly Action _callWithState;

    // The call with state is made with the object: a pooled call may serve either kind next.
    private DelayedCallTween(Scene scene) : base(scene) => _callWithState = CallWithState;

    internal override TweenKind Kind => TweenKind.DelayedCall;

    /// <summary>A call after <paramref name="seconds"/> of real time.</summary>
    public static DelayedCallTween Start(Scene scene, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = Make(scene, seconds);
        call._action = action;
        return call;
    }

    public static DelayedCallTween Start<T>(Scene scene, float seconds, Action<T> action, T state) where T : class
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = Make(scene, seconds);
        call._stateAction = action;
        call._state = state;
        call._invoke = StateCall<T>.Invoke;
        return call;
    }

    /// <summary>A sequence's callback step: on the sequence's clock, so not real time of its own.</summary>
    public static DelayedCallTween Step(Scene scene, Action action)
    {
        var call = Start(scene, 0f, action);
        call.IsRealTime = false;
        return call;
    }

    private static DelayedCallTween Make(Scene scene, float seconds)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var call = scene.Tweens.Reuse<DelayedCallTween>(TweenKind.DelayedCall) ?? new DelayedCallTween(scene);
        call.Begin(null, seconds);
        call.Ease = Ease.Linear;
        call.IsRealTime = true;
        return call;
    }

    private protected override void OnPooled()
    {
        _action = null;
        _stateAction = null;
        _state = null;
        _invoke = null;
    }

    private protected override void Apply(float progress) { }

    private protected override void OnEnd() => Call();

    private protected override void OnNewCycle() => Call();

    private void Call()
    {
        if (_action is not null) Scene.Guard(_action, CallWhere);
        else if (_stateAction is not null) Scene.Guard(_callWithState, CallWhere);
    }

    private void CallWithState()
    {
        if (_stateAction is { } d) _invoke!(d, _state);
    }
}

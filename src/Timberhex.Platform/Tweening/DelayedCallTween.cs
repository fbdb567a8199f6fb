using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>Calls an action when its time is up (and at the end of each cycle when looping); also a sequence's callback step.</summary>
internal sealed class DelayedCallTween : Tween
{
    private Action _action;

    public DelayedCallTween(Scene scene, float seconds, Action action) : base(scene, null, seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        _action = action;
        Ease = Ease.Linear;
    }

    /// <summary>The same object as a new call: only for recyclable calls, which nobody else holds.</summary>
    internal void Reuse(float seconds, Action action)
    {
        Revive(seconds);
        _action = action;
        Ease = Ease.Linear;
        IsRealTime = true;
    }

    private protected override void Apply(float progress) { }

    private protected override void OnEnd() => Scene.Guard(_action, CallWhere);

    private protected override void OnNewCycle() => Scene.Guard(_action, CallWhere);
}

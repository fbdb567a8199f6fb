using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>Calls an action when its time is up (and at the end of each cycle when looping); also a sequence's callback step.</summary>
internal sealed class DelayedCallTween : Tween
{
    private readonly Action _action;

    public DelayedCallTween(Scene scene, float seconds, Action action) : base(scene, null, seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        _action = action;
        Ease = Ease.Linear;
    }

    private protected override void Apply(float progress) { }

    private protected override void OnEnd() => Scene.Guard(_action, CallWhere);

    private protected override void OnNewCycle() => Scene.Guard(_action, CallWhere);
}

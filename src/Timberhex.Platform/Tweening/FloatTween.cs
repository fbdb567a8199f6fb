using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>A float from a start to an end, handed to a callback at every step.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Action _deliver;
    private Action<float>? _setter;
    private float _end;
    private float _start;
    private float _value;

    // Made once with the object, so that steps do not allocate.
    private FloatTween(Scene scene) : base(scene) => _deliver = Deliver;

    internal override TweenKind Kind => TweenKind.Float;

    public static FloatTween Start(Scene scene, object? target, Action<float> setter, float start, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(setter);
        var t = scene.Tweens.Reuse<FloatTween>(TweenKind.Float) ?? new FloatTween(scene);
        t._setter = setter;
        t._start = start;
        t._end = end;
        t._value = 0f;
        t.Begin(target, duration);
        return t;
    }

    private protected override void OnPooled()
    {
        _setter = null;
    }

    private protected override void Apply(float progress)
    {
        _value = progress >= 1f ? _end : _start + (_end - _start) * Easing.Evaluate(Ease, progress);
        Scene.Guard(_deliver, UpdateWhere);
    }

    private void Deliver() => _setter?.Invoke(_value);
}

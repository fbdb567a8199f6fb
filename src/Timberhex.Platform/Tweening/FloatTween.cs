using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>A float from a fixed or read start to an end, handed to a callback at every step.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;
    private readonly Action _deliver;
    private readonly float _end;
    private float _start;
    private float _value;

    public FloatTween(Scene scene, object? target, Func<float>? getter, Action<float> setter, float start, float end, float duration)
        : base(scene, target, duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _start = start;
        _end = end;
        // Made once, so that steps do not allocate.
        _deliver = Deliver;
    }

    private protected override void Startup()
    {
        if (_getter is not null) _start = _getter();
    }

    private protected override void Apply(float progress)
    {
        _value = progress >= 1f ? _end : _start + (_end - _start) * Easing.Evaluate(Ease, progress);
        Scene.Guard(_deliver, UpdateWhere);
    }

    private void Deliver() => _setter(_value);
}

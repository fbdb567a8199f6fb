using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>A vector from its value at the start to an end; with an axis, only that component moves and the others stay live.</summary>
internal sealed class Vector3Tween : Tween
{
    private Vector3Access _access;
    private Vector3 _end;
    private int _axis;
    private Vector3 _start;

    private Vector3Tween(Scene scene) : base(scene) { }

    internal override TweenKind Kind => TweenKind.Vector3;

    /// <param name="axis">−1 for the whole vector, 0, 1 or 2 for X, Y or Z alone.</param>
    public static Vector3Tween Start(Scene scene, object? target, Vector3Access access, Vector3 end, int axis, float duration)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var t = scene.Tweens.Reuse<Vector3Tween>(TweenKind.Vector3) ?? new Vector3Tween(scene);
        t._access = access;
        t._end = end;
        t._axis = axis;
        t._start = default;
        t.Begin(target, duration);
        return t;
    }

    private protected override void OnPooled() => _access = default;

    private protected override void Startup() => _start = _access.Read();

    private protected override void Apply(float progress)
    {
        var e = Easing.Evaluate(Ease, progress);
        if (_axis < 0)
        {
            _access.Write(progress >= 1f ? _end : Vector3.Lerp(_start, _end, e));
            return;
        }
        var value = _access.Read();
        var from = Component(_start);
        var to = Component(_end);
        var v = progress >= 1f ? to : from + (to - from) * e;
        switch (_axis)
        {
            case 0: value.X = v; break;
            case 1: value.Y = v; break;
            default: value.Z = v; break;
        }
        _access.Write(value);
    }

    private float Component(Vector3 v) => _axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}

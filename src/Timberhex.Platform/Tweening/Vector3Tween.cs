using Timberhex.Platform.SceneGraph;
using System.Numerics;

namespace Timberhex.Platform.Tweening;

/// <summary>A vector from its value at the start to an end; with an axis, only that component moves and the others stay live.</summary>
internal sealed class Vector3Tween : Tween
{
    private readonly Vector3Access _access;
    private readonly Vector3 _end;
    private readonly int _axis;
    private Vector3 _start;

    /// <param name="axis">−1 for the whole vector, 0, 1 or 2 for X, Y or Z alone.</param>
    public Vector3Tween(Scene scene, object? target, Vector3Access access, Vector3 end, int axis, float duration)
        : base(scene, target, duration)
    {
        _access = access;
        _end = end;
        _axis = axis;
    }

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

using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// A rotation from its value at the start to an end, the shortest way. As a look-at, the end is the turn about
/// the vertical axis that faces a point, worked out at the start.
/// </summary>
internal sealed class QuaternionTween : Tween
{
    private readonly QuaternionAccess _access;
    private readonly bool _lookAt;
    private readonly Vector3 _point;
    private Quaternion _start;
    private Quaternion _end;

    public QuaternionTween(Scene scene, object? target, QuaternionAccess access, Quaternion end, float duration)
        : base(scene, target, duration)
    {
        _access = access;
        _end = Quaternion.Normalize(end);
    }

    public QuaternionTween(Scene scene, Transform transform, Vector3 lookAtPoint, float duration)
        : base(scene, transform, duration)
    {
        _access = new QuaternionAccess(transform, local: false);
        _lookAt = true;
        _point = lookAtPoint;
    }

    private protected override void Startup()
    {
        _start = Quaternion.Normalize(_access.Read());
        if (_lookAt)
        {
            var d = _point - _access.Transform!.Position;
            d.Y = 0f;
            _end = d.LengthSquared() < 1e-12f ? _start : MathUtil.LookRotation(d, Vector3.UnitY);
        }
        // q and −q are the same rotation: take the one nearer the start, so the turn is the short one.
        if (Quaternion.Dot(_start, _end) < 0f) _end = Quaternion.Negate(_end);
    }

    private protected override void Apply(float progress)
    {
        if (progress >= 1f)
        {
            _access.Write(_end);
            return;
        }
        var e = Easing.Evaluate(Ease, progress);
        _access.Write(Quaternion.Normalize(Quaternion.Slerp(_start, _end, e)));
    }
}

using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// A rotation from its value at the start to an end, the shortest way. As a look-at, the end is the turn about
/// the vertical axis that faces a point, worked out at the start.
/// </summary>
internal sealed class QuaternionTween : Tween
{
    private QuaternionAccess _access;
    private bool _lookAt;
    private Vector3 _point;
    private Quaternion _start;
    private Quaternion _end;

    private QuaternionTween(Scene scene) : base(scene) { }

    internal override TweenKind Kind => TweenKind.Quaternion;

    public static QuaternionTween Start(Scene scene, object? target, QuaternionAccess access, Quaternion end, float duration) =>
        Make(scene, target, access, Quaternion.Normalize(end), lookAt: false, default, duration);

    /// <summary>Turns <paramref name="transform"/> about the vertical axis to face <paramref name="lookAtPoint"/>.</summary>
    public static QuaternionTween LookAt(Scene scene, Transform transform, Vector3 lookAtPoint, float duration) =>
        Make(scene, transform, new QuaternionAccess(transform, local: false), default, lookAt: true, lookAtPoint, duration);

    private static QuaternionTween Make(Scene scene, object? target, QuaternionAccess access, Quaternion end, bool lookAt, Vector3 point, float duration)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var t = scene.Tweens.Reuse<QuaternionTween>(TweenKind.Quaternion) ?? new QuaternionTween(scene);
        t._access = access;
        t._end = end;
        t._lookAt = lookAt;
        t._point = point;
        t._start = default;
        t.Begin(target, duration);
        return t;
    }

    private protected override void OnPooled() => _access = default;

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

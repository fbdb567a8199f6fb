using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// Moves a value about its start by an offset that comes back to zero at the end (punches and shakes).
/// For a rotation the offset is in Euler degrees, applied on top of the start rotation in local space.
/// </summary>
internal abstract class OffsetTween : Tween
{
    private readonly Vector3Access _vector;
    private readonly QuaternionAccess _rotation;
    private readonly bool _isRotation;
    private readonly bool _snapping;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    private protected OffsetTween(Scene scene, object? target, Vector3Access access, float duration, bool snapping)
        : base(scene, target, duration)
    {
        _vector = access;
        _snapping = snapping;
        // The offset has its own envelope: time runs evenly unless the caller eases it.
        Ease = Ease.Linear;
    }

    private protected OffsetTween(Scene scene, Transform transform, float duration)
        : base(scene, transform, duration)
    {
        _rotation = new QuaternionAccess(transform, local: true);
        _isRotation = true;
        Ease = Ease.Linear;
    }

    /// <summary>The offset at eased progress <paramref name="t"/>; zero at 0 and at 1.</summary>
    private protected abstract Vector3 Offset(float t);

    private protected override void Startup()
    {
        if (_isRotation) _startRotation = _rotation.Read();
        else _startVector = _vector.Read();
    }

    private protected override void Apply(float progress)
    {
        if (_isRotation)
        {
            _rotation.Write(progress >= 1f ? _startRotation : _startRotation * MathUtil.FromEuler(Offset(Easing.Evaluate(Ease, progress))));
            return;
        }
        if (progress >= 1f)
        {
            // Back exactly where it started, snapped or not.
            _vector.Write(_startVector);
            return;
        }
        var v = _startVector + Offset(Easing.Evaluate(Ease, progress));
        if (_snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        _vector.Write(v);
    }
}

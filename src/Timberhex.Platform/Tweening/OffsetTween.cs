using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// Moves a value about its start by an offset that comes back to zero at the end (punches and shakes).
/// For a rotation the offset is in Euler degrees, applied on top of the start rotation in local space.
/// </summary>
internal abstract class OffsetTween : Tween
{
    private Vector3Access _vector;
    private QuaternionAccess _rotation;
    private bool _isRotation;
    private bool _snapping;
    private Vector3 _startVector;
    private Quaternion _startRotation;

    private protected OffsetTween(Scene scene) : base(scene) { }

    /// <summary>Starts this use as an offset of a vector value.</summary>
    private protected void BeginVector(object? target, Vector3Access access, float duration, bool snapping)
    {
        _vector = access;
        _rotation = default;
        _isRotation = false;
        _snapping = snapping;
        BeginOffset(target, duration);
    }

    /// <summary>Starts this use as an offset, in Euler degrees, of a transform's local rotation.</summary>
    private protected void BeginRotation(Transform transform, float duration)
    {
        _vector = default;
        _rotation = new QuaternionAccess(transform, local: true);
        _isRotation = true;
        _snapping = false;
        BeginOffset(transform, duration);
    }

    private void BeginOffset(object? target, float duration)
    {
        _startVector = default;
        _startRotation = default;
        Begin(target, duration);
        // The offset has its own envelope: time runs evenly unless the caller eases it.
        Ease = Ease.Linear;
    }

    private protected override void OnPooled()
    {
        _vector = default;
        _rotation = default;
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

using System.Numerics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// A shake: the value jumps between <c>vibrato</c> random points about its start, straight from one to the next,
/// and ends exactly at its start. Each point lies roughly opposite the previous one, turned by up to
/// <c>randomness</c> degrees; with fade-out the points shrink steadily towards the end. The points are drawn from
/// the scene's random source when the shake is made, so a seeded run shakes the same way every time.
/// </summary>
internal sealed class ShakeTween : OffsetTween
{
    private Vector3[] _points = [];

    private ShakeTween(Scene scene) : base(scene) { }

    internal override TweenKind Kind => TweenKind.Shake;

    public static ShakeTween Start(Scene scene, object? target, Vector3Access access, float duration, Vector3 strength,
        int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        var t = Make(scene, strength, vibrato, randomness, fadeOut);
        t.BeginVector(target, access, duration, snapping);
        return t;
    }

    /// <summary>Shakes a transform's local rotation by up to <paramref name="strengthDegrees"/> about each axis.</summary>
    public static ShakeTween Rotation(Scene scene, Transform transform, float duration, Vector3 strengthDegrees,
        int vibrato, float randomness, bool fadeOut)
    {
        var t = Make(scene, strengthDegrees, vibrato, randomness, fadeOut);
        t.BeginRotation(transform, duration);
        return t;
    }

    private static ShakeTween Make(Scene scene, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var t = scene.Tweens.Reuse<ShakeTween>(TweenKind.Shake) ?? new ShakeTween(scene);
        t.MakePoints(scene.Random, strength, vibrato, randomness, fadeOut);
        return t;
    }

    private protected override Vector3 Offset(float t)
    {
        var segments = _points.Length - 1;
        var s = Math.Clamp(t, 0f, 1f) * segments;
        var k = Math.Min((int)s, segments - 1);
        return Vector3.Lerp(_points[k], _points[k + 1], s - k);
    }

    /// <summary>The start (zero), the random points, and the start again; the array of the last use is kept when it fits.</summary>
    private void MakePoints(RandomSource random, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var count = Math.Max(1, vibrato);
        var spread = Math.Clamp(randomness, 0f, 180f) * MathUtil.Deg2Rad;
        if (_points.Length != count + 2) _points = new Vector3[count + 2];
        var points = _points;
        points[0] = Vector3.Zero;
        points[count + 1] = Vector3.Zero;
        var direction = random.OnUnitSphere();
        for (var k = 1; k <= count; k++)
        {
            var amplitude = fadeOut ? 1f - (float)(k - 1) / count : 1f;
            points[k] = direction * strength * amplitude;
            var axis = Vector3.Cross(direction, random.OnUnitSphere());
            axis = axis.LengthSquared() < 1e-8f ? Perpendicular(direction) : Vector3.Normalize(axis);
            var turn = Quaternion.CreateFromAxisAngle(axis, random.Range(-spread, spread));
            direction = Vector3.Normalize(Vector3.Transform(-direction, turn));
        }
    }

    private static Vector3 Perpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(v, other));
    }
}

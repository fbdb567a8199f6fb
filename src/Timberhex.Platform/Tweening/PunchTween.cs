using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>
/// A punch: the value swings out along the punch vector and back, <c>vibrato</c> half-swings in all, each smaller
/// than the last, and ends exactly at its start. Elasticity 1 swings as far back past the start as forward; 0 never
/// goes past the start.
/// </summary>
internal sealed class PunchTween : OffsetTween
{
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchTween(Scene scene, object? target, Vector3Access access, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(scene, target, access, duration, snapping: false)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public PunchTween(Scene scene, Transform transform, Vector3 punchDegrees, float duration, int vibrato, float elasticity)
        : base(scene, transform, duration)
    {
        _punch = punchDegrees;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override Vector3 Offset(float t)
    {
        var wave = MathF.Sin(MathF.PI * _vibrato * t);
        if (wave < 0f) wave *= _elasticity;
        return _punch * ((1f - t) * wave);
    }
}

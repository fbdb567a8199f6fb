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
    private Vector3 _punch;
    private int _vibrato;
    private float _elasticity;

    private PunchTween(Scene scene) : base(scene) { }

    internal override TweenKind Kind => TweenKind.Punch;

    public static PunchTween Start(Scene scene, object? target, Vector3Access access, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var t = scene.Tweens.Reuse<PunchTween>(TweenKind.Punch) ?? new PunchTween(scene);
        t._punch = punch;
        t._vibrato = Math.Max(1, vibrato);
        t._elasticity = Math.Clamp(elasticity, 0f, 1f);
        t.BeginVector(target, access, duration, snapping: false);
        return t;
    }

    private protected override Vector3 Offset(float t)
    {
        var wave = MathF.Sin(MathF.PI * _vibrato * t);
        if (wave < 0f) wave *= _elasticity;
        return _punch * ((1f - t) * wave);
    }
}

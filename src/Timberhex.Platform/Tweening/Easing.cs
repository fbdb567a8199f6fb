/*
 * Turns linear progress into eased progress through pure arithmetic, with no state kept between
 * calls. Evaluate settles both ends before it picks a curve, so the formulas only see values
 * strictly between 0 and 1.
 */
namespace Timberhex.Platform.Tweening;

/// <summary>The ease curves: progress in [0, 1] to eased progress (0 at 0 and 1 at 1; the back eases overshoot between).</summary>
public static class Easing
{
    // The usual overshoot of the back eases: about 10 % past the end.
    private const float Overshoot = 1.70158f;
    /// <summary>
    /// The in-out formula halves its result, so it takes a larger constant (about 2.595) to
    /// overshoot by the same 10 % or so.
    /// </summary>
    private const float OvershootInOut = Overshoot * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // NaN included
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: { var u = 1f - t; return 1f - u * u; }
            // The halves meet at 0.5; at t = 0.75 the second gives 1 - 0.5² / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InBack: return (Overshoot + 1f) * t * t * t - Overshoot * t * t;
            case Ease.OutBack:
                {
                    // u runs from -1 to 0, so the square term lifts the curve past 1: about 1.088
                    // at t = 0.5.
                    var u = t - 1f;
                    return 1f + (Overshoot + 1f) * u * u * u + Overshoot * u * u;
                }
            case Ease.InOutBack:
                {
                    var d = 2f * t;
                    if (t < 0.5f) return d * d * ((OvershootInOut + 1f) * d - OvershootInOut) / 2f;
                    var u = d - 2f;
                    return (u * u * ((OvershootInOut + 1f) * u + OvershootInOut) + 2f) / 2f;
                }
            // Reached only for t inside (0, 1); at the ends an undefined ease returns 0 or 1.
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>
    /// Needs n of at least 1: n = 0 would return x, not 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }
}

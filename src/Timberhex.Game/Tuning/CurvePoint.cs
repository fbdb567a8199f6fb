namespace Timberhex.Game.Tuning;

/// <summary>An amount at one level; the levels between two points are on a straight segment.</summary>
public readonly record struct CurvePoint(int Level, float Amount)
{
    /// <summary>The amount at <paramref name="level"/> on the straight segments through <paramref name="points"/>: the first before them, the last after.</summary>
    public static float At(IReadOnlyList<CurvePoint> points, int level)
    {
        if (points.Count == 0) return 0f;
        if (level <= points[0].Level) return points[0].Amount;
        for (var i = 1; i < points.Count; i++)
        {
            var b = points[i];
            if (level > b.Level) continue;
            var a = points[i - 1];
            return a.Amount + (b.Amount - a.Amount) * (float)((level - a.Level) / (double)(b.Level - a.Level));
        }
        return points[^1].Amount;
    }
}

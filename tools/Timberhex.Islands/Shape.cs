using System.Numerics;

namespace Timberhex.Islands;

/// <summary>
/// An outline as a signed distance (negative on land) in world units, drawn from a kind and a seed. Its size
/// is one number, <c>scale</c>, that the tool searches for the island's tile count; a noisy coast is added by
/// the caller. Outlines lean tall rather than wide, to fit a portrait screen.
/// </summary>
internal sealed class Shape
{
    private readonly ShapeKind _kind;
    private readonly float[] _p;
    private readonly float _turn;

    public Shape(ShapeKind kind, Random random)
    {
        _kind = kind;
        _p = new float[8];
        for (var i = 0; i < _p.Length; i++) _p[i] = (float)random.NextDouble();
        // Mostly upright; now and then leaning or lying, so a few islands are wide.
        _turn = (float)((random.NextDouble() - 0.5) * 0.9 + (random.Next(6) == 0 ? Math.PI / 2 : 0));
    }

    /// <summary>Where the shop should stand, as a point of the outline (it takes the nearest place that fits).</summary>
    public Vector2 ShopHint(float s)
    {
        var p = _p;
        Vector2 local = _kind switch
        {
            ShapeKind.Bay => new Vector2(0f, -0.25f * s),
            ShapeKind.Peninsula => new Vector2(0f, 0.2f * s),
            ShapeKind.Lake => new Vector2(0f, -0.95f * s),
            ShapeKind.Twins => new Vector2(0f, -1.25f * s),
            ShapeKind.Triplets => new Vector2(-0.6f * s, -0.8f * s),
            ShapeKind.Long => new Vector2(0f, (p[3] - 0.5f) * 1.6f * s),
            ShapeKind.Ring => new Vector2(0f, -1.0f * s),
            ShapeKind.Horseshoe => new Vector2(-0.9f * s, 0f),
            ShapeKind.Inlet => new Vector2(0.45f * s, -0.2f * s),
            ShapeKind.Star => new Vector2(0.35f * s, 0.2f * s),
            ShapeKind.Bean => new Vector2(-0.4f * s, -0.4f * s),
            _ => new Vector2(0f, -0.85f * s),
        };
        return Rotate(local, _turn);
    }

    /// <summary>The signed distance at a world point for the size <paramref name="s"/>.</summary>
    public float At(Vector2 world, float s)
    {
        var q = Rotate(world, -_turn);
        var p = _p;
        switch (_kind)
        {
            case ShapeKind.Bay:
                {
                    // A round island with a wide bite out of one side: a sheltered bay, the shop on its shore.
                    var body = Ellipse(q, new Vector2(0.85f + 0.2f * p[0], 1.1f + 0.2f * p[1]) * s);
                    var bite = Circle(q - new Vector2((p[2] - 0.5f) * 0.5f * s, 0.75f * s), (0.5f + 0.15f * p[3]) * s);
                    return MathF.Max(body, -bite);
                }
            case ShapeKind.Peninsula:
                {
                    var body = Ellipse(q - new Vector2(0f, 0.35f * s), new Vector2(0.8f + 0.2f * p[0], 0.8f + 0.15f * p[1]) * s);
                    var side = p[2] < 0.5f ? -1f : 1f;
                    var tip = new Vector2(side * (0.5f + 0.4f * p[3]) * s, -1.45f * s);
                    var arm = Capsule(q, new Vector2(0f, -0.2f * s), tip, (0.22f + 0.08f * p[4]) * s);
                    return MathF.Min(body, arm);
                }
            case ShapeKind.Lake:
                {
                    var body = Ellipse(q, new Vector2(0.95f + 0.15f * p[0], 1.25f + 0.2f * p[1]) * s);
                    var lake = Ellipse(q - new Vector2((p[2] - 0.5f) * 0.3f * s, 0.25f * s), new Vector2(0.38f + 0.1f * p[3], 0.45f + 0.1f * p[4]) * s);
                    return MathF.Max(body, -lake);
                }
            case ShapeKind.Twins:
                {
                    var a = Circle(q - new Vector2(0.1f * (p[0] - 0.5f) * s, -1.0f * s), (0.7f + 0.1f * p[1]) * s);
                    var b = Circle(q - new Vector2(0.3f * (p[2] - 0.5f) * s, 1.0f * s), (0.62f + 0.12f * p[3]) * s);
                    var strip = Capsule(q, new Vector2(0f, -0.5f * s), new Vector2(0f, 0.5f * s), 0.16f * s + 0.5f);
                    return MathF.Min(MathF.Min(a, b), strip);
                }
            case ShapeKind.Triplets:
                {
                    var a = new Vector2(-0.6f * s, -0.9f * s);
                    var b = new Vector2((0.55f + 0.2f * p[0]) * s, (-0.2f + 0.3f * p[1]) * s);
                    var c = new Vector2((-0.3f + 0.4f * p[2]) * s, 1.05f * s);
                    var r = 0.5f * s;
                    var land = MathF.Min(MathF.Min(Circle(q - a, r), Circle(q - b, r * (0.85f + 0.2f * p[3]))), Circle(q - c, r * (0.9f + 0.2f * p[4])));
                    var strips = MathF.Min(Capsule(q, a, b, 0.5f + 0.06f * s), Capsule(q, b, c, 0.5f + 0.06f * s));
                    return MathF.Min(land, strips);
                }
            case ShapeKind.Long:
                {
                    // A long, narrow island winding up the screen.
                    var bend = (p[0] - 0.5f) * 0.9f * s;
                    var width = (0.32f + 0.08f * p[1]) * s;
                    var d = float.MaxValue;
                    var prev = new Vector2(0f, -1.8f * s);
                    for (var i = 1; i <= 6; i++)
                    {
                        var t = i / 6f;
                        var next = new Vector2(bend * MathF.Sin(t * MathF.PI * (1.2f + p[2])), (-1.8f + 3.6f * t) * s);
                        d = MathF.Min(d, Capsule(q, prev, next, width * (0.8f + 0.4f * MathF.Sin(t * 5f + p[3] * 6f) * 0.5f)));
                        prev = next;
                    }
                    return d;
                }
            case ShapeKind.Ring:
                {
                    // An atoll: a ring of land round a lagoon.
                    var e = Ellipse(q, new Vector2(0.95f + 0.1f * p[0], 1.2f + 0.15f * p[1]) * s);
                    var inner = Ellipse(q, new Vector2(0.95f + 0.1f * p[0], 1.2f + 0.15f * p[1]) * s - new Vector2(0.42f * s + 0.6f));
                    return MathF.Max(e, -inner);
                }
            case ShapeKind.Horseshoe:
                {
                    var e = Ellipse(q, new Vector2(1.0f + 0.1f * p[0], 1.2f + 0.1f * p[1]) * s);
                    var inner = Ellipse(q, new Vector2(1.0f + 0.1f * p[0], 1.2f + 0.1f * p[1]) * s - new Vector2(0.45f * s + 0.6f));
                    var gap = Capsule(q, new Vector2(0.2f * s, 0f), new Vector2(1.6f * s, (p[2] - 0.5f) * 0.6f * s), (0.3f + 0.1f * p[3]) * s);
                    return MathF.Max(MathF.Max(e, -inner), -gap);
                }
            case ShapeKind.Inlet:
                {
                    // A fjord cutting deep into the land from one side.
                    var body = Ellipse(q, new Vector2(0.95f + 0.15f * p[0], 1.2f + 0.2f * p[1]) * s);
                    var side = p[2] < 0.5f ? -1f : 1f;
                    var channel = Capsule(q, new Vector2(side * 1.3f * s, (p[3] - 0.5f) * 0.6f * s), new Vector2(side * 0.05f * s, (p[4] - 0.3f) * 0.8f * s), 0.17f * s + 0.35f);
                    return MathF.Max(body, -channel);
                }
            case ShapeKind.Star:
                {
                    var arms = 3 + (int)(p[0] * 2.99f);
                    var d = Circle(q, 0.55f * s);
                    for (var i = 0; i < arms; i++)
                    {
                        var a = p[1] * 6.28f + i * 6.283f / arms;
                        var tip = new Vector2(MathF.Cos(a) * 0.9f, MathF.Sin(a) * 1.35f) * s;
                        d = MathF.Min(d, Capsule(q, Vector2.Zero, tip, (0.25f + 0.08f * p[2]) * s));
                    }
                    return d;
                }
            case ShapeKind.Bean:
                {
                    var a = Circle(q - new Vector2(-0.35f * s, -0.55f * s), (0.7f + 0.1f * p[0]) * s);
                    var b = Circle(q - new Vector2(0.3f * s, 0.6f * s), (0.65f + 0.12f * p[1]) * s);
                    var dent = Circle(q - new Vector2(0.95f * s, -0.35f * s), (0.45f + 0.1f * p[2]) * s);
                    return MathF.Max(MathF.Min(a, b), -dent);
                }
            default:
                {
                    // A chain of three small islands joined by sandbars, up the screen, close enough that a crew
                    // working both ends still fits the screen.
                    var d = float.MaxValue;
                    var prev = Vector2.Zero;
                    for (var i = 0; i < 3; i++)
                    {
                        var c = new Vector2(((i % 2 == 0 ? -1 : 1) * (0.2f + 0.2f * p[i])) * s, (-0.85f + 0.85f * i) * s);
                        d = MathF.Min(d, Circle(q - c, (0.5f + 0.1f * p[i + 4]) * s));
                        if (i > 0) d = MathF.Min(d, Capsule(q, prev, c, 0.5f + 0.04f * s));
                        prev = c;
                    }
                    return d;
                }
        }
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static float Circle(Vector2 q, float r) => q.Length() - r;

    // Not an exact distance, but it grows like one near the coast, which is all the coast's noise needs.
    private static float Ellipse(Vector2 q, Vector2 half)
    {
        half = Vector2.Max(half, new Vector2(0.3f));
        return (new Vector2(q.X / half.X, q.Y / half.Y).Length() - 1f) * MathF.Min(half.X, half.Y);
    }

    private static float Capsule(Vector2 q, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return (q - (a + ab * t)).Length() - r;
    }
}

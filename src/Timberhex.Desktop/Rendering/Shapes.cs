using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>Flat 2D shapes for the interface, laid out in a <see cref="Frame"/> and drawn through rlgl's batch.</summary>
public static class Shapes
{
    private const int CornerSegments = 6;

    /// <summary>A rectangle at (x, y) of the frame, w by h pixels, with corners rounded by <paramref name="radius"/> pixels.</summary>
    public static void RoundedRect(in Frame frame, float x, float y, float w, float h, float radius, Color color)
    {
        if (w <= 0 || h <= 0) return;
        var r = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        if (r < 0.5f)
        {
            Tri(frame, x, y, x, y + h, x + w, y + h);
            Tri(frame, x, y, x + w, y + h, x + w, y);
        }
        else
        {
            var cx = x + w * 0.5f;
            var cy = y + h * 0.5f;
            // A fan from the middle round the four arcs: top-right, top-left, bottom-left, bottom-right.
            float px = 0, py = 0;
            var first = true;
            for (var corner = 0; corner < 4; corner++)
            {
                var (ax, ay) = corner switch
                {
                    0 => (x + w - r, y + h - r),
                    1 => (x + r, y + h - r),
                    2 => (x + r, y + r),
                    _ => (x + w - r, y + r),
                };
                for (var s = 0; s <= CornerSegments; s++)
                {
                    var angle = (corner * 90f + s * 90f / CornerSegments) * (MathF.PI / 180f);
                    var (sin, cos) = MathF.SinCos(angle);
                    var qx = ax + cos * r;
                    var qy = ay + sin * r;
                    if (!first) Tri(frame, cx, cy, px, py, qx, qy);
                    first = false;
                    px = qx;
                    py = qy;
                }
            }
            Tri(frame, cx, cy, px, py, x + w, y + h - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A filled circle (or ellipse, in a non-square frame) at (cx, cy) of the frame.</summary>
    public static void Disc(in Frame frame, float cx, float cy, float rx, float ry, Color color, int segments = 28)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i * 2f * MathF.PI / segments);
            var (s1, c1) = MathF.SinCos((i + 1) * 2f * MathF.PI / segments);
            Tri(frame, cx, cy, cx + c0 * rx, cy + s0 * ry, cx + c1 * rx, cy + s1 * ry);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A ring between two radii at (cx, cy) of the frame.</summary>
    public static void Ring(in Frame frame, float cx, float cy, float outer, float inner, Color color, int segments = 32)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i * 2f * MathF.PI / segments);
            var (s1, c1) = MathF.SinCos((i + 1) * 2f * MathF.PI / segments);
            Tri(frame, cx + c0 * inner, cy + s0 * inner, cx + c0 * outer, cy + s0 * outer, cx + c1 * outer, cy + s1 * outer);
            Tri(frame, cx + c0 * inner, cy + s0 * inner, cx + c1 * outer, cy + s1 * outer, cx + c1 * inner, cy + s1 * inner);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A convex polygon given as (x, y) pairs in the frame's unit square, scaled to the frame.</summary>
    public static void Polygon(in Frame frame, ReadOnlySpan<float> unitPoints, Color color)
    {
        var n = unitPoints.Length / 2;
        if (n < 3) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float w = frame.Width, h = frame.Height;
        for (var i = 1; i < n - 1; i++)
            Tri(frame, unitPoints[0] * w, unitPoints[1] * h, unitPoints[i * 2] * w, unitPoints[i * 2 + 1] * h, unitPoints[i * 2 + 2] * w, unitPoints[i * 2 + 3] * h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Tri(in Frame frame, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var a = frame.ToRaylib(ax, ay);
        var b = frame.ToRaylib(bx, by);
        var c = frame.ToRaylib(cx, cy);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
    }
}

using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>Flat 2D shapes for the interface, laid out in a <see cref="Frame"/> and drawn through rlgl's batch.</summary>
public static class Shapes
{
    private const int CornerSegments = 6;

    /// <summary>Width in pixels of the soft rim round a rounded rectangle, so its edge does not step.</summary>
    private const float Feather = 1f;

    /// <summary>
    /// A rectangle at (x, y) of the frame, w by h pixels, with corners rounded by <paramref name="radius"/> pixels,
    /// and a one-pixel rim that fades out round it: the interface is drawn after the world's edge smoothing,
    /// so its shapes smooth their own edges.
    /// </summary>
    public static void RoundedRect(in Frame frame, float x, float y, float w, float h, float radius, Color color)
    {
        if (w <= 0 || h <= 0) return;
        var r = MathF.Max(0f, MathF.Min(radius, MathF.Min(w, h) * 0.5f));
        var segments = r < 0.5f ? 1 : CornerSegments;
        var cx = x + w * 0.5f;
        var cy = y + h * 0.5f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        // Round the four arcs (top-right, top-left, bottom-left, bottom-right): a fan from the middle, and a
        // fading strip outside each step of the edge.
        float px = 0, py = 0, pnx = 0, pny = 0;
        var first = true;
        float fx = 0, fy = 0, fnx = 0, fny = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var (ax, ay) = corner switch
            {
                0 => (x + w - r, y + h - r),
                1 => (x + r, y + h - r),
                2 => (x + r, y + r),
                _ => (x + w - r, y + r),
            };
            for (var s = 0; s <= segments; s++)
            {
                var angle = (corner * 90f + s * 90f / segments) * (MathF.PI / 180f);
                var (sin, cos) = MathF.SinCos(angle);
                var qx = ax + cos * r;
                var qy = ay + sin * r;
                if (first)
                {
                    (fx, fy, fnx, fny) = (qx, qy, cos, sin);
                    first = false;
                }
                else Step(frame, color, cx, cy, px, py, pnx, pny, qx, qy, cos, sin);
                (px, py, pnx, pny) = (qx, qy, cos, sin);
            }
        }
        Step(frame, color, cx, cy, px, py, pnx, pny, fx, fy, fnx, fny);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One step of a rounded rectangle's edge, from p to q: its slice of the fill and of the fading rim.</summary>
    private static void Step(in Frame frame, Color color, float cx, float cy, float px, float py, float pnx, float pny, float qx, float qy, float qnx, float qny)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Tri(frame, cx, cy, px, py, qx, qy);
        var p = frame.ToRaylib(px, py);
        var q = frame.ToRaylib(qx, qy);
        var po = frame.ToRaylib(px + pnx * Feather, py + pny * Feather);
        var qo = frame.ToRaylib(qx + qnx * Feather, qy + qny * Feather);
        Vertex(p, color, color.A);
        Vertex(po, color, 0);
        Vertex(qo, color, 0);
        Vertex(p, color, color.A);
        Vertex(qo, color, 0);
        Vertex(q, color, color.A);
    }

    private static void Vertex(System.Numerics.Vector2 at, Color color, byte alpha)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, alpha);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    /// <summary>A filled circle (or ellipse, in a non-square frame) at (cx, cy) of the frame, with a soft one-pixel rim.</summary>
    public static void Disc(in Frame frame, float cx, float cy, float rx, float ry, Color color, int segments = 28)
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(i * 2f * MathF.PI / segments);
            var (s1, c1) = MathF.SinCos((i + 1) * 2f * MathF.PI / segments);
            Step(frame, color, cx, cy, cx + c0 * rx, cy + s0 * ry, c0, s0, cx + c1 * rx, cy + s1 * ry, c1, s1);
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

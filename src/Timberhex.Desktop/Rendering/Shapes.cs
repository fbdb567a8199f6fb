using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// Flat 2D shapes for the interface, laid out in a <see cref="Frame"/> and drawn through rlgl's batch. Round
/// edges come from one texture of a smooth-edged disc: a disc is one textured quad and a rounded rectangle nine
/// (its corners the disc's quarters, its sides the disc's edge stretched), where cutting them into triangles
/// fine enough to look round cost a software renderer far more, per triangle, than the pixels they cover.
/// </summary>
internal sealed class Shapes : IDisposable
{
    private const int CornerSegments = 6;
    /// <summary>Half the disc texture's side, and the disc's radius in it (its edge fades over the texel past it).</summary>
    private const int DiscHalf = 64;
    private const float DiscRadius = 60f;
    /// <summary>How much wider than the disc the texture is: a quad this much larger than a shape holds its soft edge.</summary>
    private const float DiscReach = DiscHalf / DiscRadius;

    private readonly Texture2D _disc = SoftTextures.Disc(DiscHalf * 2, DiscRadius);

    /// <summary>Width in pixels of the soft rim round a rounded rectangle, so its edge does not step.</summary>
    private const float Feather = 1f;

    /// <summary>
    /// A rectangle at (x, y) of the frame, w by h pixels, with corners rounded by <paramref name="radius"/> pixels,
    /// and a one-pixel rim that fades out round it: the interface is drawn after the world's edge smoothing,
    /// so its shapes smooth their own edges.
    /// </summary>
    public void RoundedRect(in Frame frame, float x, float y, float w, float h, float radius, Color color)
    {
        if (w <= 0 || h <= 0) return;
        var r = MathF.Max(0f, MathF.Min(radius, MathF.Min(w, h) * 0.5f));
        if (r >= 1f)
        {
            NineSlice(frame, x, y, w, h, r, color);
            return;
        }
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
    public void Disc(in Frame frame, float cx, float cy, float rx, float ry, Color color)
    {
        if (rx <= 0 || ry <= 0) return;
        // Half-covered half a pixel out, as the edges of the other shapes are (their rim fades over the pixel outside).
        rx += Feather * 0.5f;
        ry += Feather * 0.5f;
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        TexturedQuad(frame, cx - rx * DiscReach, cy - ry * DiscReach, cx + rx * DiscReach, cy + ry * DiscReach, 0f, 0f, 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A rounded rectangle as a three-by-three grid of quads over the disc texture: the corners its quarters
    /// (the disc's radius the corner's), the sides its edge stretched along them, the middle its solid centre.
    /// </summary>
    private void NineSlice(in Frame frame, float x, float y, float w, float h, float r, Color color)
    {
        // Half-covered half a pixel out, as the straight-cornered shapes' fading rim is.
        var grow = Feather * 0.5f;
        (x, y, w, h, r) = (x - grow, y - grow, w + 2f * grow, h + 2f * grow, r + grow);
        var reach = r * DiscReach;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        (xs[0], xs[1], xs[2], xs[3]) = (x + r - reach, x + r, x + w - r, x + w - r + reach);
        (ys[0], ys[1], ys[2], ys[3]) = (y + r - reach, y + r, y + h - r, y + h - r + reach);
        Rlgl.SetTexture(_disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                // The middle row and column are empty where the arcs meet (a circle, a pill's ends).
                if (xs[i + 1] - xs[i] < 1e-4f || ys[j + 1] - ys[j] < 1e-4f) continue;
                TexturedQuad(frame, xs[i], ys[j], xs[i + 1], ys[j + 1], GridUv(i), GridUv(j), GridUv(i + 1), GridUv(j + 1));
            }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The texture coordinate of grid line i of a nine-slice: the texture's edge, its middle twice, its other edge.</summary>
    private static float GridUv(int i) => i == 0 ? 0f : i == 3 ? 1f : 0.5f;

    /// <summary>The frame's rectangle (x0, y0)-(x1, y1) showing the texture's (u0, v0)-(u1, v1).</summary>
    private static void TexturedQuad(in Frame frame, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var a = frame.ToRaylib(x0, y0);
        var b = frame.ToRaylib(x0, y1);
        var c = frame.ToRaylib(x1, y1);
        var d = frame.ToRaylib(x1, y0);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(d.X, d.Y);
    }

    /// <summary>A ring between two radii at (cx, cy) of the frame.</summary>
    public void Ring(in Frame frame, float cx, float cy, float outer, float inner, Color color, int segments = 32)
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
    public void Polygon(in Frame frame, ReadOnlySpan<float> unitPoints, Color color)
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

    public void Dispose() => Raylib.UnloadTexture(_disc);
}

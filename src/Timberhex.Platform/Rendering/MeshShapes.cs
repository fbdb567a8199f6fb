using System.Globalization;
using System.Numerics;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// Low-poly, flat-shaded primitives; each call builds a fresh mesh (use <see cref="MeshLibrary"/> to share them).
/// Round shapes put their first corner on +X and go round towards +Z. Standing shapes (prism, cylinder, cone,
/// capsule) rise along +Y from <c>bottomY</c>; the box and the sphere are centred.
/// </summary>
public static class MeshShapes
{
    /// <summary>A hexagonal prism with corners on ±X (at 0°, 60°, …, 300° from +X towards +Z).</summary>
    public static Mesh HexPrism(float circumradius = 1f, float height = 1f, float bottomY = 0f) =>
        Prism(6, circumradius, height, bottomY, Name("HexPrism", circumradius, height, bottomY));

    /// <summary>A cylinder with <paramref name="segments"/> flat sides.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12, float bottomY = 0f) =>
        Prism(segments, radius, height, bottomY, Name("Cylinder", radius, height, bottomY, segments));

    private static Mesh Prism(int segments, float radius, float height, float bottomY, string name)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A prism needs at least 3 sides.");
        var b = new MeshBuilder();
        var top = bottomY + height;
        Span<Vector3> bottomRing = segments <= 64 ? stackalloc Vector3[segments] : new Vector3[segments];
        Span<Vector3> topRing = segments <= 64 ? stackalloc Vector3[segments] : new Vector3[segments];
        for (var k = 0; k < segments; k++)
        {
            var (s, c) = MathF.SinCos(2f * MathF.PI * k / segments);
            bottomRing[k] = new Vector3(radius * c, bottomY, radius * s);
            topRing[k] = new Vector3(radius * c, top, radius * s);
        }
        b.AddPolygon(topRing, Vector3.UnitY);
        b.AddPolygon(bottomRing, -Vector3.UnitY);
        for (var k = 0; k < segments; k++)
        {
            var n = (k + 1) % segments;
            var (s, c) = MathF.SinCos(2f * MathF.PI * (k + 0.5f) / segments);
            Span<Vector3> side = [bottomRing[k], bottomRing[n], topRing[n], topRing[k]];
            b.AddPolygon(side, new Vector3(c, 0f, s));
        }
        return b.Build(name);
    }

    public static Mesh Box(Vector3 size) => Box(size, Vector3.Zero);

    public static Mesh Box(Vector3 size, Vector3 center)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Span<Vector3> face = stackalloc Vector3[4];
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                // The two axes spanning the face, and the face's outward direction.
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = center + n * Component(h, axis);
                var du = u * Component(h, (axis + 1) % 3);
                var dv = v * Component(h, (axis + 2) % 3);
                face[0] = c - du - dv;
                face[1] = c + du - dv;
                face[2] = c + du + dv;
                face[3] = c - du + dv;
                b.AddPolygon(face, n);
            }
        }
        return b.Build(Name("Box", size.X, size.Y, size.Z));
    }

    /// <summary>A cone with its base disc at <paramref name="bottomY"/> and its apex above the centre.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 12, float bottomY = 0f)
    {
        Span<Vector2> profile = [new(0f, bottomY), new(radius, bottomY), new(0f, bottomY + height)];
        return Lathe(profile, segments, Name("Cone", radius, height, bottomY, segments));
    }

    /// <summary>
    /// A capsule of total height <paramref name="height"/> (at least 2 × radius), with <paramref name="rings"/> bands
    /// per cap, or <paramref name="topRings"/> on the top one when given (an end hidden inside something needs no roundness).
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int rings = 3, float bottomY = 0f, int topRings = 0)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(topRings);
        var top = topRings == 0 ? rings : topRings;
        height = MathF.Max(height, 2f * radius);
        var profile = new Vector2[rings + top + 2];
        var lowCentre = bottomY + radius;
        var highCentre = bottomY + height - radius;
        var i = 0;
        for (var r = 0; r <= rings; r++)
        {
            // From the bottom pole up to the equator of the lower cap.
            var a = -MathF.PI / 2f + MathF.PI / 2f * r / rings;
            profile[i++] = new Vector2(radius * MathF.Cos(a), lowCentre + radius * MathF.Sin(a));
        }
        for (var r = 0; r <= top; r++)
        {
            var a = MathF.PI / 2f * r / top;
            profile[i++] = new Vector2(radius * MathF.Cos(a), highCentre + radius * MathF.Sin(a));
        }
        profile[0].X = 0f;
        profile[^1].X = 0f;
        var name = top == rings ? Name("Capsule", radius, height, bottomY, segments, rings) : Name("Capsule", radius, height, bottomY, segments, rings, top);
        return Lathe(profile, segments, name);
    }

    /// <summary>An icosphere centred on the origin; <paramref name="subdivisions"/> 0 is the icosahedron (20 faces), each step quadruples.</summary>
    public static Mesh Sphere(float radius = 0.5f, int subdivisions = 1)
    {
        if (subdivisions is < 0 or > 5) throw new ArgumentOutOfRangeException(nameof(subdivisions), "0 to 5 subdivisions.");
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] p =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        int[] faces =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var b = new MeshBuilder();
        for (var f = 0; f < faces.Length; f += 3)
            Subdivide(b, Vector3.Normalize(p[faces[f]]), Vector3.Normalize(p[faces[f + 1]]), Vector3.Normalize(p[faces[f + 2]]), subdivisions, radius);
        return b.Build(Name("Sphere", radius, subdivisions));
    }

    private static void Subdivide(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, int depth, float radius)
    {
        if (depth == 0)
        {
            Span<Vector3> tri = [a * radius, c * radius, d * radius];
            b.AddPolygon(tri, a + c + d);
            return;
        }
        var ac = Vector3.Normalize(a + c);
        var cd = Vector3.Normalize(c + d);
        var da = Vector3.Normalize(d + a);
        Subdivide(b, a, ac, da, depth - 1, radius);
        Subdivide(b, ac, c, cd, depth - 1, radius);
        Subdivide(b, da, cd, d, depth - 1, radius);
        Subdivide(b, ac, cd, da, depth - 1, radius);
    }

    /// <summary>
    /// A flat plane of <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells centred on the origin, facing +Y,
    /// two triangles per cell with alternating diagonals. No vertex is shared between triangles, so the surface
    /// stays faceted when its vertices are moved (a low-poly sea).
    /// </summary>
    public static Mesh Grid(float sizeX, float sizeZ, int cellsX, int cellsZ)
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), "At least one cell each way.");
        var b = new MeshBuilder();
        var x0 = -sizeX / 2f;
        var z0 = -sizeZ / 2f;
        var dx = sizeX / cellsX;
        var dz = sizeZ / cellsZ;
        for (var j = 0; j < cellsZ; j++)
        {
            for (var i = 0; i < cellsX; i++)
            {
                var p00 = new Vector3(x0 + i * dx, 0f, z0 + j * dz);
                var p10 = p00 + new Vector3(dx, 0f, 0f);
                var p01 = p00 + new Vector3(0f, 0f, dz);
                var p11 = p00 + new Vector3(dx, 0f, dz);
                if (((i + j) & 1) == 0)
                {
                    AddUp(b, p00, p01, p11);
                    AddUp(b, p00, p11, p10);
                }
                else
                {
                    AddUp(b, p00, p01, p10);
                    AddUp(b, p10, p01, p11);
                }
            }
        }
        return b.Build(Name("Grid", sizeX, sizeZ, cellsX, cellsZ));
    }

    private static void AddUp(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r)
    {
        Span<Vector3> tri = [p, q, r];
        b.AddPolygon(tri, Vector3.UnitY);
    }

    /// <summary>
    /// Revolves a profile (X = radius, Y = height, listed from bottom to top) about the Y axis; every band of
    /// every segment is one flat face. Profile points with radius 0 close the shape at a pole.
    /// </summary>
    private static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments, string name)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "At least 3 segments.");
        var b = new MeshBuilder();
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var lo = profile[i];
            var hi = profile[i + 1];
            var d = hi - lo;
            var outward2 = new Vector2(d.Y, -d.X);
            for (var k = 0; k < segments; k++)
            {
                var (s0, c0) = MathF.SinCos(2f * MathF.PI * k / segments);
                var (s1, c1) = MathF.SinCos(2f * MathF.PI * (k + 1) / segments);
                var (sm, cm) = MathF.SinCos(2f * MathF.PI * (k + 0.5f) / segments);
                var n = 0;
                quad[n++] = new Vector3(lo.X * c0, lo.Y, lo.X * s0);
                if (lo.X > 0f) quad[n++] = new Vector3(lo.X * c1, lo.Y, lo.X * s1);
                quad[n++] = new Vector3(hi.X * c1, hi.Y, hi.X * s1);
                if (hi.X > 0f) quad[n++] = new Vector3(hi.X * c0, hi.Y, hi.X * s0);
                b.AddPolygon(quad[..n], new Vector3(outward2.X * cm, outward2.Y, outward2.X * sm));
            }
        }
        return b.Build(name);
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static string Name(string kind, params ReadOnlySpan<float> values)
    {
        var parts = new string[values.Length];
        for (var i = 0; i < values.Length; i++) parts[i] = values[i].ToString("0.###", CultureInfo.InvariantCulture);
        return $"{kind}({string.Join(", ", parts)})";
    }
}

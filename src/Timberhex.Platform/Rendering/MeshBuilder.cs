using System.Numerics;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// Collects flat-shaded faces and makes a <see cref="Mesh"/>. Every face gets its own vertices carrying the
/// face normal. Corners are given clockwise seen from the front (outward normal = Cross(b − a, c − a)).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
    {
        Span<Vector3> corners = [a, b, c];
        return AddPolygon(corners, color);
    }

    /// <summary>A planar convex polygon, fanned from its first corner; degenerate polygons add nothing.</summary>
    public MeshBuilder AddPolygon(ReadOnlySpan<Vector3> corners, Color? color = null)
    {
        if (corners.Length < 3) return this;
        var n = NewellNormal(corners);
        var len = n.Length();
        if (len < 1e-12f) return this;
        n /= len;

        var first = _vertices.Count;
        var c = color ?? Color.White;
        _hasColors |= color.HasValue;
        foreach (var p in corners)
        {
            _vertices.Add(p);
            _normals.Add(n);
            _colors.Add(c);
        }
        for (var i = 1; i < corners.Length - 1; i++)
        {
            _indices.Add(first);
            _indices.Add(first + i);
            _indices.Add(first + i + 1);
        }
        return this;
    }

    /// <summary>A planar convex polygon with its corners in either order, wound so that its front faces <paramref name="facing"/>.</summary>
    public MeshBuilder AddPolygon(ReadOnlySpan<Vector3> corners, Vector3 facing, Color? color = null)
    {
        if (corners.Length < 3) return this;
        if (Vector3.Dot(NewellNormal(corners), facing) >= 0) return AddPolygon(corners, color);
        Span<Vector3> reversed = corners.Length <= 32 ? stackalloc Vector3[corners.Length] : new Vector3[corners.Length];
        for (var i = 0; i < corners.Length; i++) reversed[i] = corners[corners.Length - 1 - i];
        return AddPolygon(reversed, color);
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/> carried by <paramref name="transform"/> (row-vector convention).</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            Color? color = mesh.Colors is null ? tint : mesh.Colors[idx[t]] * (tint ?? Color.White);
            AddTriangle(Vector3.Transform(v[idx[t]], transform), Vector3.Transform(v[idx[t + 1]], transform), Vector3.Transform(v[idx[t + 2]], transform), color);
        }
        return this;
    }

    /// <summary>Newell's method: a robust normal for a whole polygon, whatever corner is degenerate; it points along Cross(b − a, c − a).</summary>
    private static Vector3 NewellNormal(ReadOnlySpan<Vector3> corners)
    {
        var n = Vector3.Zero;
        for (var i = 0; i < corners.Length; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % corners.Length];
            n += new Vector3((p.Y - q.Y) * (p.Z + q.Z), (p.Z - q.Z) * (p.X + q.X), (p.X - q.X) * (p.Y + q.Y));
        }
        return n;
    }

    public Mesh Build(string name) =>
        new(name, _vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _hasColors ? _colors.ToArray() : null);
}

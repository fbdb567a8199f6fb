using System.Numerics;
using Timberhex.Platform.Geometry;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// Triangle geometry built on the CPU, so the game's rules can read it (bounds) and tests run without a GPU.
/// <para>
/// Identity: a mesh is shared by reference. The program uploads each <see cref="Mesh"/> object once (key its GPU
/// copy by the reference) and uploads again when <see cref="Version"/> changes.
/// </para>
/// <para>
/// Triangles are index triples into <see cref="Vertices"/>. Winding: the front face of triangle (a, b, c) is the
/// side its outward normal Cross(b − a, c − a) points to; seen from the front the corners run clockwise (the
/// left-handed convention of the scene). Flat shading comes from the data: a vertex is shared only by triangles
/// of one planar face, so every vertex normal is its face's normal.
/// </para>
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed.", nameof(normals));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex is needed.", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in triples.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    /// <summary>Positions in the mesh's own coordinates. Editable in place; call <see cref="MarkChanged"/> after.</summary>
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    /// <summary>Per-vertex colours multiplied with the material colour, or null (white).</summary>
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around the vertices in the mesh's own, unscaled coordinates.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Increases on every <see cref="MarkChanged"/>: the program re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(Vertices);

    /// <summary>Sets every vertex normal to the normal of the (last) triangle using it; right for flat-shaded data.</summary>
    public void RecalculateFlatNormals()
    {
        var v = Vertices;
        var idx = Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var n = Vector3.Cross(v[idx[t + 1]] - a, v[idx[t + 2]] - a);
            var len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            Normals[idx[t]] = n;
            Normals[idx[t + 1]] = n;
            Normals[idx[t + 2]] = n;
        }
    }

    /// <summary>Announces an in-place edit of the arrays: refreshes the bounds and bumps <see cref="Version"/>.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

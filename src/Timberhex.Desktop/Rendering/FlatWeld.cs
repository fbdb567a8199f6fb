using System.Numerics;
using PlatformMesh = Timberhex.Platform.Rendering.Mesh;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The GPU layout of a flat-shaded mesh with far fewer vertices and the same picture. The shaders hand a
/// face's colour on unblended (<c>flat</c>): the GPU takes it from each triangle's last vertex alone. So only
/// that vertex must carry the face's normal and colour, and the other two corners may be any vertex at the
/// same place, another face's among them. A face's triangles share one such vertex where they can (a polygon's
/// fan all end on its first corner), and every corner reuses a vertex already standing at its place: a
/// ball of 80 faces goes up with about 80 vertices instead of 240, and a software renderer shades each vertex
/// once per instance however many triangles use it.
/// </summary>
internal static class FlatWeld
{
    /// <summary>
    /// For each GPU vertex the source vertex it copies, and the triangles as indices into those (each triangle's
    /// last one carrying its face); null when the mesh is not flat (a triangle's corners differ in normal or
    /// colour), and so must keep its own vertices.
    /// </summary>
    public static (int[] Source, int[] Indices)? Build(PlatformMesh mesh)
    {
        var idx = mesh.Indices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (var t = 0; t < idx.Length; t += 3)
        {
            if (normals[idx[t]] != normals[idx[t + 1]] || normals[idx[t]] != normals[idx[t + 2]]) return null;
            if (colors is not null && (colors[idx[t]] != colors[idx[t + 1]] || colors[idx[t]] != colors[idx[t + 2]])) return null;
        }

        var places = new Dictionary<Vector3, int>();
        var placeOf = new int[mesh.VertexCount];
        for (var i = 0; i < placeOf.Length; i++)
        {
            if (!places.TryGetValue(mesh.Vertices[i], out var place))
            {
                place = places.Count;
                places.Add(mesh.Vertices[i], place);
            }
            placeOf[i] = place;
        }
        // The first vertex standing at each place, and the vertex carrying each face look at each place.
        var anyAt = new int[places.Count];
        Array.Fill(anyAt, -1);
        var faceAt = new Dictionary<(int Place, Vector3 Normal, Platform.Rendering.Color Color), int>();
        var source = new List<int>(mesh.VertexCount);
        var indices = new int[idx.Length];
        // Corners tried in this order for the carrying vertex: the first is a fan's apex, the last shared with the next triangle of the fan.
        ReadOnlySpan<int> order = [0, 2, 1];
        Span<int> corner = stackalloc int[3];
        for (var t = 0; t < idx.Length; t += 3)
        {
            var color = colors?[idx[t]] ?? Platform.Rendering.Color.White;
            var normal = normals[idx[t]];
            var carrier = -1;
            var at = -1;
            foreach (var c in order)
            {
                if (faceAt.TryGetValue((placeOf[idx[t + c]], normal, color), out var v)) { carrier = v; at = c; break; }
            }
            if (carrier < 0)
            {
                at = 0;
                foreach (var c in order)
                    if (anyAt[placeOf[idx[t + c]]] < 0) { at = c; break; }
                carrier = Add(idx[t + at]);
            }
            for (var c = 0; c < 3; c++)
            {
                if (c == at) { corner[c] = carrier; continue; }
                var place = placeOf[idx[t + c]];
                corner[c] = anyAt[place] >= 0 ? anyAt[place] : Add(idx[t + c]);
            }
            // Turned (never mirrored) so that the carrying corner comes last: the winding stays.
            indices[t] = corner[(at + 1) % 3];
            indices[t + 1] = corner[(at + 2) % 3];
            indices[t + 2] = corner[at];
        }
        return (source.ToArray(), indices);

        int Add(int from)
        {
            var v = source.Count;
            source.Add(from);
            var place = placeOf[from];
            if (anyAt[place] < 0) anyAt[place] = v;
            faceAt.TryAdd((place, normals[from], colors?[from] ?? Platform.Rendering.Color.White), v);
            return v;
        }
    }
}

using System.Numerics;
using Raylib_cs;
using PlatformMesh = Timberhex.Platform.Rendering.Mesh;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The GPU copies of the platform's meshes: each mesh object is uploaded once, on first draw, and shared by
/// every renderer that uses it (keyed by identity); an edited mesh (a new <see cref="PlatformMesh.Version"/>)
/// is updated in place. Copies unused for a while (their objects are gone) are unloaded. A flat mesh goes up
/// welded, with about a vertex per place instead of one per face corner (<see cref="FlatWeld"/>).
/// The smoothed normals for outlines ride in the tangent slot.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Frames a copy may go unused before it is unloaded.</summary>
    private const int UnusedFrames = 600;

    private readonly Dictionary<PlatformMesh, Entry> _entries = new();
    private readonly List<PlatformMesh> _stale = new();

    public int Count => _entries.Count;

    public Raylib_cs.Mesh Get(PlatformMesh mesh, int frame)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Gpu = Upload(mesh, out var welded), Version = mesh.Version, Welded = welded };
            _entries.Add(mesh, entry);
        }
        else if (entry.Version != mesh.Version)
        {
            if (entry.Welded)
            {
                // Welded by place before its first edit: it goes up again, now with a vertex per face corner.
                Raylib.UnloadMesh(entry.Gpu);
                entry.Gpu = Upload(mesh, out entry.Welded);
            }
            else Update(ref entry.Gpu, mesh);
            entry.Version = mesh.Version;
        }
        entry.LastUsed = frame;
        return entry.Gpu;
    }

    /// <summary>Unloads the copies no draw asked for in the last <see cref="UnusedFrames"/> frames.</summary>
    public void Sweep(int frame)
    {
        if (frame % 120 != 0) return;
        foreach (var (mesh, entry) in _entries)
            if (frame - entry.LastUsed > UnusedFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Raylib.UnloadMesh(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    private static Raylib_cs.Mesh Upload(PlatformMesh source, out bool welded)
    {
        // A mesh edited in place (the sea) keeps a vertex per face corner, so that an edit refills it as it is;
        // any other flat mesh goes up welded (see FlatWeld).
        var weld = source.Version == 0 ? FlatWeld.Build(source) : null;
        int[]? map = weld?.Source;
        var indices = weld?.Indices ?? source.Indices;
        // raylib indexes with 16 bits; a bigger mesh goes up as a plain triangle list.
        var indexed = (map?.Length ?? source.VertexCount) <= ushort.MaxValue;
        if (!indexed) map = source.Indices;
        welded = indexed && weld is not null;
        var count = map?.Length ?? source.VertexCount;
        var gpu = new Raylib_cs.Mesh
        {
            VertexCount = count,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Tangents = (float*)Raylib.MemAlloc((uint)(count * 4 * sizeof(float))),
        };
        if (source.Colors is not null) gpu.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        if (indexed)
        {
            gpu.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            for (var i = 0; i < indices.Length; i++) gpu.Indices[i] = (ushort)indices[i];
        }
        Fill(ref gpu, source, map, SmoothNormals(source));
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void Update(ref Raylib_cs.Mesh gpu, PlatformMesh source)
    {
        var indexed = gpu.Indices != null;
        var expected = indexed ? source.VertexCount : source.Indices.Length;
        if (expected != gpu.VertexCount || (source.Colors is null) != (gpu.Colors == null))
        {
            // The shape changed size: a fresh upload.
            Raylib.UnloadMesh(gpu);
            gpu = Upload(source, out _);
            return;
        }
        // The outline directions of the first upload stay: close enough for a surface that moves a little.
        Fill(ref gpu, source, indexed ? null : source.Indices, null);
        var n = gpu.VertexCount;
        Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, n * 3 * sizeof(float), 0);
        if (gpu.Colors != null) Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, n * 4, 0);
    }

    /// <param name="map">The source vertex of each GPU vertex, or null when they are the same.</param>
    private static void Fill(ref Raylib_cs.Mesh gpu, PlatformMesh source, int[]? map, Vector3[]? smooth)
    {
        var count = gpu.VertexCount;
        for (var k = 0; k < count; k++)
        {
            var i = map is null ? k : map[k];
            var p = source.Vertices[i];
            var n = source.Normals[i];
            gpu.Vertices[k * 3] = p.X; gpu.Vertices[k * 3 + 1] = p.Y; gpu.Vertices[k * 3 + 2] = p.Z;
            gpu.Normals[k * 3] = n.X; gpu.Normals[k * 3 + 1] = n.Y; gpu.Normals[k * 3 + 2] = n.Z;
            if (smooth is not null)
            {
                var s = smooth[i];
                gpu.Tangents[k * 4] = s.X; gpu.Tangents[k * 4 + 1] = s.Y; gpu.Tangents[k * 4 + 2] = s.Z; gpu.Tangents[k * 4 + 3] = 0;
            }
            if (source.Colors is { } colors)
            {
                var (r, g, b, a) = colors[i].ToBytes();
                gpu.Colors[k * 4] = r; gpu.Colors[k * 4 + 1] = g; gpu.Colors[k * 4 + 2] = b; gpu.Colors[k * 4 + 3] = a;
            }
        }
    }

    /// <summary>One normal per position, averaged over the faces meeting there: the outline hull's push direction.</summary>
    private static Vector3[] SmoothNormals(PlatformMesh source)
    {
        var sums = new Dictionary<Vector3, Vector3>(source.VertexCount);
        for (var i = 0; i < source.VertexCount; i++)
        {
            var p = source.Vertices[i];
            sums[p] = sums.TryGetValue(p, out var s) ? s + source.Normals[i] : source.Normals[i];
        }
        var result = new Vector3[source.VertexCount];
        for (var i = 0; i < result.Length; i++)
        {
            var s = sums[source.Vertices[i]];
            var len = s.Length();
            result[i] = len > 1e-6f ? s / len : source.Normals[i];
        }
        return result;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadMesh(entry.Gpu);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int LastUsed;
        public bool Welded;
    }
}

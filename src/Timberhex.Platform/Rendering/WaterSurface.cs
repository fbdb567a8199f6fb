using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// A faceted sea: gives the mesh renderer on its object its own grid (see <see cref="MeshShapes.Grid"/>) and every
/// frame lifts the vertices by a few crossing waves on game time, keeping the facets flat-shaded.
/// Set the size and cell counts before the object becomes active.
/// </summary>
public sealed class WaterSurface : Component
{
    private Mesh? _mesh;
    private Vector3[] _rest = [];

    public float SizeX { get; set; } = 60f;
    public float SizeZ { get; set; } = 60f;
    public int CellsX { get; set; } = 30;
    public int CellsZ { get; set; } = 30;
    /// <summary>Height of the waves in world units.</summary>
    public float Amplitude { get; set; } = 0.08f;
    public float Wavelength { get; set; } = 4f;
    /// <summary>World units per second the crests travel.</summary>
    public float Speed { get; set; } = 0.6f;

    public Mesh? Mesh => _mesh;

    /// <summary>
    /// Whether the surface's own mesh follows the waves, on the CPU: on only where a renderer draws that mesh.
    /// The program's renderer draws its own sea, moved on the GPU, in its place (and a headless run draws
    /// nothing), so by default the mesh stays flat and costs nothing.
    /// </summary>
    public bool AnimatesMesh { get; set; }

    protected internal override void OnCreated()
    {
        _mesh = MeshShapes.Grid(SizeX, SizeZ, CellsX, CellsZ);
        _rest = (Vector3[])_mesh.Vertices.Clone();
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
        renderer.CastShadow = false;
    }

    protected internal override void OnUpdate()
    {
        if (_mesh is null || !AnimatesMesh) return;
        var t = Scene.Time.Time;
        var k = 2f * MathF.PI / MathF.Max(0.01f, Wavelength);
        var phase = k * Speed * t;
        var v = _mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            var p = _rest[i];
            // Three crossing waves at different angles and lengths, so the pattern never looks like stripes.
            var h = MathF.Sin(k * p.X + phase)
                  + 0.7f * MathF.Sin(k * 0.8f * (p.X * 0.5f + p.Z * 0.866f) - phase * 1.3f)
                  + 0.5f * MathF.Sin(k * 1.3f * p.Z + phase * 0.7f);
            v[i] = new Vector3(p.X, p.Y + Amplitude * h / 2.2f, p.Z);
        }
        _mesh.RecalculateFlatNormals();
        _mesh.MarkChanged();
    }
}

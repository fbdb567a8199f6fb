using System.Numerics;
using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The animated low-poly sea around the board: one wide grid uploaded once, its cells finest near the
/// middle and growing outward, moved in the vertex shader and faceted in the fragment shader.
/// </summary>
internal sealed unsafe class SeaRenderer : IDisposable
{
    private const int Cells = 120;
    private const float Reach = 160f;

    /// <summary>How far above its level the swells lift the surface at most (the sum of their heights in sea.vs).</summary>
    public const float HighestSwell = 0.07f + 0.045f + 0.025f;

    private readonly ShaderProgram _shader;
    private readonly int _locTime, _locLevel, _locLight, _locLightColor, _locView, _locFog, _locFogRange, _locDeep, _locCrest;
    private readonly int _locIsland, _locHorizon;
    private Raylib_cs.Mesh _mesh;

    public SeaRenderer()
    {
        _shader = new ShaderProgram("sea", instanced: false);
        _locTime = _shader.Location("time");
        _locLevel = _shader.Location("seaLevel");
        _locLight = _shader.Location("lightDirection");
        _locLightColor = _shader.Location("lightColor");
        _locView = _shader.Location("viewPosition");
        _locFog = _shader.Location("fogColor");
        _locFogRange = _shader.Location("fogRange");
        _locDeep = _shader.Location("deepColor");
        _locCrest = _shader.Location("crestColor");
        _locIsland = _shader.Location("islandCentre");
        _locHorizon = _shader.Location("horizonRange");
        _mesh = BuildGrid();
        Raylib.UploadMesh(ref _mesh, false);
    }

    /// <summary>Height of the calm water surface.</summary>
    public float Level { get; set; } = -0.3f;

    /// <summary>The water's own colour (the game's water material).</summary>
    public Vector3 WaterColor { get; set; } = new(0.25f, 0.65f, 0.84f);

    /// <summary>The sun's colour on the water (the season's tint of the game's sun).</summary>
    public Vector3 SunColor { get; set; } = Lighting.LightColor;

    /// <summary>Colour of the sky the far sea fades into.</summary>
    public Vector3 SkyColor { get; set; } = Lighting.SkyColor;

    /// <summary>Middle of the island on the water plane; the grid is centred there and the sea fades away from it.</summary>
    public Vector2 Centre { get; set; }

    /// <summary>The triangles of the grid the last frame drew (its nearest rings), and where (raylib's layout).</summary>
    internal int LastTriangles { get; private set; }
    internal Matrix4x4 LastPlacement { get; private set; } = Matrix4x4.Identity;

    /// <summary>How far the island reaches from its centre.</summary>
    public float IslandRadius { get; set; } = 4f;

    public void Draw(Vector3 viewPosition, float time)
    {
        _shader.Set(_locTime, time);
        _shader.Set(_locLevel, Level);
        _shader.Set(_locLight, Lighting.LightDirection);
        _shader.Set(_locLightColor, SunColor);
        _shader.Set(_locView, viewPosition);
        _shader.Set(_locFog, SkyColor);
        _shader.Set(_locFogRange, Lighting.FogRange);
        _shader.Set(_locDeep, WaterColor * 0.86f);
        _shader.Set(_locCrest, Vector3.Lerp(WaterColor, Vector3.One, 0.18f));
        _shader.Set(_locIsland, new Vector3(Centre.X, Level, Centre.Y));
        _shader.Set(_locHorizon, new Vector2(IslandRadius + 2f, IslandRadius + 12f));
        // Seen from above only; its winding does not matter.
        Rlgl.DisableBackfaceCulling();
        // The grid moves with the island in whole steps of 8 units, so its facets never swim.
        var x = MathF.Round(Centre.X / 8f) * 8f;
        var z = MathF.Round(Centre.Y / 8f) * 8f;
        // Past the horizon fade the sea is sky-coloured: draw only the rings that reach it (the grid's own
        // offset from the island's middle is at most half a step on each axis).
        var all = _mesh.TriangleCount;
        _mesh.TriangleCount = LastTriangles = TrianglesWithin(IslandRadius + 12f + 6f);
        LastPlacement = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0, z));
        Raylib.DrawMesh(_mesh, _shader.Material, LastPlacement);
        _mesh.TriangleCount = all;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The sea's grid, not yet uploaded (the benchmark's floor draws the same one).</summary>
    internal static Raylib_cs.Mesh BuildGrid()
    {
        const int side = Cells + 1;
        var mesh = new Raylib_cs.Mesh { VertexCount = side * side, TriangleCount = Cells * Cells * 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));
        for (var j = 0; j < side; j++)
            for (var i = 0; i < side; i++)
            {
                var v = (j * side + i) * 3;
                mesh.Vertices[v] = Spread(i);
                mesh.Vertices[v + 1] = 0;
                mesh.Vertices[v + 2] = Spread(j);
            }
        // Cells in rings round the middle, nearest first, so that a prefix of the triangles covers a square
        // round the island and the far sea, hidden in the sky's haze anyway, need not be drawn.
        var k = 0;
        const int half = Cells / 2;
        for (var ring = 0; ring < half; ring++)
            for (var j = half - ring - 1; j <= half + ring; j++)
                for (var i = half - ring - 1; i <= half + ring; i++)
                {
                    if (Math.Max(Ring(i), Ring(j)) != ring) continue;
                    var a = (ushort)(j * side + i);
                    var b = (ushort)(a + 1);
                    var c = (ushort)(a + side);
                    var d = (ushort)(c + 1);
                    // Alternate the diagonal so the facets do not line up in stripes.
                    if (((i + j) & 1) == 0)
                    {
                        mesh.Indices[k++] = a; mesh.Indices[k++] = c; mesh.Indices[k++] = b;
                        mesh.Indices[k++] = b; mesh.Indices[k++] = c; mesh.Indices[k++] = d;
                    }
                    else
                    {
                        mesh.Indices[k++] = a; mesh.Indices[k++] = c; mesh.Indices[k++] = d;
                        mesh.Indices[k++] = a; mesh.Indices[k++] = d; mesh.Indices[k++] = b;
                    }
                }
        return mesh;
    }

    /// <summary>The ring of cell i (0 for the cells next to the middle line).</summary>
    private static int Ring(int i) => i < Cells / 2 ? Cells / 2 - 1 - i : i - Cells / 2;

    /// <summary>Triangles of the rings that reach at least <paramref name="reach"/> units from the grid's middle.</summary>
    internal static int TrianglesWithin(float reach)
    {
        const int half = Cells / 2;
        for (var ring = 0; ring < half; ring++)
            if (Spread(half + ring + 1) >= reach) return (2 * ring + 2) * (2 * ring + 2) * 2;
        return Cells * Cells * 2;
    }

    /// <summary>Grid line i of the <see cref="Cells"/> as a distance from the middle: about 0.85 units apart near it, wider far out.</summary>
    private static float Spread(int i)
    {
        var u = i / (float)Cells * 2f - 1f;
        const float linear = 0.32f;
        return Reach * (linear * u + (1 - linear) * u * u * u);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        _shader.Dispose();
    }
}

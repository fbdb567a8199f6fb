using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// Soft round shadows on the ground under the renderers that cast them. The parts of one thing (a
/// character's body, head and arms; a tree's trunk and crowns) stand over the same spot: their spots are
/// merged into one, so a shadow never darkens twice. The ground is found by a ray cast down onto the tiles (kept
/// while neither the spot nor the ground moves, <see cref="ShadowGround"/>);
/// a thing over the water, or a tile itself, casts none. Higher things cast fainter, wider shadows.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private const float MaxRadius = 3f;
    private const float MaxDrop = 12f;
    /// <summary>The ground direction away from the sun, as a unit step on the (x, z) plane.</summary>
    private static readonly Vector2 ShadowLean = Vector2.Normalize(new Vector2(-Lighting.LightDirection.X, -Lighting.LightDirection.Z));

    private readonly Texture2D _spot = SoftTextures.RoundSpot(64, 0.15f);
    private readonly List<Spot> _spots = new();
    private readonly ShadowGround _ground = new();
    private int _groundLayer = -2;

    public int Count { get; private set; }

    /// <summary>When set, each spot drawn is kept in it (for the benchmark's floor).</summary>
    internal FrameLog? Log { get; set; }

    /// <summary>Rays the last frame cast to find the ground.</summary>
    public int Rays => _ground.Casts;

    public void Begin() => _spots.Clear();

    /// <summary>Offers a renderer drawn this frame; it casts when flagged and not part of the ground.</summary>
    public void Offer(MeshRenderer renderer)
    {
        if (!renderer.CastShadow) return;
        if (_groundLayer == -2) _groundLayer = renderer.Scene.Layers.NameToLayer("Tile");
        if (IsGround(renderer.SceneObject)) return;
        var box = renderer.WorldBounds;
        var e = box.Extents;
        var radius = MathF.Max(e.X, e.Z);
        if (radius > MaxRadius || radius < 1e-3f) return;
        var c = box.Center;
        var spot = new Spot(new Vector2(c.X, c.Z), box.Min.Y, radius);
        for (var i = 0; i < _spots.Count; i++)
        {
            var s = _spots[i];
            var d = Vector2.Distance(s.Centre, spot.Centre);
            if (d > MathF.Max(s.Radius, spot.Radius) * 0.9f || MathF.Abs(s.Bottom - spot.Bottom) > 2.5f) continue;
            // Same thing: keep the wider footprint and the lowest point.
            _spots[i] = new Spot(
                s.Radius >= spot.Radius ? s.Centre : spot.Centre,
                MathF.Min(s.Bottom, spot.Bottom),
                MathF.Max(MathF.Max(s.Radius, spot.Radius), d * 0.5f + MathF.Min(s.Radius, spot.Radius)));
            return;
        }
        _spots.Add(spot);
    }

    public void Draw(Scene scene)
    {
        Count = 0;
        if (_spots.Count == 0) return;
        if (_groundLayer < 0) return;
        _ground.Begin(scene.Physics, 1 << _groundLayer);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_spot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < _spots.Count; i++)
        {
            var s = _spots[i];
            var origin = new Vector3(s.Centre.X, s.Bottom + 0.3f, s.Centre.Y);
            if (!_ground.TryFind(i, origin, MaxDrop, out var ground)) continue;
            var drop = MathF.Max(0f, s.Bottom - ground);
            // Wide things (a hut) get a fainter spot hugging their footprint; small ones a darker, rounder one.
            var strength = 0.62f * Math.Clamp(1f - drop / 5f, 0.3f, 1f) * Math.Clamp(1.4f / (s.Radius + 0.6f), 0.45f, 1f);
            var r = s.Radius * (s.Radius > 1f ? 1.05f : 1.45f) + drop * 0.08f;
            var y = ground + 0.015f;
            // Cast a little away from the sun, so the spot shows beside what casts it and not only under it.
            var c = s.Centre + ShadowLean * (s.Radius * 0.45f + 0.12f + drop * 0.3f);
            Rlgl.Color4ub(20, 34, 30, (byte)(strength * 255f));
            Log?.AddShadow(new Vector3(c.X, y, c.Y), r, (byte)(strength * 255f));
            // Wound clockwise from above, the scene's front.
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r, y, c.Y - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r, y, c.Y + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r, y, c.Y + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r, y, c.Y - r);
            Count++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Tiles (and what is built into them) are the ground the shadows fall on. What stands on a tile hangs below
    /// it in the hierarchy too (trees, the crew, the shop): the nearest object up the chain that has a layer of
    /// its own says which it is.
    /// </summary>
    private bool IsGround(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var layer = t.SceneObject.Layer;
            if (layer == _groundLayer) return true;
            if (layer != 0) return false;
        }
        return false;
    }

    public void Dispose() => Raylib.UnloadTexture(_spot);

    private readonly record struct Spot(Vector2 Centre, float Bottom, float Radius);
}

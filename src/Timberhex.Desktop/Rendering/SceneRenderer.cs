using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.Scene;
using PlatformMesh = Timberhex.Platform.Rendering.Mesh;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// Draws the scene through its main camera: the sky, the sea, every drawn mesh renderer (batched by mesh,
/// one instanced call each, lit by the sun and the sky), blob shadows, highlight outlines and the
/// see-through tint, transparent surfaces back to front, particles and trails, then the interface.
/// Nothing here allocates once the scene's meshes and batches have been seen.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly Scene _scene;
    private readonly GpuMeshCache _meshes = new();
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _effect;
    private readonly SeaRenderer _sea;
    private readonly BlobShadows _shadows = new();
    private readonly EffectRenderer _effects = new();
    private readonly UiRenderer _ui = new();
    private readonly DebugOverlay _overlay = new();
    private readonly GlExtras _gl = new();
    private readonly int _locUnlit, _locLight, _locLightColor, _locSky, _locGround, _locView, _locFog, _locFogRange;
    private readonly int _locMode, _locWidth, _locScreen, _locEffectColor, _locEffectView;

    private readonly List<MeshRenderer> _renderers = new();
    private readonly Dictionary<(PlatformMesh, bool), InstanceBatch> _batches = new();
    private readonly List<InstanceBatch> _used = new();
    private readonly List<TransparentDraw> _transparent = new();
    private readonly List<HighlightEffect> _highlights = new();
    private readonly List<MeshRenderer> _highlighted = new();
    private readonly List<WaterSurface> _waters = new();
    private readonly ViewPlane[] _planes = new ViewPlane[ViewPlane.Count];
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private int _groundLayer = -2;
    private static readonly Comparison<TransparentDraw> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    public SceneRenderer(Scene scene, bool debugOverlay = false)
    {
        _scene = scene;
        ShowsOverlay = debugOverlay;
        _lit = new ShaderProgram("lit", instanced: true);
        _locUnlit = _lit.Location("unlit");
        _locLight = _lit.Location("lightDirection");
        _locLightColor = _lit.Location("lightColor");
        _locSky = _lit.Location("skyAmbient");
        _locGround = _lit.Location("groundAmbient");
        _locView = _lit.Location("viewPosition");
        _locFog = _lit.Location("fogColor");
        _locFogRange = _lit.Location("fogRange");
        _effect = new ShaderProgram("effect", instanced: true);
        _locMode = _effect.Location("mode");
        _locWidth = _effect.Location("outlineWidth");
        _locScreen = _effect.Location("screenSize");
        _locEffectColor = _effect.Location("effectColor");
        _locEffectView = _effect.Location("viewPosition");
        _sea = new SeaRenderer();
    }

    /// <summary>Frames per second and draw counts in the corner (the authoring mode).</summary>
    public bool ShowsOverlay { get; set; }

    /// <summary>What the last frame drew, for tests and the debug overlay.</summary>
    public FrameStats LastFrame { get; private set; }

    public void Draw()
    {
        var camera = _scene.MainCamera();
        var sky = camera?.BackgroundColor ?? new Platform.Rendering.Color(Lighting.SkyColor.X, Lighting.SkyColor.Y, Lighting.SkyColor.Z);
        var (r, g, b, _) = sky.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, (byte)255));
        if (camera is not null) Draw3D(camera, new Vector3(r / 255f, g / 255f, b / 255f));
        _ui.Draw(_scene);
        if (ShowsOverlay) _overlay.Draw(_ui.Font, LastFrame, Raylib.GetFPS());
        _meshes.Sweep(_scene.Time.FrameCount);
    }

    private void Draw3D(Camera camera, Vector3 sky)
    {
        var stats = new FrameStats();
        var frame = _scene.Time.FrameCount;
        var eye = camera.Transform.Position;
        var viewProjection = camera.ViewProjectionMatrix;
        camera.GetViewPlanes(_planes);

        // Gather: opaque instances by mesh, transparent ones apart, shadow casters.
        foreach (var b in _used) b.Clear();
        _used.Clear();
        _transparent.Clear();
        _shadows.Begin();
        _renderers.Clear();
        _scene.FindAll(false, _renderers);
        var water = SeaFromScene();
        if (_groundLayer == -2) _groundLayer = _scene.Layers.NameToLayer("Tile");
        var island = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var r in _renderers)
        {
            if (!r.ShouldDraw) continue;
            if (water is not null && ReferenceEquals(r.Mesh, water.Mesh))
            {
                if (r.SharedMaterial is { } sea) _sea.WaterColor = new Vector3(sea.Color.R, sea.Color.G, sea.Color.B);
                continue;
            }
            if (r.SceneObject.Layer == _groundLayer) island = island.Encapsulate(r.WorldBounds);
            _shadows.Offer(r);
            if (!ViewPlane.TestBox(_planes, r.WorldBounds)) { stats.Culled++; continue; }
            var material = r.SharedMaterial;
            var color = material?.Color ?? Platform.Rendering.Color.White;
            var unlit = material?.Unlit ?? false;
            var packed = InstanceBatch.Pack(r.Transform.LocalToWorldMatrix, color);
            if ((material?.Transparent ?? false) || color.A < 0.999f)
            {
                var depth = Vector4.Transform(new Vector4(r.WorldBounds.Center, 1f), viewProjection).W;
                _transparent.Add(new TransparentDraw(r.Mesh!, packed, depth, unlit));
                continue;
            }
            var key = (r.Mesh!, unlit);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new InstanceBatch(r.Mesh!, unlit);
                _batches.Add(key, batch);
            }
            if (batch.Count == 0) _used.Add(batch);
            batch.Add(packed);
            stats.Instances++;
        }
        _renderers.Clear();

        // Without land the sea is a pond around the origin.
        var hasIsland = island.Min.X <= island.Max.X;
        _sea.Centre = hasIsland ? new Vector2(island.Center.X, island.Center.Z) : Vector2.Zero;
        _sea.IslandRadius = hasIsland ? MathF.Max(island.Extents.X, island.Extents.Z) : 4f;
        _sea.SkyColor = sky;

        Begin3D(camera.ViewMatrix, camera.ProjectionMatrix);
        SetLighting(eye, sky);

        // The platform's fronts are clockwise on screen: cull OpenGL's (counter-clockwise) front faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        foreach (var batch in _used)
        {
            _lit.Set(_locUnlit, batch.Unlit ? 1f : 0f);
            Raylib.DrawMeshInstanced(_meshes.Get(batch.Mesh, frame), _lit.Material, batch.Items, batch.Count);
            stats.DrawCalls++;
        }

        if (water is not null) _sea.Level = water.Transform.Position.Y;
        _sea.Draw(eye, (float)_scene.Time.RealTime);
        Rlgl.SetCullFace(0);

        _shadows.Draw(_scene);
        stats.Shadows = _shadows.Count;
        DrawHighlights(frame, eye, ref stats);
        DrawTransparent(frame, ref stats);
        _effects.Draw(_scene, camera);
        stats.Particles = _effects.ParticlesDrawn;
        stats.Trails = _effects.TrailsDrawn;

        Rlgl.SetCullFace(1);
        End3D();
        stats.GpuMeshes = _meshes.Count;
        LastFrame = stats;
    }

    private WaterSurface? SeaFromScene()
    {
        // A sea placed by the game sets the level; the program draws its own, animated on the GPU, in its place.
        _waters.Clear();
        _scene.FindAll(false, _waters);
        var water = _waters.Count > 0 ? _waters[0] : null;
        _waters.Clear();
        return water;
    }

    private void SetLighting(Vector3 eye, Vector3 sky)
    {
        _lit.Set(_locLight, Lighting.LightDirection);
        _lit.Set(_locLightColor, Lighting.LightColor);
        _lit.Set(_locSky, Lighting.SkyAmbient);
        _lit.Set(_locGround, Lighting.GroundAmbient);
        _lit.Set(_locView, eye);
        _lit.Set(_locFog, sky);
        _lit.Set(_locFogRange, Lighting.FogRange);
    }

    private void DrawHighlights(int frame, Vector3 eye, ref FrameStats stats)
    {
        _highlights.Clear();
        _scene.FindAll(false, _highlights);
        if (_highlights.Count == 0) return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // Outline widths are given for the 960-pixel-high layout and scale with the window.
        var scale = height / 960f;
        _effect.Set(_locScreen, new Vector2(width, height));
        _effect.Set(_locEffectView, eye);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var h in _highlights)
        {
            if (!h.IsShown) continue;
            _highlighted.Clear();
            h.GetRenderers(_highlighted);
            if (h.SeeThrough && _gl.CanSetDepthFunction)
            {
                // Only where something stands in front: the depth test reversed.
                _gl.DepthFunction(GlExtras.Greater);
                Rlgl.SetCullFace(0);
                DrawEffect(frame, 1, h.SeeThroughTintColor, 0f);
                _gl.DepthFunction(GlExtras.LessOrEqual);
            }
            if (h.InnerGlow)
            {
                Rlgl.SetCullFace(0);
                DrawEffect(frame, 2, h.InnerGlowColor, 0f);
            }
            if (h.Outline)
            {
                // The hull: back faces pushed out, so only a rim shows around the object.
                Rlgl.SetCullFace(1);
                DrawEffect(frame, 0, h.OutlineColor, MathF.Max(0.5f, h.OutlineWidth * scale));
            }
            stats.Highlights++;
        }
        _highlighted.Clear();
        _highlights.Clear();
        Rlgl.SetCullFace(0);
        Rlgl.EnableDepthMask();
    }

    private void DrawEffect(int frame, int mode, Platform.Rendering.Color color, float width)
    {
        _effect.Set(_locMode, mode);
        _effect.Set(_locWidth, width);
        _effect.Set(_locEffectColor, color.ToVector4());
        foreach (var r in _highlighted)
        {
            if (!r.ShouldDraw) continue;
            _one[0] = InstanceBatch.Pack(r.Transform.LocalToWorldMatrix, Platform.Rendering.Color.White);
            Raylib.DrawMeshInstanced(_meshes.Get(r.Mesh!, frame), _effect.Material, _one, 1);
        }
    }

    private void DrawTransparent(int frame, ref FrameStats stats)
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        foreach (var t in _transparent)
        {
            _lit.Set(_locUnlit, t.Unlit ? 1f : 0f);
            _one[0] = t.Instance;
            Raylib.DrawMeshInstanced(_meshes.Get(t.Mesh, frame), _lit.Material, _one, 1);
            stats.DrawCalls++;
            stats.Instances++;
        }
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibMatrix.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibMatrix.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _effects.Dispose();
        _shadows.Dispose();
        _sea.Dispose();
        _meshes.Dispose();
        _effect.Dispose();
        _lit.Dispose();
    }

    private readonly record struct TransparentDraw(PlatformMesh Mesh, Matrix4x4 Instance, float Depth, bool Unlit);
}

using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using PlatformMesh = Timberhex.Platform.Rendering.Mesh;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// Draws the scene through its main camera: the sky, the sea, every drawn mesh renderer (batched by mesh,
/// one instanced call each, lit by the sun and the sky), blob shadows, highlight outlines and the
/// see-through tint, transparent surfaces back to front, particles and trails, then the interface.
/// Nothing here allocates once the scene's meshes and batches have been seen.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly Scene _scene;
    private readonly GpuMeshCache _meshes = new();
    private readonly SceneShaders _shaders;
    private readonly SeaRenderer _sea;
    private readonly BlobShadows _shadows = new();
    private readonly EffectRenderer _effects = new();
    private readonly UiRenderer _ui;
    private readonly DebugOverlay _overlay = new();
    private readonly GlExtras _gl = new();
    private readonly InstancedDraw _instanced = new();
    private readonly Occluders _occluders = new();
    private readonly EdgeSmoothing _smoothing;

    private readonly ComponentRegistry<MeshRenderer> _renderers;
    private readonly ComponentRegistry<WaterSurface> _waters;
    private readonly ComponentRegistry<HighlightEffect> _highlights;
    // Opaque batches by mesh, lighting and the see-through tint their figures mark the stencil with (0 for none).
    private readonly Dictionary<(PlatformMesh, bool, int), InstanceBatch> _batches = new();
    private readonly List<InstanceBatch> _used = new();
    private readonly List<InstanceBatch> _usedLate = new();
    // Renderers of see-through highlights, with their highlight's place in _seeThrough: drawn before the world,
    // each marking the stencil where it shows (with its tint's number when the world may hide it); what the world
    // then draws over them it marks hidden, and the tint fills exactly those pixels: only where the world hides a
    // figure, never where a part of the same figure covers another.
    private readonly Dictionary<MeshRenderer, int> _late = new();
    // Their instances, gathered before it is known which figures the world may hide.
    private readonly List<(PlatformMesh Mesh, Matrix4x4 Instance, bool Unlit, int Highlight)> _lateItems = new();
    // The see-through tints of this frame; a figure's tint number is its place here plus one. Per tint, the part
    // of the screen its figures that may be hidden cover.
    private readonly List<Platform.Rendering.Color> _tints = new();
    private readonly Vector4[] _tintAreas = new Vector4[TintBits];
    // Those renderers once more, highlight by highlight: gathered once a frame for the rims and the tints.
    private readonly List<MeshRenderer> _seeThroughRenderers = new();
    private readonly List<(HighlightEffect Effect, int Start, int Count, int Tint)> _seeThrough = new();
    private readonly List<TransparentDraw> _transparent = new();
    // The rims' and highlights' instances by mesh, gathered across every figure that shares a rim.
    private readonly Dictionary<PlatformMesh, InstanceBatch> _effectBatches = new();
    private readonly List<InstanceBatch> _effectUsed = new();
    // Whether the passes drawn now are the see-through figures' rims, for the benchmark's log.
    private bool _seeThroughPhase;
    private readonly List<HighlightEffect> _shown = new();
    private readonly List<MeshRenderer> _highlighted = new();
    private readonly ViewPlane[] _planes = new ViewPlane[ViewPlane.Count];
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private int _groundLayer = -2;
    // The frame's camera in raylib's layout, set again after drawing in the screen's own coordinates.
    private Matrix4x4 _view, _projection;
    // Vertices handed to the GPU so far this frame (each instance's own), for FrameStats.
    private long _vertices;
    private bool _worldSmooth;
    // Until the first island: the scene's meshes (its templates' among them) still to upload, a few each frame
    // (null until the first frame without land gathers them).
    private Queue<PlatformMesh>? _toWarm;
    private static readonly Matrix4x4 Nowhere = InstanceBatch.Pack(Matrix4x4.CreateScale(0f), Platform.Rendering.Color.White);
    private const int WarmUploadsPerFrame = 3;
    // The stencil's bits: a see-through figure shows here, the world hides one here, and the figure's tint number.
    private const int VisibleBit = 0x40;
    private const int HiddenBit = 0x80;
    private const int TintBits = 0x3F;
    // The batch code of a see-through figure nothing can hide: it marks where it shows, with no tint.
    private const int Untinted = VisibleBit;
    private static readonly Comparison<TransparentDraw> FarthestFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    /// <param name="font">The interface's font made ready beforehand (<see cref="UiRenderer.StartFont"/>), if any.</param>
    public SceneRenderer(Scene scene, bool debugOverlay = false, Task<PreparedFont?>? font = null)
    {
        _ui = new UiRenderer(font);
        _smoothing = new EdgeSmoothing(_gl);
        _scene = scene;
        _renderers = scene.Registry<MeshRenderer>();
        _waters = scene.Registry<WaterSurface>();
        _highlights = scene.Registry<HighlightEffect>();
        ShowsOverlay = debugOverlay;
        _shaders = new SceneShaders();
        _sea = new SeaRenderer();
    }

    /// <summary>The world's edges smoothed after drawing (on by default; the interface is never smoothed).</summary>
    public bool SmoothsEdges { get; set; } = true;

    /// <summary>Frames per second and draw counts in the corner (the authoring mode).</summary>
    public bool ShowsOverlay { get; set; }

    /// <summary>What the last frame drew, for tests and the debug overlay.</summary>
    public FrameStats LastFrame { get; private set; }

    /// <summary>True once a frame has drawn land: the start-up's "island on screen" moment.</summary>
    public bool IslandDrawn { get; private set; }

    /// <summary>The opaque batches of the last frame (kept until the next one gathers): what the benchmark's bare loop redraws.</summary>
    internal IReadOnlyList<InstanceBatch> LastBatches => _used;
    internal IReadOnlyList<InstanceBatch> LastLateBatches => _usedLate;

    /// <summary>When set, the last frame's effect passes and transparent draws are kept in it (for the benchmark's floor).</summary>
    internal FrameLog? Log
    {
        get => _log;
        set => _log = _shadows.Log = value;
    }

    private FrameLog? _log;
    internal SeaRenderer Sea => _sea;
    internal UiRenderer Ui => _ui;

    /// <summary>The uploaded form of a mesh the last frame drew.</summary>
    internal Raylib_cs.Mesh GpuMesh(PlatformMesh mesh) => _meshes.Get(mesh, _scene.Time.FrameCount);

    /// <summary>The whole frame at once: the world, then the picture and the interface over it.</summary>
    public void Draw()
    {
        DrawWorld();
        Compose();
    }

    /// <summary>
    /// The world into its off-screen picture. Nothing reaches the window: the frame on screen, or still being
    /// finished by the driver, stays as it is until <see cref="Compose"/>, so the next frame's world can be
    /// drawn while the last one is still going to the screen.
    /// </summary>
    public void DrawWorld()
    {
        var camera = _scene.MainCamera();
        var sky = camera?.BackgroundColor ?? new Platform.Rendering.Color(Lighting.SkyColor.X, Lighting.SkyColor.Y, Lighting.SkyColor.Z);
        var (r, g, b, _) = sky.ToBytes();
        _smoothing.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, (byte)255));
        if (camera is not null) Draw3D(camera, new Vector3(r / 255f, g / 255f, b / 255f));
        _smoothing.End();
        _worldSmooth = SmoothsEdges && camera is not null;
    }

    /// <summary>The last world drawn put on the screen (its edges smoothed), then the interface over it.</summary>
    public void Compose()
    {
        // Laid out first: the picture's smoothing waits for the world's pixels, and the layout need not.
        _ui.Prepare(_scene);
        _smoothing.Present(_worldSmooth);
        _ui.DrawPrepared();
        if (ShowsOverlay) _overlay.Draw(_ui.Font, LastFrame, Raylib.GetFPS());
        _meshes.Sweep(_scene.Time.FrameCount);
    }

    /// <summary>Hands the frame drawn so far to the driver, which finishes it on its own threads while this one goes on.</summary>
    public void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        _gl.Flush();
    }

    private void Draw3D(Camera camera, Vector3 sky)
    {
        var stats = new FrameStats();
        _vertices = 0;
        var frame = _scene.Time.FrameCount;
        var eye = camera.Transform.Position;
        var viewProjection = camera.ViewProjectionMatrix;
        camera.GetViewPlanes(_planes);

        // Gather: opaque instances by mesh, transparent ones apart, shadow casters.
        foreach (var b in _used) b.Clear();
        foreach (var b in _usedLate) b.Clear();
        Log?.Begin();
        _used.Clear();
        _usedLate.Clear();
        GatherHighlights();
        _transparent.Clear();
        _shadows.Begin();
        var water = SeaFromScene();
        if (water is not null) _sea.Level = water.Transform.Position.Y;
        _occluders.Begin(viewProjection, eye, _sea.Level + SeaRenderer.HighestSwell);
        if (_groundLayer == -2) _groundLayer = _scene.Layers.NameToLayer("Tile");
        var island = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.Mesh is null || r.SceneObject.IsGone) continue;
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
            stats.Instances++;
            if (_late.TryGetValue(r, out var highlight))
            {
                _lateItems.Add((r.Mesh!, packed, unlit, highlight));
                continue;
            }
            if (_seeThrough.Count > 0) _occluders.Add(r.WorldBounds);
            Batch(r.Mesh!, unlit, 0, _used).Add(packed);
        }
        PlaceSeeThrough();

        // Without land the sea is a pond around the origin.
        var hasIsland = island.Min.X <= island.Max.X;
        IslandDrawn |= hasIsland;
        _sea.Centre = hasIsland ? new Vector2(island.Center.X, island.Center.Z) : Vector2.Zero;
        _sea.IslandRadius = hasIsland ? MathF.Max(island.Extents.X, island.Extents.Z) : 4f;
        _sea.SkyColor = sky;

        Begin3D(camera.ViewMatrix, camera.ProjectionMatrix);
        SetLighting(eye, sky, camera);

        // The platform's fronts are clockwise on screen: cull OpenGL's (counter-clockwise) front faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        var seeThrough = _usedLate.Count > 0;
        if (seeThrough)
        {
            // The see-through figures first, into an empty picture, each marking where it shows; then the world,
            // marking where it covers one.
            Rlgl.DrawRenderBatchActive();
            _gl.ClearStencil();
            DrawBatches(_usedLate, frame, ref stats);
            _gl.Stencil(GlExtras.Always, HiddenBit, 0xFF, HiddenBit | VisibleBit);
        }
        DrawBatches(_used, frame, ref stats);
        if (!hasIsland) WarmUp(frame, water);
        // The island, its forest and the buildings go to the driver now: it fills their pixels on its own
        // threads while the sea, the crew and the effects are handed to it here.
        HandOver();

        _sea.Draw(eye, (float)_scene.Time.RealTime);
        Rlgl.SetCullFace(0);

        PrepareEffects(eye);
        if (seeThrough)
        {
            DrawSeeThrough(frame);
            Rlgl.SetCullFace(0);
        }

        _shadows.Draw(_scene);
        stats.Shadows = _shadows.Count;
        stats.ShadowRays = _shadows.Rays;
        DrawHighlights(frame, ref stats);
        DrawTransparent(frame, ref stats);
        _effects.Draw(_scene, camera);
        stats.Particles = _effects.ParticlesDrawn;
        stats.Trails = _effects.TrailsDrawn;

        Rlgl.SetCullFace(1);
        End3D();
        stats.GpuMeshes = _meshes.Count;
        stats.Vertices = _vertices;
        LastFrame = stats;
    }

    /// <summary>
    /// While the island is not built yet (the loading's wait), the scene's meshes are uploaded a few a frame and
    /// each drawn once shrunk to nothing in the opaque pass: the island's first frame then pays neither the
    /// uploads nor the driver's first build of that pass for each kind of mesh (a software renderer builds its
    /// shader code per state and vertex layout at first use), and it is on screen that much sooner.
    /// </summary>
    private void WarmUp(int frame, WaterSurface? water)
    {
        if (_toWarm is null)
        {
            _toWarm = new Queue<PlatformMesh>();
            var seen = new HashSet<PlatformMesh>();
            foreach (var r in _scene.FindAll<MeshRenderer>(includeInactive: true))
                if (r.Mesh is { } mesh && !ReferenceEquals(mesh, water?.Mesh) && seen.Add(mesh)) _toWarm.Enqueue(mesh);
        }
        _one[0] = Nowhere;
        _shaders.Lit.Set(_shaders.Unlit, 0f);
        for (var i = 0; i < WarmUploadsPerFrame && _toWarm.TryDequeue(out var mesh); i++)
            _instanced.Draw(_meshes.Get(mesh, frame), _shaders.Lit.Shader, _one, 1);
    }

    private WaterSurface? SeaFromScene()
    {
        // A sea placed by the game sets the level; the program draws its own, animated on the GPU, in its place.
        for (var i = 0; i < _waters.Count; i++)
            if (!_waters[i].SceneObject.IsGone) return _waters[i];
        return null;
    }

    private void SetLighting(Vector3 eye, Vector3 sky, Camera camera)
    {
        // The island's season tints the sun and the shade; white leaves the light as it is.
        var sun = Lighting.LightColor * new Vector3(camera.SunTint.R, camera.SunTint.G, camera.SunTint.B);
        var ambient = new Vector3(camera.AmbientTint.R, camera.AmbientTint.G, camera.AmbientTint.B);
        _sea.SunColor = sun;
        _shaders.SetLighting(eye, sky, sun, ambient);
    }

    private void DrawBatches(List<InstanceBatch> batches, int frame, ref FrameStats stats)
    {
        foreach (var batch in batches)
        {
            if (batch.Tint != 0) _gl.Stencil(GlExtras.Always, VisibleBit | (batch.Tint & TintBits), 0xFF, 0xFF);
            _shaders.Lit.Set(_shaders.Unlit, batch.Unlit ? 1f : 0f);
            Draw(_meshes.Get(batch.Mesh, frame), _shaders.Lit.Material, batch.Items, batch.Count);
            stats.DrawCalls++;
        }
    }

    private InstanceBatch Batch(PlatformMesh mesh, bool unlit, int tint, List<InstanceBatch> used)
    {
        var key = (mesh, unlit, tint);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new InstanceBatch(mesh, unlit, tint);
            _batches.Add(key, batch);
        }
        if (batch.Count == 0) used.Add(batch);
        return batch;
    }

    /// <summary>
    /// The see-through figures into their batches once the world's boxes are known: a figure the world may hide
    /// marks the stencil with its tint's number (and its tint's area grows by its box), the others all alike,
    /// so most of a crew is one instanced call per mesh.
    /// </summary>
    private void PlaceSeeThrough()
    {
        if (_seeThrough.Count == 0) return;
        Array.Fill(_tintAreas, new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue), 0, _tints.Count);
        for (var j = 0; j < _seeThrough.Count; j++)
        {
            var (h, start, count, tint) = _seeThrough[j];
            if (!MayBeHidden(start, count, out var figure))
            {
                _seeThrough[j] = (h, start, count, Untinted);
                continue;
            }
            var box = _occluders.ScreenRectangle(figure);
            var area = _tintAreas[tint - 1];
            _tintAreas[tint - 1] = new Vector4(MathF.Min(area.X, box.X), MathF.Min(area.Y, box.Y), MathF.Max(area.Z, box.Z), MathF.Max(area.W, box.W));
        }
        foreach (var (mesh, instance, unlit, highlight) in _lateItems)
            Batch(mesh, unlit, _seeThrough[highlight].Tint, _usedLate).Add(instance);
        _lateItems.Clear();
    }

    /// <summary>The shown highlights of this frame, and the renderers that wait for their see-through tint.</summary>
    private void GatherHighlights()
    {
        _shown.Clear();
        _late.Clear();
        _tints.Clear();
        _seeThroughRenderers.Clear();
        _seeThrough.Clear();
        for (var i = 0; i < _highlights.Count; i++)
            if (_highlights[i].IsShown && !_highlights[i].SceneObject.IsGone) _shown.Add(_highlights[i]);
        if (!_smoothing.HasStencil) return;
        foreach (var h in _shown)
        {
            if (!h.SeeThrough) continue;
            var tint = _tints.IndexOf(h.SeeThroughTintColor) + 1;
            if (tint == 0)
            {
                // Past the stencil's numbers, the last tint stands in for the rest.
                if (_tints.Count < TintBits) _tints.Add(h.SeeThroughTintColor);
                tint = _tints.Count;
            }
            var start = _seeThroughRenderers.Count;
            h.GetRenderers(_highlighted);
            foreach (var r in _highlighted)
            {
                _late[r] = _seeThrough.Count;
                _seeThroughRenderers.Add(r);
            }
            _highlighted.Clear();
            _seeThrough.Add((h, start, _seeThroughRenderers.Count - start, tint));
        }
    }

    private void PrepareEffects(Vector3 eye)
    {
        _shaders.Silhouette.Set(_shaders.ScreenSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        _shaders.Effect.Set(_shaders.EffectView, eye);
    }

    /// <summary>
    /// The rims of see-through figures, where no figure shows (a figure in front covers the rim of one behind it,
    /// as the world in front does), then their tints over the pixels the world took from them.
    /// </summary>
    private void DrawSeeThrough(int frame)
    {
        _seeThroughPhase = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _gl.Stencil(GlExtras.Equal, 0, VisibleBit, 0);
        var scale = Raylib.GetScreenHeight() / 960f;
        Rlgl.SetCullFace(1);
        // One pass per distinct rim, each drawing every figure that shares it in one instanced call per mesh:
        // a crew of twenty is a few draws, not one per part of each lumberjack.
        for (var k = 0; k < _seeThrough.Count; k++)
        {
            var first = _seeThrough[k].Effect;
            if (!first.Outline || RimSeenBefore(k, first)) continue;
            for (var j = k; j < _seeThrough.Count; j++)
            {
                var (h, start, count, _) = _seeThrough[j];
                if (h.Outline && SameRim(h, first)) GatherEffect(_seeThroughRenderers, start, count);
            }
            // The hull: back faces pushed out, so only a rim shows around the figure.
            DrawGathered(frame, 0, first.OutlineColor, MathF.Max(0.5f, first.OutlineWidth * scale));
        }
        Rlgl.SetCullFace(0);
        Rlgl.EnableDepthMask();
        _seeThroughPhase = false;
        DrawTints();
        _gl.NoStencil();
    }

    /// <summary>
    /// Each tint over its figures' hidden pixels, the stencil choosing them: one flat rectangle over the figures
    /// that something may hide (none when nothing can: most of a crew most of the time).
    /// </summary>
    private void DrawTints()
    {
        for (var tint = 1; tint <= _tints.Count; tint++)
        {
            var area = _tintAreas[tint - 1];
            if (area.X >= area.Z || area.Y >= area.W) continue;
            _gl.Stencil(GlExtras.Equal, HiddenBit | tint, 0xFF, 0);
            FlatRectangle(area, _tints[tint - 1]);
        }
    }

    /// <summary>A rectangle in the screen's normalised coordinates, in one colour, over whatever is drawn, under the stencil set.</summary>
    private void FlatRectangle(Vector4 area, Platform.Rendering.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        var (r, g, b, a) = color.ToBytes();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.Vertex2f(area.X, area.Y);
        Rlgl.Vertex2f(area.Z, area.Y);
        Rlgl.Vertex2f(area.Z, area.W);
        Rlgl.Vertex2f(area.X, area.W);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(_view);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private void DrawHighlights(int frame, ref FrameStats stats)
    {
        if (_shown.Count == 0) return;
        // Outline widths are given for the 960-pixel-high layout and scale with the window.
        var scale = Raylib.GetScreenHeight() / 960f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var h in _shown)
        {
            stats.Highlights++;
            // A see-through figure had its rim drawn before the figure itself.
            var outline = h.Outline && !(h.SeeThrough && _smoothing.HasStencil);
            if (!h.InnerGlow && !outline) continue;
            _highlighted.Clear();
            h.GetRenderers(_highlighted);
            // Each pass one instanced call per mesh of the highlighted thing.
            if (h.InnerGlow)
            {
                Rlgl.SetCullFace(0);
                GatherEffect(_highlighted, 0, _highlighted.Count);
                DrawGathered(frame, 2, h.InnerGlowColor, 0f);
            }
            if (outline)
            {
                // The hull: back faces pushed out, so only a rim shows around the object.
                Rlgl.SetCullFace(1);
                GatherEffect(_highlighted, 0, _highlighted.Count);
                DrawGathered(frame, 0, h.OutlineColor, MathF.Max(0.5f, h.OutlineWidth * scale));
            }
        }
        _highlighted.Clear();
        _shown.Clear();
        Rlgl.SetCullFace(0);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Whether anything drawn so far may stand in front of the figure of the range (only then is its tint drawn), and the figure's box.</summary>
    private bool MayBeHidden(int start, int count, out Bounds figure)
    {
        figure = new Bounds(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        for (var i = start; i < start + count; i++)
        {
            var r = _seeThroughRenderers[i];
            if (r.ShouldDraw) figure = figure.Encapsulate(r.WorldBounds);
        }
        return figure.Min.X <= figure.Max.X && _occluders.MayHide(figure);
    }

    private bool RimSeenBefore(int k, HighlightEffect first)
    {
        for (var j = 0; j < k; j++)
            if (_seeThrough[j].Effect.Outline && SameRim(_seeThrough[j].Effect, first)) return true;
        return false;
    }

    private static bool SameRim(HighlightEffect a, HighlightEffect b) => a.OutlineColor == b.OutlineColor && a.OutlineWidth == b.OutlineWidth;

    /// <summary>Adds the drawn renderers of the range to this pass's instanced batches, one per mesh.</summary>
    private void GatherEffect(List<MeshRenderer> renderers, int start, int count)
    {
        for (var i = start; i < start + count; i++)
        {
            var r = renderers[i];
            if (!r.ShouldDraw) continue;
            if (!_effectBatches.TryGetValue(r.Mesh!, out var batch))
            {
                batch = new InstanceBatch(r.Mesh!, unlit: true);
                _effectBatches.Add(r.Mesh!, batch);
            }
            if (batch.Count == 0) _effectUsed.Add(batch);
            batch.Add(InstanceBatch.Pack(r.Transform.LocalToWorldMatrix, Platform.Rendering.Color.White));
        }
    }

    private void DrawGathered(int frame, int mode, Platform.Rendering.Color color, float width)
    {
        // The rim glow needs the surface's normal and place; the hull and the tint only the silhouette.
        var program = mode == 2 ? _shaders.Effect : _shaders.Silhouette;
        if (mode == 2) _shaders.Effect.Set(_shaders.EffectColor, color.ToVector4());
        else
        {
            _shaders.Silhouette.Set(_shaders.Mode, mode);
            _shaders.Silhouette.Set(_shaders.OutlineWidth, width);
            _shaders.Silhouette.Set(_shaders.SilhouetteColor, color.ToVector4());
        }
        Log?.AddPass(mode, color, width, _seeThroughPhase, _effectUsed);
        foreach (var batch in _effectUsed)
        {
            Draw(_meshes.Get(batch.Mesh, frame), program.Material, batch.Items, batch.Count);
            batch.Clear();
        }
        _effectUsed.Clear();
    }

    private void DrawTransparent(int frame, ref FrameStats stats)
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(FarthestFirst);
        Rlgl.DisableDepthMask();
        foreach (var t in _transparent)
        {
            _shaders.Lit.Set(_shaders.Unlit, t.Unlit ? 1f : 0f);
            _one[0] = t.Instance;
            Log?.AddTransparent(t.Mesh, t.Instance, t.Unlit);
            Draw(_meshes.Get(t.Mesh, frame), _shaders.Lit.Material, _one, 1);
            stats.DrawCalls++;
            stats.Instances++;
        }
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    private void Draw(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4[] instances, int count)
    {
        _instanced.Draw(mesh, material.Shader, instances, count);
        _vertices += (long)mesh.VertexCount * count;
    }

    private void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        _projection = RaylibMatrix.ToRaylib(projection);
        _view = RaylibMatrix.ToRaylib(view);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(_view);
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
        _smoothing.Dispose();
        _ui.Dispose();
        _effects.Dispose();
        _shadows.Dispose();
        _sea.Dispose();
        _meshes.Dispose();
        _instanced.Dispose();
        _shaders.Dispose();
    }

    private readonly record struct TransparentDraw(PlatformMesh Mesh, Matrix4x4 Instance, float Depth, bool Unlit);
}

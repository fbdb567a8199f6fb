using System.Numerics;
using Raylib_cs;
using Timberhex.Desktop.Rendering;
using Timberhex.Desktop.Windowing;
using Timberhex.Platform.SceneGraph;
using Camera = Timberhex.Platform.Rendering.Camera;

namespace Timberhex.Bench;

/// <summary>
/// The floor of a game frame: what the game's renderer drew in its last frame, drawn again with the least work
/// the stack allows. The same picture: the same meshes through the game's own shaders (lit, sea, silhouette, glow,
/// edge smoothing), the same passes in the game's order (the opaque batches, the sea's rings, the see-through tint
/// and rims, the figures after them, textured shadow spots, glows and outlines, transparent draws, particles and
/// trails, the world smoothed onto the screen, the interface's texts with their outlines and its rounded images),
/// and the game's overlap with the driver (the world handed over after the opaque batches, each frame shown while
/// the next is drawn). None of the game's own work: no scene walk, culling, sorting, packing or layout, no ray
/// cast for a shadow; every instance array is the one the game packed, drawn as it is.
/// </summary>
internal sealed class RenderFloor : IDisposable
{
    private readonly SceneShaders _shaders = new();
    // The game's own kept instance buffer: raylib's instanced call makes and deletes one on every draw.
    private readonly InstancedDraw _instanced = new();
    private readonly EdgeSmoothing _smoothing = new();
    private readonly EffectRenderer _effects = new();
    private readonly GlExtras _gl = new();
    private readonly Texture2D _spot = SoftTextures.RoundSpot(64, 0.15f);
    private readonly Matrix4x4[] _one = new Matrix4x4[1];
    private bool _waiting;

    /// <summary>One floor frame: its world drawn and handed over, the frame before shown, this one composed over it.</summary>
    public void Frame(Scene scene, SceneRenderer renderer, FrameLog log, Camera camera)
    {
        DrawWorld(scene, renderer, log, camera);
        Show();
        GameWindow.BeginFrame();
        _smoothing.Present(true);
        renderer.Ui.DrawPrepared();
        Rlgl.DrawRenderBatchActive();
        _gl.Flush();
        _waiting = true;
    }

    /// <summary>Puts the last composed floor frame on the screen, if one waits.</summary>
    public void Show()
    {
        if (!_waiting) return;
        GameWindow.EndFrame();
        _waiting = false;
    }

    private void DrawWorld(Scene scene, SceneRenderer renderer, FrameLog log, Camera camera)
    {
        var sky = camera.BackgroundColor;
        var (r, g, b, _) = sky.ToBytes();
        var skyColor = new Vector3(r / 255f, g / 255f, b / 255f);
        var eye = camera.Transform.Position;
        _smoothing.Begin(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, (byte)255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibMatrix.ToRaylib(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibMatrix.ToRaylib(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        SetLighting(eye, skyColor, camera);

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        DrawBatches(renderer, renderer.LastBatches);
        Rlgl.DrawRenderBatchActive();
        _gl.Flush();

        renderer.Sea.Draw(eye, (float)scene.Time.RealTime);
        Rlgl.SetCullFace(0);
        _shaders.Silhouette.Set(_shaders.ScreenSize, new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        _shaders.Effect.Set(_shaders.EffectView, eye);
        DrawPasses(renderer, log, seeThrough: true);
        Rlgl.SetCullFace(0);
        DrawBatches(renderer, renderer.LastLateBatches);
        DrawShadowSpots(log);
        DrawPasses(renderer, log, seeThrough: false);
        DrawTransparent(renderer, log);
        _effects.Draw(scene, camera);

        Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        _smoothing.End();
    }

    private void SetLighting(Vector3 eye, Vector3 sky, Camera camera)
    {
        var ambient = new Vector3(camera.AmbientTint.R, camera.AmbientTint.G, camera.AmbientTint.B);
        _shaders.SetLighting(eye, sky, Lighting.LightColor * new Vector3(camera.SunTint.R, camera.SunTint.G, camera.SunTint.B), ambient);
    }

    private void DrawBatches(SceneRenderer renderer, IReadOnlyList<InstanceBatch> batches)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            _shaders.Lit.Set(_shaders.Unlit, batch.Unlit ? 1f : 0f);
            _instanced.Draw(renderer.GpuMesh(batch.Mesh), _shaders.Lit.Shader, batch.Items, batch.Count);
        }
    }

    /// <summary>The see-through tint and rims (before the figures), or the glows and outlines (after the shadows), as the game drew them.</summary>
    private void DrawPasses(SceneRenderer renderer, FrameLog log, bool seeThrough)
    {
        if (log.PassCount == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var p = 0; p < log.PassCount; p++)
        {
            var pass = log.PassAt(p);
            if (pass.SeeThrough != seeThrough) continue;
            // The tint shows only where the world stands in front (the depth test reversed); hulls show their back faces.
            var tint = pass.Mode == 1;
            _gl.DepthFunction(tint ? GlExtras.Greater : GlExtras.LessOrEqual);
            Rlgl.SetCullFace(pass.Mode == 0 ? 1 : 0);
            ShaderProgram program;
            if (pass.Mode == 2)
            {
                program = _shaders.Effect;
                _shaders.Effect.Set(_shaders.EffectColor, pass.Color.ToVector4());
            }
            else
            {
                program = _shaders.Silhouette;
                _shaders.Silhouette.Set(_shaders.Mode, pass.Mode);
                _shaders.Silhouette.Set(_shaders.OutlineWidth, pass.Width);
                _shaders.Silhouette.Set(_shaders.SilhouetteColor, pass.Color.ToVector4());
            }
            foreach (var batch in pass.Batches)
                _instanced.Draw(renderer.GpuMesh(batch.Mesh), program.Shader, batch.Items, batch.Count);
        }
        _gl.DepthFunction(GlExtras.LessOrEqual);
        Rlgl.SetCullFace(0);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The game's shadow spots where it drew them, with its soft texture (their ground found: no ray cast).</summary>
    private void DrawShadowSpots(FrameLog log)
    {
        var spots = log.Shadows;
        if (spots.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_spot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < spots.Count; i++)
        {
            var (c, r, alpha) = (spots[i].Centre, spots[i].Radius, spots[i].Alpha);
            Rlgl.Color4ub(20, 34, 30, alpha);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    private void DrawTransparent(SceneRenderer renderer, FrameLog log)
    {
        var draws = log.TransparentDraws;
        if (draws.Count == 0) return;
        Rlgl.DisableDepthMask();
        for (var i = 0; i < draws.Count; i++)
        {
            _shaders.Lit.Set(_shaders.Unlit, draws[i].Unlit ? 1f : 0f);
            _one[0] = draws[i].Instance;
            _instanced.Draw(renderer.GpuMesh(draws[i].Mesh), _shaders.Lit.Shader, _one, 1);
        }
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(_spot);
        _effects.Dispose();
        _smoothing.Dispose();
        _instanced.Dispose();
        _shaders.Dispose();
    }
}

using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.Scene;

namespace Timberhex.Desktop.Rendering;

/// <summary>Draws the scene into the window: sky, sea, lit meshes, shadows, effects and the interface.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly Scene _scene;
    private readonly SeaRenderer _sea;

    public SceneRenderer(Scene scene)
    {
        _scene = scene;
        _sea = new SeaRenderer();
    }

    public void Draw()
    {
        Raylib.ClearBackground(Lighting.Sky);
        var cam = _scene.FindWithTag("MainCamera");
        if (cam is null) return;
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        Matrix4x4.Invert(cam.Transform.LocalToWorldMatrix, out var view);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(60 * MathUtil.Deg2Rad, width / (float)height, 0.3f, 500f);

        Begin3D(view, projection);
        _sea.Draw(cam.Transform.Position, (float)_scene.Time.RealTime);
        End3D();
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibMatrix.ProjectionToRaylib(projection));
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

    public void Dispose() => _sea.Dispose();
}

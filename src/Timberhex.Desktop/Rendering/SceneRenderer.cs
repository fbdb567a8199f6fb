using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.Scene;

namespace Timberhex.Desktop.Rendering;

/// <summary>Draws the scene into the window: sky, sea, lit meshes, shadows, effects and the interface.</summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    public static readonly Raylib_cs.Color Sky = new(142, 214, 247, 255);

    private readonly Scene _scene;
    private readonly ShaderProgram _lit;
    private readonly int _locLight, _locLightColor, _locSky, _locGround, _locView, _locFog, _locFogRange;
    private Raylib_cs.Mesh _cube;
    private readonly Matrix4x4[] _instances = new Matrix4x4[64];

    public SceneRenderer(Scene scene)
    {
        _scene = scene;
        _lit = new ShaderProgram("lit", instanced: true);
        _locLight = _lit.Location("lightDirection");
        _locLightColor = _lit.Location("lightColor");
        _locSky = _lit.Location("skyAmbient");
        _locGround = _lit.Location("groundAmbient");
        _locView = _lit.Location("viewPosition");
        _locFog = _lit.Location("fogColor");
        _locFogRange = _lit.Location("fogRange");
        _cube = Raylib.GenMeshCube(1, 1, 1);
    }

    public void Draw()
    {
        Raylib.ClearBackground(Sky);
        var cam = _scene.FindWithTag("MainCamera");
        if (cam is null) return;
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var height = Math.Max(1, Raylib.GetScreenHeight());
        Matrix4x4.Invert(cam.Transform.LocalToWorldMatrix, out var view);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(60 * MathUtil.Deg2Rad, width / (float)height, 0.3f, 500f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibMatrix.ProjectionToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibMatrix.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        _lit.Set(_locLight, Vector3.Normalize(new Vector3(-0.45f, 1f, -0.35f)));
        _lit.Set(_locLightColor, new Vector3(0.85f, 0.8f, 0.72f));
        _lit.Set(_locSky, new Vector3(0.52f, 0.58f, 0.66f));
        _lit.Set(_locGround, new Vector3(0.36f, 0.33f, 0.3f));
        _lit.Set(_locView, cam.Transform.Position);
        _lit.Set(_locFog, new Vector3(Sky.R / 255f, Sky.G / 255f, Sky.B / 255f));
        _lit.Set(_locFogRange, new Vector2(60, 160));

        var n = 0;
        for (var x = -3; x <= 3; x++)
            for (var z = -3; z <= 3 && n < _instances.Length; z++)
            {
                var m = Matrix4x4.CreateScale(0.8f, 0.3f + 0.1f * (x + 3), 0.8f) * Matrix4x4.CreateTranslation(x * 1.2f, 0, z * 1.2f);
                m.M14 = (x + 3) / 6f; m.M24 = 0.6f; m.M34 = (z + 3) / 6f;
                _instances[n++] = RaylibMatrix.ToRaylib(m);
            }
        Raylib.DrawMeshInstanced(_cube, _lit.Material, _instances, n);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_cube);
        _lit.Dispose();
    }
}

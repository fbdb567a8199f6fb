using System.Numerics;
using Raylib_cs;
using Timberhex.Desktop.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Camera = Timberhex.Platform.Rendering.Camera;
using Image = Timberhex.Platform.UI.Image;
using Text = Timberhex.Platform.UI.Text;

namespace Timberhex.Bench;

/// <summary>
/// The floor of a game frame: a bare loop that draws what the game's renderer drew in its last frame (the
/// same instanced batches, those of the see-through tint and rims among them, the same rings of the sea grid
/// in the same place, as many shadow quads, the interface's texts once and its rectangles flat) with minimal
/// shaders that only place and colour. The world goes into an off-screen picture of the window's size put on
/// the screen by a plain copy, as the game's does before its edge smoothing. Frame after frame, each drawn whole
/// and shown before the next begins: what the game's frame costs drawn barely and plainly. (The game works a
/// frame out while the driver finishes the one before, which this loop does not.)
/// </summary>
public sealed unsafe class RenderFloor : IDisposable
{
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], 1.0);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(0.25, 0.65, 0.84, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly Shader _instanced;
    private readonly Material _instancedMaterial;
    private readonly Shader _plain;
    private readonly Material _plainMaterial;
    private Raylib_cs.Mesh _sea;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly Vector2[] _corners = new Vector2[4];
    private RenderTexture2D _target;

    public RenderFloor()
    {
        _instanced = Raylib.LoadShaderFromMemory(InstancedVertex, Fragment);
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
        _plain = Raylib.LoadShaderFromMemory(PlainVertex, Fragment);
        _plainMaterial = Raylib.LoadMaterialDefault();
        _plainMaterial.Shader = _plain;
        _sea = SeaRenderer.BuildGrid();
        Raylib.UploadMesh(ref _sea, false);
    }

    public void Draw(Scene scene, SceneRenderer renderer, Camera camera)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(150, 200, 230, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(RaylibMatrix.ToRaylib(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibMatrix.ToRaylib(camera.ViewMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);

        DrawBatches(renderer, renderer.LastBatches);
        Rlgl.DisableBackfaceCulling();
        var all = _sea.TriangleCount;
        _sea.TriangleCount = renderer.Sea.LastTriangles;
        Raylib.DrawMesh(_sea, _plainMaterial, renderer.Sea.LastPlacement);
        _sea.TriangleCount = all;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawBatches(renderer, renderer.LastSeeThroughBatches);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawBatches(renderer, renderer.LastLateBatches);
        DrawShadowQuads(renderer.LastFrame.Shadows);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        DrawInterface(scene, renderer.Ui.Font);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBatches(SceneRenderer renderer, IReadOnlyList<InstanceBatch> batches)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            Raylib.DrawMeshInstanced(renderer.GpuMesh(b.Mesh), _instancedMaterial, b.Items, b.Count);
        }
    }

    private static void DrawShadowQuads(int count)
    {
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(20, 34, 30, 120);
        for (var i = 0; i < count; i++)
        {
            // Spread over the island's middle: the cost is in the quads, not where they fall.
            var x = (i % 13 - 6) * 1.5f;
            var z = (i / 13 - 6) * 1.5f;
            Rlgl.Vertex3f(x - 0.6f, 0.02f, z - 0.6f);
            Rlgl.Vertex3f(x - 0.6f, 0.02f, z + 0.6f);
            Rlgl.Vertex3f(x + 0.6f, 0.02f, z + 0.6f);
            Rlgl.Vertex3f(x + 0.6f, 0.02f, z - 0.6f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawInterface(Scene scene, Font font)
    {
        var height = Raylib.GetScreenHeight();
        _canvases.Clear();
        scene.FindAll(false, _canvases);
        foreach (var canvas in _canvases)
        {
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var g in _graphics)
            {
                if (g.RectTransform is null) continue;
                g.RectTransform.GetScreenCorners(_corners);
                var frame = new Desktop.Rendering.Frame(_corners, height);
                var topLeft = frame.ToRaylib(0, frame.Height);
                if (g is Text text)
                {
                    var runs = text.Runs;
                    for (var k = 0; k < runs.Count; k++)
                        fixed (byte* p = Utf8Lines.Of(runs[k].Text).Lines[0])
                            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, text.ScreenFontSize, 0, Raylib_cs.Color.White);
                }
                else if (g is Image)
                    Raylib.DrawRectangleV(topLeft, new Vector2(frame.Width, frame.Height), new Raylib_cs.Color(255, 255, 255, 200));
            }
        }
        _graphics.Clear();
        _canvases.Clear();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadMesh(_sea);
        Raylib.UnloadShader(_instanced);
        Raylib.UnloadShader(_plain);
        Raylib.MemFree(_instancedMaterial.Maps);
        Raylib.MemFree(_plainMaterial.Maps);
    }
}

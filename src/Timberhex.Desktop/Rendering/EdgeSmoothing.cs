using System.Numerics;
using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// Anti-aliasing that works whatever the driver: the world is drawn into a picture of the window's size and
/// put on the screen through an edge-smoothing pass. Chosen by measurement: under Xvfb's software renderer a
/// multisampled window reports four samples and still draws hard stair-steps (and costs frame time), while
/// this pass smooths every edge for one full-screen draw. The interface is drawn after it, straight and sharp.
/// </summary>
public sealed class EdgeSmoothing : IDisposable
{
    private readonly ShaderProgram _shader;
    private readonly int _locTexel;
    private RenderTexture2D _target;
    private int _width;
    private int _height;

    public EdgeSmoothing()
    {
        _shader = new ShaderProgram("fxaa", instanced: false);
        _locTexel = _shader.Location("texel");
    }

    /// <summary>Starts drawing the world into the picture (made again when the window's size changed).</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != _width || height != _height || _target.Id == 0)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _width = width;
            _height = height;
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the world's drawing and puts the smoothed picture on the screen.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        _shader.Set(_locTexel, new Vector2(1f / _width, 1f / _height));
        Raylib.BeginShaderMode(_shader.Shader);
        // Render textures come out upside down: draw the picture flipped.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _shader.Dispose();
    }
}

using System.Numerics;
using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// Anti-aliasing that works whatever the driver: the world is drawn into a picture of the window's size and
/// put on the screen through an edge-smoothing pass. Chosen by measurement: under Xvfb's software renderer a
/// multisampled window reports four samples and still draws hard stair-steps (and costs frame time), while
/// this pass smooths every edge for one full-screen draw. The interface is drawn after it, straight and sharp.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private readonly ShaderProgram _shader;
    private readonly GlExtras? _gl;
    private readonly int _locTexel;
    // Two pictures, taken in turn: the next frame's world is drawn into one while the other may still be on
    // its way to the screen.
    private readonly RenderTexture2D[] _targets = new RenderTexture2D[2];
    private int _current;
    private int _width;
    private int _height;

    /// <param name="gl">Gives the pictures a stencil where the driver can (none without).</param>
    public EdgeSmoothing(GlExtras? gl = null)
    {
        _gl = gl;
        _shader = new ShaderProgram("fxaa", instanced: false);
        _locTexel = _shader.Location("texel");
    }

    /// <summary>Starts drawing the world into the next picture (both made again when the window's size changed).</summary>
    public void Begin(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width != _width || height != _height || _targets[0].Id == 0)
        {
            var stencil = true;
            for (var i = 0; i < _targets.Length; i++)
            {
                if (_targets[i].Id != 0) Raylib.UnloadRenderTexture(_targets[i]);
                _targets[i] = Raylib.LoadRenderTexture(width, height);
                Raylib.SetTextureFilter(_targets[i].Texture, TextureFilter.Bilinear);
                stencil &= _gl?.AttachDepthStencil(ref _targets[i]) ?? false;
            }
            HasStencil = stencil;
            _width = width;
            _height = height;
        }
        _current = 1 - _current;
        Raylib.BeginTextureMode(_targets[_current]);
    }

    /// <summary>Whether the pictures have a stencil (cleared with the picture by the one drawing into it).</summary>
    public bool HasStencil { get; private set; }

    /// <summary>Ends the world's drawing.</summary>
    public void End() => Raylib.EndTextureMode();

    /// <summary>Puts the last picture on the screen: through the edge smoothing, or as it is.</summary>
    public void Present(bool smooth)
    {
        if (_targets[_current].Id == 0) return;
        // Copied, not blended: where something see-through was drawn the picture's alpha is below one, and what
        // the window held before must not show through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (smooth)
        {
            _shader.Set(_locTexel, new Vector2(1f / _width, 1f / _height));
            Raylib.BeginShaderMode(_shader.Shader);
        }
        // Render textures come out upside down: draw the picture flipped.
        Raylib.DrawTextureRec(_targets[_current].Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);
        if (smooth) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        foreach (var target in _targets)
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        _shader.Dispose();
    }
}

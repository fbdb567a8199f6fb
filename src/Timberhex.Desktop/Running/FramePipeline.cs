using Timberhex.Desktop.Rendering;
using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Running;

/// <summary>
/// The window's frames one step apart: a frame's update and world are worked out while the driver still
/// finishes the frame before it for the screen (a software renderer does that on threads of its own), then that
/// frame is shown and this one composed over its world and handed to the driver. The world goes into one of
/// two off-screen pictures, so nothing drawn early reaches the window before its turn. A frame reaches the
/// screen one frame later than it would drawn at once, and the main thread no longer waits for the driver
/// between frames.
/// </summary>
internal sealed class FramePipeline
{
    private readonly SceneRenderer _renderer;
    private readonly Action _drawWorld;
    private bool _waiting;
    private bool _waitingHasIsland;

    public FramePipeline(SceneRenderer renderer)
    {
        _renderer = renderer;
        _drawWorld = renderer.DrawWorld;
    }

    /// <summary>What the game's frame calls to draw: its world, into the off-screen picture.</summary>
    public Action DrawWorld => _drawWorld;

    /// <summary>True once a frame that shows the island has been put on the screen.</summary>
    public bool IslandShown { get; private set; }

    /// <summary>After the game's frame has drawn its world: the frame before goes to the screen, this one is composed and handed over.</summary>
    public void Compose()
    {
        Show();
        GameWindow.BeginFrame();
        _renderer.Compose();
        _renderer.HandOver();
        _waiting = true;
        _waitingHasIsland = _renderer.IslandDrawn;
    }

    /// <summary>Puts the composed frame on the screen, if one waits (and takes the window's events, as every shown frame does).</summary>
    public void Show()
    {
        if (!_waiting) return;
        GameWindow.EndFrame();
        _waiting = false;
        IslandShown |= _waitingHasIsland;
    }
}

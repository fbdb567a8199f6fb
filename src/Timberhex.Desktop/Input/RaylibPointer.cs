using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Input;

/// <summary>
/// The desktop's primary pointer: the left mouse button, or the first touch when there is one,
/// in pixels with the origin at the bottom-left corner of the window.
/// </summary>
public sealed class RaylibPointer : IPointerInput
{
    private bool _wasHeld;

    public Vector2 Position { get; private set; }
    public bool WentDown { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }

    public void BeginFrame(int frame)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var top = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        Position = new Vector2(top.X, Raylib.GetScreenHeight() - top.Y);

        var down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // A click shorter than a frame reads as went down and released in the same frame, not held.
        WentDown = pressed || (down && !_wasHeld);
        Released = released || (!down && _wasHeld);
        Held = down;
        _wasHeld = down;
    }
}

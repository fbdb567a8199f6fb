using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Input;

/// <summary>
/// The desktop's primary pointer: the left mouse button, or the first touch when there is one,
/// in pixels with the origin at the bottom-left corner of the window.
/// </summary>
/// <remarks>
/// Raylib keeps the button's state at each poll of events only: a click whose press and release arrive
/// between the same two frames (a quick click, a touchpad tap, automation) reads as nothing at all. With the
/// server's own count of clicks (<see cref="X11RawButtons"/>) such a click is not lost: a click the server saw
/// over the window that raylib did not show becomes a press and release in one frame, which the game takes as a tap.
/// The server's count is read on a connection of its own, after raylib has read its events for the frame: a click
/// counted there may come with a move to its place that raylib has not read yet. So a counted click is shown one frame
/// later, once raylib has read what came before it, and the tap lands where the click happened, not where the pointer was.
/// </remarks>
internal sealed class RaylibPointer : IPointerInput, IDisposable
{
    // After this many frames without any button activity, whatever the two counts disagree on is forgotten:
    // a release off the window, or one raylib saw that the server's count did not take, must not linger.
    private const int QuietFramesToSettle = 30;

    private X11RawButtons? _server;
    private bool _wasHeld;
    private int _unshownClicks;
    // Counted by the server this frame: shown from the next frame on, after raylib's next read of its events.
    private int _justCounted;
    private int _quietFrames;

    /// <summary>Takes the server's count of clicks (owned from now on); null leaves quick clicks to raylib alone.</summary>
    public void Watch(X11RawButtons? server)
    {
        _server?.Dispose();
        _server = server;
    }

    public Vector2 Position { get; private set; }
    public bool WentDown { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }
    /// <summary>Set from the first touch on: the screen is a touch screen from then on.</summary>
    public bool IsTouch { get; private set; }

    /// <summary>Quick clicks that only the server's count saw, turned into taps so far.</summary>
    public int RecoveredClicks { get; private set; }

    public void BeginFrame(int frame)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        if (touching) IsTouch = true;
        var top = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var position = new Vector2(top.X, Raylib.GetScreenHeight() - top.Y);

        var down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        Sample(position, down, pressed, released, ServerClicks());
    }

    /// <summary>
    /// One frame's reading from raylib's state (<paramref name="position"/>, <paramref name="down"/>,
    /// <paramref name="pressed"/>, <paramref name="released"/>) and the clicks the server counted over the window
    /// since the last frame.
    /// </summary>
    internal void Sample(Vector2 position, bool down, bool pressed, bool released, int serverClicks)
    {
        Position = position;
        WentDown = pressed || (down && !_wasHeld);
        Released = released || (!down && _wasHeld);
        Held = down;

        // Both see each click; either may see its release a frame before the other.
        _unshownClicks += _justCounted;
        _justCounted = serverClicks;
        if (Released) _unshownClicks--;
        var raylibIdle = !down && !WentDown && !Released && !_wasHeld;
        _quietFrames = raylibIdle && serverClicks == 0 ? _quietFrames + 1 : 0;
        if (_quietFrames > QuietFramesToSettle) _unshownClicks = 0;

        if (_unshownClicks > 0 && raylibIdle)
        {
            // A click that came and went between two frames: a press and a release in this one.
            WentDown = true;
            Released = true;
            Held = false;
            _unshownClicks--;
            RecoveredClicks++;
        }
        _wasHeld = down;
        _unshownClicks = Math.Clamp(_unshownClicks, -2, 8);
    }

    /// <summary>Clicks the server counted over the window since the last frame.</summary>
    private int ServerClicks() => _server?.Drain() ?? 0;

    public void Dispose()
    {
        _server?.Dispose();
        _server = null;
    }
}

using System.Numerics;

namespace Timberhex.Platform.Input;

/// <summary>
/// A pointer driven by code (tests, the bot, headless runs): presses, moves and releases given between
/// frames take effect at the start of the next frame, the way a person's input would arrive.
/// </summary>
public sealed class ScriptedPointer : IPointerInput
{
    private Vector2 _pendingPosition;
    private bool _pendingDown;
    private bool _pendingUp;
    private bool _held;

    public Vector2 Position { get; private set; }
    public bool WentDown { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }

    public void Press(Vector2 position)
    {
        _pendingPosition = position;
        _pendingDown = true;
    }

    public void Move(Vector2 position) => _pendingPosition = position;

    public void Release() => _pendingUp = true;

    public void Release(Vector2 position)
    {
        _pendingPosition = position;
        _pendingUp = true;
    }

    /// <summary>Press and release inside one frame.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        _pendingUp = true;
    }

    public void BeginFrame(int frame)
    {
        Position = _pendingPosition;
        WentDown = _pendingDown && !_held;
        Released = _pendingUp && (_held || _pendingDown);
        if (_pendingDown) _held = true;
        if (_pendingUp) _held = false;
        Held = _held || (WentDown && !Released);
        if (WentDown && Released) Held = false;
        _pendingDown = false;
        _pendingUp = false;
    }
}

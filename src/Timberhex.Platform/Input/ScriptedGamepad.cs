using System.Numerics;

namespace Timberhex.Platform.Input;

/// <summary>
/// A gamepad driven by code (tests, the bot): plugged in and pulled out, buttons pressed or held and the stick
/// pushed between frames take effect at the start of the next frame, as a player's would. Starts unplugged.
/// </summary>
public sealed class ScriptedGamepad : IGamepadInput
{
    private static readonly int Buttons = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _pending = new bool[Buttons];
    private readonly bool[] _heldPending = new bool[Buttons];
    private readonly bool[] _down = new bool[Buttons];
    private readonly bool[] _held = new bool[Buttons];
    private bool _connectedPending;
    private Vector2 _stickPending;

    public bool IsConnected { get; private set; }
    public string Name { get; private set; } = "";
    public Vector2 LeftStick { get; private set; }

    public void Connect() => _connectedPending = true;

    /// <summary>Pulls the pad out: from the next frame nothing is held and the stick is at rest.</summary>
    public void Disconnect()
    {
        _connectedPending = false;
        Array.Clear(_pending);
        Array.Clear(_heldPending);
        _stickPending = Vector2.Zero;
    }

    /// <summary>Presses and lets go of the button before the next frame.</summary>
    public void Press(PadButton button) => _pending[(int)button] = true;

    public void Hold(PadButton button)
    {
        if (!_heldPending[(int)button]) _pending[(int)button] = true;
        _heldPending[(int)button] = true;
    }

    public void LetGo(PadButton button) => _heldPending[(int)button] = false;

    /// <summary>Where the stick is pushed to (kept until moved again); its length is held to 1.</summary>
    public void Stick(Vector2 value) => _stickPending = value.LengthSquared() > 1f ? Vector2.Normalize(value) : value;

    public bool WentDown(PadButton button) => IsConnected && _down[(int)button];

    public bool IsDown(PadButton button) => IsConnected && (_down[(int)button] || _held[(int)button]);

    public void BeginFrame(int frame)
    {
        IsConnected = _connectedPending;
        Name = IsConnected ? "scripted pad" : "";
        for (var i = 0; i < Buttons; i++)
        {
            _down[i] = IsConnected && _pending[i];
            _held[i] = IsConnected && _heldPending[i];
            _pending[i] = false;
        }
        LeftStick = IsConnected ? _stickPending : Vector2.Zero;
    }
}

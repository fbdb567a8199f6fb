using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Input;

/// <summary>
/// The first gamepad raylib sees (of the first four), sampled once at the start of each frame. A pad plugged in or
/// pulled out mid-game is followed from the next frame (the game logs it).
/// </summary>
internal sealed class RaylibGamepad : IGamepadInput
{
    private const int MaxPads = 4;
    /// <summary>Stick movement inside this radius is the stick at rest (worn sticks drift).</summary>
    public const float DeadZone = 0.25f;
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();
    private static readonly GamepadButton[] Codes = Array.ConvertAll(Buttons, ToRaylib);
    private readonly bool[] _down = new bool[Buttons.Length];
    private readonly bool[] _held = new bool[Buttons.Length];
    private int _pad = -1;

    public bool IsConnected => _pad >= 0;
    public string Name { get; private set; } = "";
    public Vector2 LeftStick { get; private set; }

    public bool WentDown(PadButton button) => _down[(int)button];

    public bool IsDown(PadButton button) => _held[(int)button] || _down[(int)button];

    public void BeginFrame(int frame)
    {
        var pad = FirstPad();
        if (pad != _pad)
        {
            _pad = pad;
            Name = pad >= 0 ? PadName(pad) : "";
        }
        if (pad < 0)
        {
            Array.Clear(_down);
            Array.Clear(_held);
            LeftStick = Vector2.Zero;
            return;
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            _down[i] = Raylib.IsGamepadButtonPressed(pad, Codes[i]);
            _held[i] = Raylib.IsGamepadButtonDown(pad, Codes[i]);
        }
        // Raylib's y grows downwards; the game's grows up, as on the screen's own axes.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        var length = stick.Length();
        LeftStick = !float.IsFinite(length) || length < DeadZone ? Vector2.Zero : length > 1f ? stick / length : stick;
    }

    private static int FirstPad()
    {
        for (var i = 0; i < MaxPads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private static string PadName(int pad)
    {
        var name = Raylib.GetGamepadName_(pad);
        return string.IsNullOrWhiteSpace(name) ? $"pad {pad}" : name;
    }

    public static GamepadButton ToRaylib(PadButton button) => button switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        _ => GamepadButton.Unknown,
    };
}

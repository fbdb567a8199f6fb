using Raylib_cs;
using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Input;

/// <summary>
/// The desktop keyboard for the keys the game listens to, sampled once at the start of each frame. A key counts
/// as gone down in a frame when raylib saw it go down, or when it was pressed and let go again between two
/// frames: raylib's key state then reads up at both ends, but its queue of pressed keys still holds the press.
/// </summary>
internal sealed class RaylibKeyboard : IKeyboardInput
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    // Worked out once: the frame's sampling must not build names.
    private static readonly KeyboardKey[] Codes = Array.ConvertAll(Keys, ToRaylib);
    // Raylib's key codes run up to 348 (KEY_KP_EQUAL 336, the menu key 348).
    private const int KeyCodes = 512;
    private readonly bool[] _wentDown = new bool[Keys.Length];
    private readonly bool[] _held = new bool[Keys.Length];
    private readonly bool[] _queued = new bool[KeyCodes];
    private readonly List<int> _queuedCodes = new();

    public bool WentDown(Key key)
    {
        var i = (int)key;
        return i >= 0 && i < _wentDown.Length && _wentDown[i];
    }

    public bool IsDown(Key key)
    {
        var i = (int)key;
        return i >= 0 && i < _held.Length && (_held[i] || _wentDown[i]);
    }

    /// <summary>Any raylib key, by the same rule as the game's keys.</summary>
    public bool WentDown(KeyboardKey key)
    {
        var code = (int)key;
        if (code <= 0 || code >= KeyCodes) return false;
        return _queued[code] || Raylib.IsKeyPressed(key);
    }

    public void BeginFrame(int frame)
    {
        foreach (var code in _queuedCodes) _queued[code] = false;
        _queuedCodes.Clear();
        // The queue holds the presses of the last poll of events, quick taps included; it empties as it is read.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (code <= 0 || code >= KeyCodes || _queued[code]) continue;
            _queued[code] = true;
            _queuedCodes.Add(code);
        }

        for (var i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            if (key is Key.Alt or Key.Shift)
            {
                var (left, right) = key == Key.Alt ? (KeyboardKey.LeftAlt, KeyboardKey.RightAlt) : (KeyboardKey.LeftShift, KeyboardKey.RightShift);
                var down = Raylib.IsKeyDown(left) || Raylib.IsKeyDown(right);
                _wentDown[i] = (down && !_held[i]) || WentDown(left) || WentDown(right);
                _held[i] = down;
                continue;
            }
            var k = Codes[i];
            _wentDown[i] = WentDown(k);
            _held[i] = Raylib.IsKeyDown(k);
            if (key != Key.Enter) continue;
            // The keypad's Enter presses too.
            _wentDown[i] |= WentDown(KeyboardKey.KpEnter);
            _held[i] |= Raylib.IsKeyDown(KeyboardKey.KpEnter);
        }
    }

    public static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.F => KeyboardKey.F,
        Key.L => KeyboardKey.L,
        Key.S => KeyboardKey.S,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.R => KeyboardKey.R,
        Key.N => KeyboardKey.N,
        Key.P => KeyboardKey.P,
        Key.H => KeyboardKey.H,
        Key.M => KeyboardKey.M,
        Key.F11 => KeyboardKey.F11,
        Key.Alt => KeyboardKey.LeftAlt,
        Key.Shift => KeyboardKey.LeftShift,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        // The other letters: raylib numbers them as their capitals.
        >= Key.A and <= Key.Z => (KeyboardKey)Letter(key),
        _ => KeyboardKey.Null,
    };

    private static int Letter(Key key) => key.ToString() is [var c] ? c : 0;
}

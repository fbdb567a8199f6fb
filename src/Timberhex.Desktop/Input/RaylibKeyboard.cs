using Raylib_cs;
using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Input;

/// <summary>
/// The desktop keyboard for the keys the game listens to, sampled once at the start of each frame. A key counts
/// as gone down in a frame when raylib saw it go down, or when it was pressed and let go again between two
/// frames: raylib's key state then reads up at both ends, but its queue of pressed keys still holds the press.
/// </summary>
public sealed class RaylibKeyboard : IKeyboardInput
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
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
            if (key == Key.Alt)
            {
                var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
                _wentDown[i] = (alt && !_held[i]) || WentDown(KeyboardKey.LeftAlt) || WentDown(KeyboardKey.RightAlt);
                _held[i] = alt;
                continue;
            }
            var k = ToRaylib(key);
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
        _ => KeyboardKey.Null,
    };
}

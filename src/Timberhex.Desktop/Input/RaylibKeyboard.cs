using Raylib_cs;
using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Input;

/// <summary>The desktop keyboard for the keys the game listens to, sampled once at the start of each frame.</summary>
public sealed class RaylibKeyboard : IKeyboardInput
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly bool[] _wentDown = new bool[Keys.Length];
    private readonly bool[] _held = new bool[Keys.Length];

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

    public void BeginFrame(int frame)
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            if (key == Key.Alt)
            {
                var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
                _wentDown[i] = alt && !_held[i];
                _held[i] = alt;
                continue;
            }
            var k = ToRaylib(key);
            _wentDown[i] = Raylib.IsKeyPressed(k);
            _held[i] = Raylib.IsKeyDown(k);
            if (key != Key.Enter) continue;
            // The keypad's Enter presses too.
            _wentDown[i] |= Raylib.IsKeyPressed(KeyboardKey.KpEnter);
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

using Raylib_cs;
using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Input;

/// <summary>The desktop keyboard for the keys the game listens to, sampled once at the start of each frame.</summary>
public sealed class RaylibKeyboard : IKeyboardInput
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly bool[] _down = new bool[Keys.Length];

    public bool WentDown(Key key)
    {
        var i = (int)key;
        return i >= 0 && i < _down.Length && _down[i];
    }

    public void BeginFrame(int frame)
    {
        for (var i = 0; i < Keys.Length; i++) _down[i] = Raylib.IsKeyPressed(ToRaylib(Keys[i]));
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
        _ => KeyboardKey.Null,
    };
}

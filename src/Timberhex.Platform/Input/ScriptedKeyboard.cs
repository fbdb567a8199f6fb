namespace Timberhex.Platform.Input;

/// <summary>A keyboard driven by code: a key pressed between frames reads as gone down in the next frame.</summary>
public sealed class ScriptedKeyboard : IKeyboardInput
{
    private readonly HashSet<Key> _pending = new();
    private readonly HashSet<Key> _down = new();

    public void Press(Key key) => _pending.Add(key);

    public bool WentDown(Key key) => _down.Contains(key);

    public void BeginFrame(int frame)
    {
        _down.Clear();
        foreach (var k in _pending) _down.Add(k);
        _pending.Clear();
    }
}

namespace Timberhex.Platform.Input;

/// <summary>
/// A keyboard driven by code: a key pressed between frames reads as gone down in the next frame; a key held
/// (<see cref="Hold"/>) reads as down from the next frame until it is let go.
/// </summary>
public sealed class ScriptedKeyboard : IKeyboardInput
{
    private readonly HashSet<Key> _pending = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _heldPending = new();
    private readonly HashSet<Key> _held = new();

    /// <summary>Presses and releases the key before the next frame.</summary>
    public void Press(Key key) => _pending.Add(key);

    /// <summary>Presses the key and keeps it held; it goes down in the next frame.</summary>
    public void Hold(Key key)
    {
        if (_heldPending.Add(key)) _pending.Add(key);
    }

    /// <summary>Lets a held key go before the next frame.</summary>
    public void LetGo(Key key) => _heldPending.Remove(key);

    public bool WentDown(Key key) => _down.Contains(key);

    public bool IsDown(Key key) => _down.Contains(key) || _held.Contains(key);

    public void BeginFrame(int frame)
    {
        _down.Clear();
        foreach (var k in _pending) _down.Add(k);
        _pending.Clear();
        _held.Clear();
        foreach (var k in _heldPending) _held.Add(k);
    }
}

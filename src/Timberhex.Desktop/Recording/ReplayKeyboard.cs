using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Recording;

/// <summary>The keyboard of a replay: each frame reads the keys the recorded game read, found by their names in the recording's header.</summary>
internal sealed class ReplayKeyboard : IKeyboardInput
{
    private readonly int[] _bitOf;
    private ulong _wentDown;
    private ulong _down;

    /// <exception cref="InvalidDataException">The recording names a key this program does not have.</exception>
    public ReplayKeyboard(IReadOnlyList<string> recordedKeyNames)
    {
        var keys = Enum.GetValues<Key>();
        _bitOf = new int[keys.Length];
        Array.Fill(_bitOf, -1);
        for (var bit = 0; bit < recordedKeyNames.Count; bit++)
        {
            if (!Enum.TryParse<Key>(recordedKeyNames[bit], ignoreCase: false, out var key) || !Enum.IsDefined(key) || key.ToString() != recordedKeyNames[bit])
                throw new InvalidDataException($"it was made with a key this version does not know ('{recordedKeyNames[bit]}')");
            if (_bitOf[(int)key] >= 0) throw new InvalidDataException($"it names the key '{recordedKeyNames[bit]}' twice");
            _bitOf[(int)key] = bit;
        }
    }

    /// <summary>Sets what the next frame reads, as masks over the recording's keys.</summary>
    public void Set(ulong wentDown, ulong down)
    {
        _wentDown = wentDown;
        _down = down;
    }

    public bool WentDown(Key key) => Has(_wentDown, key);

    public bool IsDown(Key key) => Has(_down, key);

    private bool Has(ulong mask, Key key)
    {
        var i = (int)key;
        if (i < 0 || i >= _bitOf.Length || _bitOf[i] < 0) return false;
        return (mask & (1UL << _bitOf[i])) != 0;
    }

    public void BeginFrame(int frame) { }
}

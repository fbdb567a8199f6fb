namespace Timberhex.Game.SaveRecords;

/// <summary>
/// A record's values laid end to end in the order its schema writes them: numbers by their bits, texts as they
/// are, each list's length before its entries. Two records whose values lie the same are written as the same bytes
/// (the writer is a function of exactly these values, and no two of them give the same text, -0 and 0 included).
/// Kept arrays that only grow: comparing and noting allocate nothing once they have room.
/// </summary>
internal sealed class FieldValues
{
    private long[] _numbers = new long[64];
    private string?[] _texts = new string?[16];
    private int _numberCount;
    private int _textCount;
    private int _n;
    private int _t;
    private bool _noting;

    /// <summary>While comparing: a value has been met that is not the one noted at its place.</summary>
    public bool Differs { get; private set; }

    public void StartComparing()
    {
        (_n, _t, _noting, Differs) = (0, 0, false, false);
    }

    /// <summary>True when the values passed since <see cref="StartComparing"/> are exactly those noted, no more and no fewer.</summary>
    public bool EndComparing() => !Differs && _n == _numberCount && _t == _textCount;

    public void StartNoting()
    {
        (_n, _t, _noting, Differs) = (0, 0, true, false);
    }

    public void EndNoting()
    {
        // Texts past the end are let go: they are the scene's names, not ours to hold.
        Array.Clear(_texts, _t, _textCount > _t ? _textCount - _t : 0);
        (_numberCount, _textCount) = (_n, _t);
    }

    public void Number(long value)
    {
        if (_noting)
        {
            if (_n == _numbers.Length) Array.Resize(ref _numbers, 2 * _numbers.Length);
            _numbers[_n++] = value;
        }
        else if (!Differs)
        {
            if (_n < _numberCount && _numbers[_n] == value) _n++;
            else Differs = true;
        }
    }

    public void Number(double value) => Number(BitConverter.DoubleToInt64Bits(value));

    public void Number(float value) => Number((long)BitConverter.SingleToInt32Bits(value));

    public void Text(string? value)
    {
        if (_noting)
        {
            if (_t == _texts.Length) Array.Resize(ref _texts, 2 * _texts.Length);
            _texts[_t++] = value;
        }
        else if (!Differs)
        {
            if (_t < _textCount && string.Equals(_texts[_t], value, StringComparison.Ordinal)) _t++;
            else Differs = true;
        }
    }
}

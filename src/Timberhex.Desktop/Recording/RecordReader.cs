/*
 * Walks forward through a span of bytes, decoding at the current position and moving past what it
 * read. Numbers go through Byte, fixed-size values and text through Take, and both check the
 * bounds before reading. The position lives in the struct, so a helper must get it by ref.
 */
using System.Buffers.Binary;
using System.Text;

namespace Timberhex.Desktop.Recording;

/// <summary>Reads the recording's encodings from a chunk's bytes; anything out of bounds or malformed is <see cref="InvalidDataException"/>.</summary>
internal ref struct RecordReader
{
    private readonly ReadOnlySpan<byte> _bytes;
    private int _at;

    public RecordReader(ReadOnlySpan<byte> bytes) => _bytes = bytes;

    public readonly bool AtEnd => _at >= _bytes.Length;

    public byte Byte()
    {
        if (_at >= _bytes.Length) throw new InvalidDataException("a chunk ends in the middle of a value");
        return _bytes[_at++];
    }

    /// <summary>
    /// Seven bits a byte, lowest first; the high bit says that more follow. AC 02 gives 0x2C + (2
    /// &lt;&lt; 7) = 300. Ten bytes are the most it reads.
    /// </summary>
    public ulong UInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        throw new InvalidDataException("a number runs past 64 bits");
    }

    public long Int()
    {
        var raw = UInt();
        // Undoes the zig-zag: the lowest bit is the sign, so raw 3 gives 1 ^ -1 = -2.
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A count or size, refused above <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        var n = UInt();
        // Compared as ulong before the cast, so a huge number cannot wrap into a small or negative
        // int.
        if (n > (ulong)max) throw new InvalidDataException($"{what} is {n}, more than the {max} allowed");
        return (int)n;
    }

    public int Int32(string what)
    {
        var n = Int();
        if (n < int.MinValue || n > int.MaxValue) throw new InvalidDataException($"{what} is out of range");
        return (int)n;
    }

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public ulong Fixed64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public ReadOnlySpan<byte> Take(int count)
    {
        // Subtracting avoids the overflow that _at + count could have.
        if (count < 0 || count > _bytes.Length - _at) throw new InvalidDataException("a chunk ends in the middle of a value");
        var span = _bytes.Slice(_at, count);
        _at += count;
        return span;
    }

    /// <summary>All that is left.</summary>
    public ReadOnlySpan<byte> Rest()
    {
        var rest = _bytes[_at..];
        _at = _bytes.Length;
        return rest;
    }

    public string Text(string what)
    {
        var length = Count(RecordingFormat.MaxTextBytes, $"the length of {what}");
        // Strict decoding: the default would quietly replace bad bytes.
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length)); }
        catch (DecoderFallbackException) { throw new InvalidDataException($"{what} is not UTF-8 text"); }
    }
}

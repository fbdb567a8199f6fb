using System.Buffers.Binary;
using System.Text;

namespace Timberhex.Desktop.Recording;

/// <summary>A growing byte buffer with the recording's encodings (unsigned LEB128 numbers, zig-zag for signed ones, little-endian floats); reused frame after frame.</summary>
internal sealed class RecordBuffer
{
    private byte[] _bytes;

    public RecordBuffer(int capacity = 256) => _bytes = new byte[capacity];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Byte(byte value) => Room(1)[0] = value;

    public void UInt(ulong value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    public void Int(long value) => UInt((ulong)((value << 1) ^ (value >> 63)));

    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Room(4), value);

    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Room(8), value);

    public void Fixed64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Room(8), value);

    public void Fixed32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Room(4), value);

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Room(bytes.Length));

    /// <summary>A length, then the text's UTF-8 bytes.</summary>
    public void Text(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        UInt((ulong)bytes.Length);
        Bytes(bytes);
    }

    /// <summary>A header field: its tag, the length of <paramref name="body"/>, then its bytes.</summary>
    public void Field(int tag, RecordBuffer body)
    {
        UInt((ulong)tag);
        UInt((ulong)body.Length);
        Bytes(body.Span);
    }

    private Span<byte> Room(int count)
    {
        if (Length + count > _bytes.Length) Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + count));
        var span = _bytes.AsSpan(Length, count);
        Length += count;
        return span;
    }
}

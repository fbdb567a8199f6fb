/*
 * Splits a recording into a prefix and the bare payloads of its chunks, and joins them again.
 * Parse drops the lengths and checks, so a payload may change its size freely; ToBytes has
 * RunRecorder.Chunk frame each one anew. Payload 0 is taken to be the header.
 */
using Timberhex.Desktop.Recording;

namespace Timberhex.Drills;

/// <summary>A recording taken apart into its chunks' payloads, to change one and put the file together again with good checks.</summary>
internal sealed class RecordingChunks
{
    public required byte[] Prefix { get; init; }
    public required List<byte[]> Payloads { get; init; }

    public static RecordingChunks Read(string file) => Parse(File.ReadAllBytes(file));

    public static RecordingChunks Parse(byte[] bytes)
    {
        // The prefix is the magic and the version number behind it, kept as read so that ToBytes
        // repeats it.
        var at = RecordingFormat.Magic.Length;
        ReadUInt(bytes, ref at);
        var prefix = bytes[..at];
        var payloads = new List<byte[]>();
        while (at < bytes.Length)
        {
            var length = (int)ReadUInt(bytes, ref at);
            payloads.Add(bytes[at..(at + length)]);
            // Steps over the payload and its four check bytes, which are not verified.
            at += length + 4;
        }
        return new RecordingChunks { Prefix = prefix, Payloads = payloads };
    }

    public RecordingHeader Header => HeaderCodec.Read(Payloads[0]);

    public void SetHeader(RecordingHeader header)
    {
        var buffer = new RecordBuffer();
        HeaderCodec.Write(buffer, header);
        Payloads[0] = buffer.Span.ToArray();
    }

    public byte[] ToBytes()
    {
        var all = new RecordBuffer();
        all.Bytes(Prefix);
        foreach (var p in Payloads)
        {
            var payload = new RecordBuffer();
            payload.Bytes(p);
            RunRecorder.Chunk(all, payload);
        }
        return all.Span.ToArray();
    }

    public void Write(string file) => File.WriteAllBytes(file, ToBytes());

    /// <summary>
    /// Seven bits a byte, lowest first, with the high bit set while more follow: AC 02 gives 44 +
    /// (2 &lt;&lt; 7) = 300.
    /// </summary>
    private static ulong ReadUInt(byte[] bytes, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; ; shift += 7)
        {
            var b = bytes[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
    }
}

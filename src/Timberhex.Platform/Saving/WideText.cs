using System.Text;

namespace Timberhex.Platform.Saving;

/// <summary>
/// JSON text an editor saved again as UTF-16 or UTF-32: the same content in other bytes. Told by the byte order
/// mark or, without one, by where the zero bytes of the opening ASCII character fall (JSON starts with one).
/// </summary>
public static class WideText
{
    /// <summary>The encoding of <paramref name="bytes"/> when it is UTF-16 or UTF-32 (strict: a broken byte throws on decoding); null for UTF-8.</summary>
    public static Encoding? EncodingOf(ReadOnlySpan<byte> bytes)
    {
        var b = bytes;
        if (b.Length < 4) return null;
        static Encoding Strict(Encoding e) => Encoding.GetEncoding(e.CodePage, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        if (b[0] == 0xFF && b[1] == 0xFE && b[2] == 0 && b[3] == 0) return Strict(Encoding.UTF32);
        if (b[0] == 0 && b[1] == 0 && b[2] == 0xFE && b[3] == 0xFF) return Strict(new UTF32Encoding(bigEndian: true, byteOrderMark: true));
        if (b[0] == 0xFF && b[1] == 0xFE) return Strict(Encoding.Unicode);
        if (b[0] == 0xFE && b[1] == 0xFF) return Strict(Encoding.BigEndianUnicode);
        if (b[0] == 0 && b[1] == 0 && b[2] == 0 && b[3] != 0) return Strict(new UTF32Encoding(bigEndian: true, byteOrderMark: true));
        if (b[0] != 0 && b[1] == 0 && b[2] == 0 && b[3] == 0) return Strict(Encoding.UTF32);
        if (b[0] == 0 && b[1] != 0 && b[2] == 0 && b[3] != 0) return Strict(Encoding.BigEndianUnicode);
        if (b[0] != 0 && b[1] == 0 && b[2] != 0 && b[3] == 0) return Strict(Encoding.Unicode);
        return null;
    }

    /// <summary>
    /// <paramref name="bytes"/> as UTF-8 without a byte order mark; <paramref name="was"/> names the wide encoding
    /// it was read from, or is null when it was UTF-8 already.
    /// </summary>
    /// <exception cref="DecoderFallbackException">Wide text with a broken character.</exception>
    public static byte[] ToUtf8(byte[] bytes, out Encoding? was)
    {
        was = EncodingOf(bytes);
        var utf8 = was is null ? bytes : Encoding.UTF8.GetBytes(was.GetString(bytes));
        return utf8.AsSpan().StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;
    }
}

using System.Runtime.CompilerServices;
using System.Text;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// A string as the null-terminated UTF-8 lines raylib draws, made once per string object and kept as long
/// as the string lives, so drawing the same text every frame allocates nothing.
/// </summary>
internal sealed class Utf8Lines
{
    private static readonly ConditionalWeakTable<string, Utf8Lines> Cache = new();

    private Utf8Lines(string text)
    {
        var parts = text.Replace("\r\n", "\n").Split('\n');
        Lines = new byte[parts.Length][];
        for (var i = 0; i < parts.Length; i++)
        {
            var bytes = Encoding.UTF8.GetBytes(parts[i]);
            Lines[i] = new byte[bytes.Length + 1];
            bytes.CopyTo(Lines[i], 0);
        }
    }

    /// <summary>Each line, null-terminated; a text ending in a line break ends in an empty line.</summary>
    public byte[][] Lines { get; }

    public static Utf8Lines Of(string text)
    {
        if (Cache.TryGetValue(text, out var lines)) return lines;
        lines = new Utf8Lines(text);
        Cache.AddOrUpdate(text, lines);
        return lines;
    }
}

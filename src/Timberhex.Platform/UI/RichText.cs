using System.Text;
using Timberhex.Platform.Rendering;

namespace Timberhex.Platform.UI;

/// <summary>
/// Splits text with the simple markup the interface uses into styled runs: &lt;b&gt;…&lt;/b&gt;,
/// &lt;i&gt;…&lt;/i&gt; and &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;, nested freely. Anything else that looks
/// like a tag, and a closing tag with nothing open, stays as written; a tag left open runs to the end.
/// </summary>
internal static class RichText
{
    public static List<TextRun> Parse(string text, List<TextRun>? results = null)
    {
        results ??= new List<TextRun>();
        var buffer = new StringBuilder();
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    // The text so far keeps the style it was written in; a literal '<' joins it again below.
                    Flush();
                    if (TryTag(text.AsSpan(i + 1, close - i - 1), ref bold, ref italic, colors))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            buffer.Append(c);
            i++;
        }
        Flush();
        return results;

        void Flush()
        {
            if (buffer.Length == 0) return;
            var run = new TextRun(buffer.ToString(), bold > 0, italic > 0, colors.Count > 0 ? colors.Peek() : null);
            buffer.Clear();
            // Neighbours of equal style (around an empty tag pair or a literal '<') make one run.
            if (results.Count > 0 && results[^1] is var last && last.Bold == run.Bold && last.Italic == run.Italic && last.Color == run.Color)
                results[^1] = last with { Text = last.Text + run.Text };
            else
                results.Add(run);
        }
    }

    /// <summary>True when the tag was markup, which then changes the style and is not shown.</summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, Stack<Color> colors)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { italic++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold == 0) return false; bold--; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase)) { if (italic == 0) return false; italic--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count == 0) return false; colors.Pop(); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag["color=".Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            if (value.Length == 0 || value[0] != '#' || !Color.TryFromHex(value.ToString(), out var color)) return false;
            colors.Push(color);
            return true;
        }
        return false;
    }
}

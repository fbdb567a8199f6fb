using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// In the authoring mode (--debug): frames per second and what the frame drew, along the bottom edge,
/// written into a fixed buffer so the overlay itself allocates nothing.
/// </summary>
internal sealed unsafe class DebugOverlay
{
    private readonly byte[] _line = new byte[160];

    public void Draw(Font font, in FrameStats stats, int fps)
    {
        var span = _line.AsSpan(0, _line.Length - 1);
        var n = 0;
        Append(span, ref n, "fps "u8);
        Number(span, ref n, fps);
        Append(span, ref n, "  draws "u8);
        Number(span, ref n, stats.DrawCalls);
        Append(span, ref n, "  objects "u8);
        Number(span, ref n, stats.Instances);
        Append(span, ref n, "  vertices "u8);
        Number(span, ref n, (int)Math.Min(stats.Vertices, int.MaxValue));
        Append(span, ref n, "  shadows "u8);
        Number(span, ref n, stats.Shadows);
        Append(span, ref n, "  meshes "u8);
        Number(span, ref n, stats.GpuMeshes);
        _line[n] = 0;
        // Along the bottom edge, under the hire button's margin, shrunk until the line fits the window's width.
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var size = MathF.Max(12f, height / 56f);
        fixed (byte* p = _line)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, 1f).X;
            var room = width - size * 0.8f;
            if (measured > room && measured > 0f) size = MathF.Max(6f, size * room / measured);
            var bar = (int)(size * 1.4f);
            Raylib.DrawRectangle(0, height - bar, width, bar, new Color(0, 0, 0, 140));
            Raylib.DrawTextEx(font, (sbyte*)p, new System.Numerics.Vector2(size * 0.4f, height - bar + size * 0.2f), size, 1f, new Color(255, 255, 255, 255));
        }
    }

    private static void Append(Span<byte> line, ref int n, ReadOnlySpan<byte> text)
    {
        var count = Math.Min(text.Length, line.Length - n);
        text[..count].CopyTo(line[n..]);
        n += count;
    }

    private static void Number(Span<byte> line, ref int n, int value)
    {
        if (value.TryFormat(line[n..], out var written, default, System.Globalization.CultureInfo.InvariantCulture)) n += written;
    }
}

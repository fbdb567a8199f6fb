using System.Globalization;

namespace Timberhex.Desktop.Windowing;

/// <summary>A window or virtual screen size in pixels, written WxH on the command line.</summary>
public readonly record struct ScreenSize(int Width, int Height)
{
    public static readonly ScreenSize Default = new(540, 960);

    /// <summary>Largest side accepted, so that a typo cannot ask for a gigantic buffer.</summary>
    public const int MaximumSide = 16384;

    public static bool TryParse(string? text, out ScreenSize size)
    {
        size = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        if (w < 1 || h < 1 || w > MaximumSide || h > MaximumSide) return false;
        size = new ScreenSize(w, h);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}

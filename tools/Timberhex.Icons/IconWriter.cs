using Raylib_cs;
using Timberhex.Desktop.Windowing;

namespace Timberhex.Icons;

/// <summary>Writes the game's icon as PNG files in the layout of a freedesktop icon theme.</summary>
public static class IconWriter
{
    /// <summary>The sizes desktops and docks ask a theme for.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes <c>NxN/apps/NAME.png</c> under <paramref name="themeFolder"/> for every size; returns the files.</summary>
    public static IReadOnlyList<string> Write(string themeFolder, string name)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var files = new List<string>();
        foreach (var size in Sizes)
        {
            var folder = Path.Combine(themeFolder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var file = Path.Combine(folder, name + ".png");
            if (!WritePng(WindowIcon.Pixels(size), size, file)) throw new IOException($"cannot write '{file}'");
            files.Add(file);
        }
        return files;
    }

    private static unsafe bool WritePng(byte[] rgba, int size, string file)
    {
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, file);
        }
    }
}

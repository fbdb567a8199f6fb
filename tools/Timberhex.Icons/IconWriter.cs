using System.Buffers.Binary;
using Raylib_cs;
using Timberhex.Desktop.Windowing;

namespace Timberhex.Icons;

/// <summary>
/// Writes the game's icon (the window's own, drawn by code) as PNG files in the layout of a freedesktop icon theme,
/// and as a Windows icon file holding the same pictures.
/// </summary>
internal static class IconWriter
{
    /// <summary>The sizes desktops and docks ask a theme for.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes a Windows icon holds (256 is its largest).</summary>
    public static readonly IReadOnlyList<int> WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Writes <c>NxN/apps/NAME.png</c> under <paramref name="themeFolder"/> for every size; returns the files.</summary>
    public static IReadOnlyList<string> WriteTheme(string themeFolder, string name)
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

    /// <summary>Writes a Windows icon file whose pictures are the theme's PNG files (an icon file may hold PNG data).</summary>
    public static void WriteWindowsIcon(string themeFolder, string name, string icoFile)
    {
        var pictures = WindowsSizes.Select(size => File.ReadAllBytes(Path.Combine(themeFolder, $"{size}x{size}", "apps", name + ".png"))).ToList();
        const int HeaderBytes = 6, EntryBytes = 16;
        var offset = HeaderBytes + EntryBytes * pictures.Count;
        var ico = new byte[offset + pictures.Sum(p => p.Length)];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        for (var i = 0; i < pictures.Count; i++)
        {
            var entry = span[(HeaderBytes + EntryBytes * i)..];
            var side = (byte)(WindowsSizes[i] % 256); // 0 stands for 256
            entry[0] = side;
            entry[1] = side;
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pictures[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            pictures[i].CopyTo(span[offset..]);
            offset += pictures[i].Length;
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(icoFile));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(icoFile, ico);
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

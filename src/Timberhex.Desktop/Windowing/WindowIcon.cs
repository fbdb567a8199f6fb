using Raylib_cs;

namespace Timberhex.Desktop.Windowing;

/// <summary>
/// The window's icon, drawn by the game rather than shipped: a grass hex tile with a sand rim and a pine
/// on it, as RGBA pixels (rows from the top), each pixel covered by 4×4 samples for smooth edges.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    private static readonly byte[] Sand = [242, 217, 141];
    private static readonly byte[] Grass = [123, 201, 80];
    private static readonly byte[] Pine = [46, 139, 87];
    private static readonly byte[] Bark = [139, 90, 43];

    /// <summary>The icon's pixels, <paramref name="size"/> × <paramref name="size"/>, RGBA.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var pixels = new byte[size * size * 4];
        const int samples = 4;
        Span<int> coverage = stackalloc int[4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                coverage.Clear();
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        // Unit coordinates, y up, centre at (0.5, 0.5).
                        var x = (px + (sx + 0.5f) / samples) / size;
                        var y = 1f - (py + (sy + 0.5f) / samples) / size;
                        var layer = Layer(x, y);
                        if (layer >= 0) coverage[layer]++;
                    }
                }
                var total = coverage[0] + coverage[1] + coverage[2] + coverage[3];
                if (total == 0) continue;
                float r = 0, g = 0, b = 0;
                for (var k = 0; k < 4; k++)
                {
                    var c = k switch { 0 => Sand, 1 => Grass, 2 => Pine, _ => Bark };
                    r += c[0] * coverage[k];
                    g += c[1] * coverage[k];
                    b += c[2] * coverage[k];
                }
                var i = (py * size + px) * 4;
                pixels[i] = (byte)(r / total);
                pixels[i + 1] = (byte)(g / total);
                pixels[i + 2] = (byte)(b / total);
                pixels[i + 3] = (byte)(255 * total / (samples * samples));
            }
        }
        return pixels;
    }

    /// <summary>Sets the icon on the open window (the window system keeps its own copy).</summary>
    public static unsafe void SetOn()
    {
        var pixels = Pixels();
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>What covers a unit point: 3 bark, 2 pine, 1 grass, 0 sand, −1 nothing.</summary>
    private static int Layer(float x, float y)
    {
        if (InTriangle(x, y, 0.5f, 0.92f, 0.3f, 0.42f, 0.7f, 0.42f)) return 2;
        if (x >= 0.45f && x <= 0.55f && y >= 0.3f && y <= 0.44f) return 3;
        if (InHexagon(x, y, 0.39f)) return 1;
        if (InHexagon(x, y, 0.48f)) return 0;
        return -1;
    }

    /// <summary>A flat-topped hexagon around the centre, <paramref name="radius"/> from the centre to a corner.</summary>
    private static bool InHexagon(float x, float y, float radius)
    {
        var dx = MathF.Abs(x - 0.5f);
        var dy = MathF.Abs(y - 0.5f);
        var apothem = radius * 0.8660254f;
        return dy <= apothem && dx * apothem + dy * radius * 0.5f <= radius * apothem;
    }

    private static bool InTriangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var d1 = (x - bx) * (ay - by) - (ax - bx) * (y - by);
        var d2 = (x - cx) * (by - cy) - (bx - cx) * (y - cy);
        var d3 = (x - ax) * (cy - ay) - (cx - ax) * (y - ay);
        var negative = d1 < 0 || d2 < 0 || d3 < 0;
        var positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }
}

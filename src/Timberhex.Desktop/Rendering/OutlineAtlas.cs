using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The font's outline as a texture of its own: every glyph of the atlas grown by a few pixels (a round
/// dilation of its coverage, so the edge stays smooth), in the same places. A text's outline is then one
/// draw of its letters from this texture in the outline colour, under the letters, instead of eight
/// offset copies. The growth fits inside the padding the atlas keeps round each glyph.
/// </summary>
internal static unsafe class OutlineAtlas
{
    /// <summary>The coverage (the alpha) of an atlas image in memory, in any uncompressed format.</summary>
    public static byte[] Coverage(Image atlas, out int width, out int height)
    {
        var image = Raylib.ImageCopy(atlas);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            var pixels = (byte*)image.Data;
            var coverage = new byte[width * height];
            for (var i = 0; i < coverage.Length; i++) coverage[i] = pixels[i * 4 + 3];
            return coverage;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The coverage grown by <paramref name="radius"/>: plain arithmetic, so it may run on any thread.</summary>
    public static byte[] Grow(byte[] coverage, int width, int height, float radius)
    {
        // The disc of offsets, each with how much of a neighbour's coverage reaches this far (soft last pixel).
        var reach = (int)MathF.Ceiling(radius);
        var offsets = new List<(int Dx, int Dy, float Weight)>();
        for (var dy = -reach; dy <= reach; dy++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var weight = Math.Clamp(radius + 0.5f - d, 0f, 1f);
                if (weight > 0f) offsets.Add((dx, dy, weight));
            }

        // Scattered from the covered pixels only: most of an atlas is empty.
        var grown = new byte[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = coverage[y * width + x];
                if (c == 0) continue;
                foreach (var (dx, dy, weight) in offsets)
                {
                    var tx = x + dx;
                    var ty = y + dy;
                    if ((uint)tx >= (uint)width || (uint)ty >= (uint)height) continue;
                    var v = (byte)(c * weight);
                    ref var slot = ref grown[ty * width + tx];
                    if (v > slot) slot = v;
                }
            }
        return grown;
    }

    /// <summary>The grown coverage as a white texture, on the window's thread.</summary>
    public static Texture2D Upload(byte[] grown, int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, new Color(255, 255, 255, 0));
        var pixels = (byte*)image.Data;
        for (var i = 0; i < grown.Length; i++) pixels[i * 4 + 3] = grown[i];
        var texture = SoftTextures.UploadWithMipmaps(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}

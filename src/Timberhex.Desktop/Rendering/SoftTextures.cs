using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>Small textures the program makes itself: a soft round spot (blob shadows, particles), a smooth-edged disc (interface shapes).</summary>
internal static unsafe class SoftTextures
{
    /// <summary>White, with alpha falling smoothly from 1 in the middle to 0 at the rim; <paramref name="core"/> is the solid fraction of the radius.</summary>
    public static Texture2D RoundSpot(int size, float core)
    {
        var half = size / 2f;
        var image = WhiteRound(size, distance =>
        {
            var t = Math.Clamp((distance / half - core) / MathF.Max(1e-3f, 1f - core), 0f, 1f);
            return 1f - t * t * (3f - 2f * t);
        });
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>
    /// White, a solid disc of <paramref name="radius"/> texels in the middle whose edge fades out over the next
    /// texel, with mipmaps read trilinearly: drawn at any size its edge stays about a pixel soft.
    /// </summary>
    public static Texture2D Disc(int size, float radius)
    {
        var texture = UploadWithMipmaps(WhiteRound(size, distance => Math.Clamp(radius + 0.5f - distance, 0f, 1f)));
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>A white square image whose alpha is <paramref name="alphaAt"/> of each texel's distance, in texels, from the middle.</summary>
    private static Image WhiteRound(int size, Func<float, float> alphaAt)
    {
        var pixels = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
        var half = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - half;
                var dy = y + 0.5f - half;
                var i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(alphaAt(MathF.Sqrt(dx * dx + dy * dy)) * 255f);
            }
        return new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Uploads <paramref name="image"/> with its mipmaps made on the CPU, then frees it. The driver's own mipmap
    /// generation costs a software renderer about a tenth of a second the first time, in the middle of the start.
    /// </summary>
    public static Texture2D UploadWithMipmaps(Image image)
    {
        Raylib.ImageMipmaps(&image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }
}

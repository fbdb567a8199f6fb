using Raylib_cs;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The interface's font made ready on the CPU, on any thread: its glyphs rasterised and packed into an atlas
/// with its mipmaps, and the atlas's coverage for the outline. Started before the window opens, it is done by
/// the time the window is (the window's opening keeps the main thread busy anyway); only the upload is left
/// for the window's thread. Owns its native memory until <see cref="ToFont"/> hands it on.
/// </summary>
internal sealed unsafe class PreparedFont : IDisposable
{
    /// <summary>Room the atlas keeps round each glyph (raylib's own), which the outline grows into.</summary>
    public const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private PreparedFont(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize, Image atlas, Task<byte[]> outline)
    {
        _glyphs = glyphs;
        _recs = recs;
        GlyphCount = count;
        BaseSize = baseSize;
        _atlas = atlas;
        Outline = outline;
    }

    public int GlyphCount { get; }
    public int BaseSize { get; }
    public int AtlasWidth => _atlas.Width;
    public int AtlasHeight => _atlas.Height;

    /// <summary>
    /// The atlas's coverage grown by the outline's radius, in the atlas's layout (see <see cref="OutlineAtlas"/>),
    /// still growing on a worker when the font itself is ready.
    /// </summary>
    public Task<byte[]> Outline { get; }

    /// <summary>Far larger than the interface's font; a larger file is not read.</summary>
    public const long MaxFontBytes = 32L * 1024 * 1024;

    /// <summary>Starts making the font of <paramref name="path"/> ready on a worker; null when there is no such file.</summary>
    public static Task<PreparedFont?>? Start(string path, int baseSize, int[] codepoints, float outlineRadius) =>
        File.Exists(path) ? Task.Run(() => Prepare(path, baseSize, codepoints, outlineRadius)) : null;

    /// <summary>The font of <paramref name="path"/> made ready here; null when the file holds no font raylib can read.</summary>
    public static PreparedFont? Prepare(string path, int baseSize, int[] codepoints, float outlineRadius)
    {
        byte[] data;
        // Only a regular file of a font's size, and whole: a damaged font would take the rasteriser outside its bytes.
        try { data = Timberhex.Platform.Saving.RegularFile.ReadAllBytes(path, MaxFontBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (FontFileCheck.Problem(data) is not null) return null;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, baseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.MemFree(recs);
            return null;
        }
        var coverage = OutlineAtlas.Coverage(atlas, out var width, out var height);
        var radius = MathF.Min(outlineRadius, GlyphPadding);
        var outline = Task.Run(() => OutlineAtlas.Grow(coverage, width, height, radius));
        Raylib.ImageMipmaps(&atlas);
        return new PreparedFont(glyphs, recs, codepoints.Length, baseSize, atlas, outline);
    }

    /// <summary>
    /// The font, its atlas uploaded with its mipmaps, on the window's thread: from here on the font owns the
    /// glyphs and their places, freed by <see cref="Raylib.UnloadFont"/>.
    /// </summary>
    public Font ToFont()
    {
        if (_glyphs == null) throw new InvalidOperationException("The prepared font was handed on already.");
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        Forget();
        return font;
    }

    public void Dispose()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, GlyphCount);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        Forget();
    }

    private void Forget()
    {
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}

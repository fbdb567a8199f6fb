using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Image = Timberhex.Platform.UI.Image;
using PlatformColor = Timberhex.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Text = Timberhex.Platform.UI.Text;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// Draws every screen-space canvas over the world, in sort order: images as (rounded, cropped, turned)
/// rectangles or the program's icons, texts in the game's font with their rich-text runs and outlines.
/// The canvas scales its layout to the window; this only turns its pixels (origin bottom-left) into raylib's
/// (origin top-left).
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    internal const int FontBaseSize = 72;
    private const float LineHeight = 1.18f;
    private const float Spacing = 0.02f;
    /// <summary>The outline's growth in atlas pixels (at the base size): about a twentieth of the letters' size.</summary>
    private const float OutlineRadius = 3.6f;

    private readonly Font _font;
    private readonly bool _ownFont;
    // The letters grown for their outline (see OutlineAtlas); absent with raylib's own font.
    private Texture2D _outline;
    private bool _hasOutline;
    // The outline's growing, started with the font on a worker so the start does not wait for it; until it
    // is in, outlines are drawn as eight offset copies of the letters.
    private Task<byte[]>? _growing;
    private int _atlasWidth, _atlasHeight;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly float[] _lineWidths = new float[64];
    private readonly HashSet<string> _unknownSprites = new();
    private readonly Shapes _shapes = new();
    private float _screenHeight;

    /// <param name="prepared">The font made ready beforehand (see <see cref="StartFont"/>); made here when absent.</param>
    public UiRenderer(Task<PreparedFont?>? prepared = null)
    {
        using var ready = Ready(prepared);
        if (ready is not null)
        {
            (_atlasWidth, _atlasHeight, _growing) = (ready.AtlasWidth, ready.AtlasHeight, ready.Outline);
            _font = ready.ToFont();
            _ownFont = Raylib.IsFontValid(_font);
        }
        if (!_ownFont) _font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    /// <summary>Starts making the interface's font ready on a worker, before the window is open (null without the font file).</summary>
    public static Task<PreparedFont?>? StartFont() => PreparedFont.Start(FontPath, FontBaseSize, Codepoints(), OutlineRadius);

    internal static string FontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "DejaVuSans-Bold.ttf");

    private static PreparedFont? Ready(Task<PreparedFont?>? prepared)
    {
        if (prepared is not null)
        {
            // A worker that failed leaves the font to be made here, where a fault shows as it would have.
            try { return prepared.GetAwaiter().GetResult(); }
            catch (Exception) when (prepared.IsFaulted) { }
        }
        return File.Exists(FontPath) ? PreparedFont.Prepare(FontPath, FontBaseSize, Codepoints(), OutlineRadius) : null;
    }

    public int GraphicsDrawn { get; private set; }

    public Font Font => _font;

    /// <summary>
    /// Lays out every canvas and gathers what it shows, in draw order, drawing nothing yet: done while the
    /// driver may still be filling the world's pixels, which the interface's drawing would have to wait for.
    /// </summary>
    public void Prepare(Scene scene)
    {
        if (_growing is { IsCompleted: true } growing)
        {
            _growing = null;
            if (growing.IsCompletedSuccessfully)
            {
                _outline = OutlineAtlas.Upload(growing.Result, _atlasWidth, _atlasHeight);
                _hasOutline = _outline.Id != 0;
            }
        }
        _screenHeight = Raylib.GetScreenHeight();
        _canvases.Clear();
        _graphics.Clear();
        PresentComponents.CopyTo(scene.Registry<Canvas>(), _canvases);
        SortBySortOrder(_canvases);
        foreach (var canvas in _canvases)
        {
            canvas.UpdateLayout();
            canvas.CollectGraphics(_graphics);
        }
        _canvases.Clear();
    }

    /// <summary>Whether what was gathered stays after it is drawn, until the next <see cref="Prepare"/> (the benchmark's floor draws it again).</summary>
    internal bool KeepsPrepared { get; set; }

    /// <summary>Draws what <see cref="Prepare"/> gathered, canvas after canvas.</summary>
    public void DrawPrepared()
    {
        GraphicsDrawn = 0;
        if (_graphics.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var g in _graphics)
        {
            if (g.RectTransform is null) continue;
            switch (g)
            {
                case Image image: DrawImage(image); break;
                case Text text: DrawText(text); break;
            }
            GraphicsDrawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (!KeepsPrepared) _graphics.Clear();
    }

    // ----- images -----

    private void DrawImage(Image image)
    {
        var color = image.DrawColor;
        if (color.A <= 0.002f) return;
        image.GetFillScreenCorners(_corners);
        var frame = new Frame(_corners, _screenHeight);
        if (frame.Width < 0.5f || frame.Height < 0.5f) return;
        var c = ToRaylib(color);
        if (image.Sprite is { Length: > 0 } sprite)
        {
            if (!Icons.Draw(_shapes, sprite, frame, c) && _unknownSprites.Add(sprite))
                image.Scene.Log.Warning($"the program has no icon named '{sprite}' ({image.SceneObject.Name}): drawn as nothing");
            return;
        }
        var radius = image.CornerRadius * image.PixelScale;
        var border = image.OutlineWidth * image.PixelScale;
        if (border >= 0.5f && image.OutlineColor.A > 0.002f)
        {
            // The border is the outer shape in its colour; the fill is inset by its width.
            _shapes.RoundedRect(frame, 0, 0, frame.Width, frame.Height, radius, ToRaylib(image.OutlineColor * image.Tint));
            _shapes.RoundedRect(frame, border, border, frame.Width - 2f * border, frame.Height - 2f * border, MathF.Max(0f, radius - border), c);
            return;
        }
        _shapes.RoundedRect(frame, 0, 0, frame.Width, frame.Height, radius, c);
    }

    // ----- text -----

    private void DrawText(Text text)
    {
        var runs = text.Runs;
        if (runs.Count == 0) return;
        var size = text.ScreenFontSize;
        if (size < 1f) return;
        text.RectTransform!.GetScreenCorners(_corners);
        var frame = new Frame(_corners, _screenHeight);
        var spacing = size * Spacing;

        var lines = MeasureLines(runs, size, spacing);
        var lineHeight = size * LineHeight;
        var blockHeight = lines * lineHeight;
        if (text.ShrinkToFit)
        {
            // Glyph widths scale with the size, so one ratio brings the widest line inside the box.
            var widest = 0f;
            for (var i = 0; i < lines; i++) widest = MathF.Max(widest, _lineWidths[i]);
            var fit = MathF.Min(widest > frame.Width ? frame.Width / widest : 1f, blockHeight > frame.Height * 1.08f ? frame.Height * 1.08f / blockHeight : 1f);
            if (fit < 0.999f)
            {
                size *= fit;
                spacing = size * Spacing;
                lines = MeasureLines(runs, size, spacing);
                lineHeight = size * LineHeight;
                blockHeight = lines * lineHeight;
            }
        }
        var blockTop = blockHeight + text.AlignY * (frame.Height - blockHeight);

        var outline = text.OutlineColor;
        var outlinePx = text.OutlineWidth * text.PixelScale;
        var hasOutline = outline.A > 0.002f && outlinePx >= 0.5f;
        var outlineColor = ToRaylib(outline * text.Tint);
        var passes = hasOutline ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            var drawingOutline = hasOutline && pass == 0;
            var line = 0;
            var x = text.AlignX * (frame.Width - _lineWidths[0]);
            for (var k = 0; k < runs.Count; k++)
            {
                var run = runs[k];
                var color = drawingOutline ? outlineColor : ToRaylib((run.Color ?? text.Color) * text.Tint);
                var parts = Utf8Lines.Of(run.Text).Lines;
                for (var p = 0; p < parts.Length; p++)
                {
                    if (p > 0 && line < lines - 1)
                    {
                        line++;
                        x = text.AlignX * (frame.Width - _lineWidths[line]);
                    }
                    var width = Measure(parts[p], size, spacing);
                    if (width > 0)
                    {
                        var top = blockTop - line * lineHeight - (lineHeight - size) * 0.5f;
                        if (drawingOutline) DrawOutline(frame, parts[p], x, top, size, spacing, outlinePx, color);
                        else DrawLine(frame, parts[p], x, top, size, spacing, color);
                    }
                    x += width;
                }
            }
        }
    }

    /// <summary>Widths of each line across the runs into the line buffer; returns the number of lines.</summary>
    private int MeasureLines(IReadOnlyList<TextRun> runs, float size, float spacing)
    {
        var lines = 1;
        _lineWidths[0] = 0;
        // Indexing, not foreach: enumerating the read-only list would box its enumerator every frame.
        for (var k = 0; k < runs.Count; k++)
        {
            var parts = Utf8Lines.Of(runs[k].Text).Lines;
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0 && lines < _lineWidths.Length) _lineWidths[lines++] = 0;
                _lineWidths[lines - 1] += Measure(parts[p], size, spacing);
            }
        }
        return lines;
    }

    private float Measure(byte[] utf8, float size, float spacing)
    {
        if (utf8.Length <= 1) return 0;
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, spacing).X;
    }

    private void DrawOutline(in Frame frame, byte[] utf8, float x, float top, float size, float spacing, float width, RlColor color)
    {
        if (_hasOutline)
        {
            // One draw of the grown letters, a little larger where the outline asked for is wider than the growth.
            var font = _font;
            font.Texture = _outline;
            var grown = OutlineRadius * size / FontBaseSize;
            var extra = MathF.Max(0f, width - grown);
            if (extra < 0.75f)
            {
                DrawLine(font, frame, utf8, x, top, size, spacing, color);
                return;
            }
            for (var k = 0; k < 4; k++)
            {
                var (s, c) = MathF.SinCos(k * MathF.PI / 2f + MathF.PI / 4f);
                DrawLine(font, frame, utf8, x + c * extra, top + s * extra, size, spacing, color);
            }
            return;
        }
        for (var k = 0; k < 8; k++)
        {
            var (s, c) = MathF.SinCos(k * MathF.PI / 4f);
            DrawLine(_font, frame, utf8, x + c * width, top + s * width, size, spacing, color);
        }
    }

    private void DrawLine(in Frame frame, byte[] utf8, float x, float top, float size, float spacing, RlColor color) =>
        DrawLine(_font, frame, utf8, x, top, size, spacing, color);

    /// <summary>One line of text whose top-left corner is at (x, top) in the frame (y up from its bottom edge).</summary>
    private static void DrawLine(Font font, in Frame frame, byte[] utf8, float x, float top, float size, float spacing, RlColor color)
    {
        var position = frame.ToRaylib(x, top);
        fixed (byte* p = utf8)
        {
            if (MathF.Abs(frame.AngleDegrees) < 0.01f)
                Raylib.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
            else
                Raylib.DrawTextPro(font, (sbyte*)p, position, Vector2.Zero, -frame.AngleDegrees, size, spacing, color);
        }
    }

    private static void SortBySortOrder(List<Canvas> canvases)
    {
        // Insertion sort: stable (equal orders keep creation order, later on top) and allocation-free.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    public static RlColor ToRaylib(PlatformColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7, 0x2212]);
        return list.ToArray();
    }

    public void Dispose()
    {
        _shapes.Dispose();
        if (_hasOutline) Raylib.UnloadTexture(_outline);
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}

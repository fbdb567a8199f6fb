/*
 * Checks that a font prepared on a worker, with no window open, equals the one raylib's LoadFontEx
 * makes from the same file, size and codepoints. The test waits for the task to finish, then opens
 * a window, loads raylib's font, hands the finished task to UiRenderer and compares the two. The
 * callback returns a verdict and a reason, which are asserted once the window code is done.
 */
using Raylib_cs;
using Timberhex.Desktop.Rendering;

namespace Timberhex.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed unsafe class PreparedFontTests
{
    [WindowFact]
    public void A_font_made_on_a_worker_before_the_window_opens_is_the_font_raylib_loads_itself()
    {
        Display.Require();
        // Made on a worker with no window open at all, as the program starts it.
        var start = UiRenderer.StartFont() ?? throw new InvalidOperationException("the font file is missing");
        Assert.NotNull(start.GetAwaiter().GetResult());

        var (same, why) = RenderHarness.InWindow(64, 64, () =>
        {
            var codepoints = UiRenderer.Codepoints();
            var own = Raylib.LoadFontEx(UiRenderer.FontPath, UiRenderer.FontBaseSize, codepoints, codepoints.Length);
            using var ui = new UiRenderer(start);
            var made = ui.Font;
            try
            {
                if (!Raylib.IsFontValid(made) || made.Texture.Id == own.Texture.Id) return (false, "the prepared font was not uploaded");
                if ((made.BaseSize, made.GlyphCount, made.GlyphPadding, made.Texture.Width, made.Texture.Height) !=
                    (own.BaseSize, own.GlyphCount, own.GlyphPadding, own.Texture.Width, own.Texture.Height))
                    return (false, $"size {made.BaseSize}/{own.BaseSize}, glyphs {made.GlyphCount}/{own.GlyphCount}, atlas {made.Texture.Width}x{made.Texture.Height}/{own.Texture.Width}x{own.Texture.Height}");
                // Checked alone, not against raylib's font, since LoadFontEx makes an atlas with a
                // single level.
                if (made.Texture.Mipmaps <= 1) return (false, "the atlas has no mipmaps");
                // Recs and Glyphs are raw pointers without bounds checks, so this loop relies on
                // the equal glyph counts established above.
                for (var i = 0; i < own.GlyphCount; i++)
                {
                    var (a, b) = (made.Recs[i], own.Recs[i]);
                    if ((a.X, a.Y, a.Width, a.Height) != (b.X, b.Y, b.Width, b.Height) || made.Glyphs[i].Value != own.Glyphs[i].Value ||
                        made.Glyphs[i].AdvanceX != own.Glyphs[i].AdvanceX || made.Glyphs[i].OffsetY != own.Glyphs[i].OffsetY)
                        return (false, $"glyph {own.Glyphs[i].Value} differs");
                }
                return (true, "");
            }
            finally { Raylib.UnloadFont(own); }
        });
        Assert.True(same, why);
    }
}

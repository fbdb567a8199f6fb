/*
 * Runs the font check over the shipped font as it is, cut short, and with damaged bytes; null from
 * Problem means that nothing was found wrong. The random damage uses a fixed seed, so a failure
 * repeats.
 */
using Timberhex.Desktop.Rendering;

namespace Timberhex.Desktop.Tests;

/// <summary>A damaged font is refused before the rasteriser reads it (it trusts the file's offsets and can crash the process).</summary>
public sealed class FontFileCheckTests
{
    private static byte[] Shipped() => File.ReadAllBytes(UiRenderer.FontPath);

    [Fact]
    public void The_shipped_font_is_whole()
    {
        Assert.Null(FontFileCheck.Problem(Shipped()));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.001)]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(0.9999)]
    public void A_font_cut_off_anywhere_is_refused_and_not_handed_to_the_rasteriser(double share)
    {
        var whole = Shipped();
        // The cast rounds down, so 0.0 gives an empty file and 0.9999 drops only the tail: 100000
        // bytes would become 99990.
        var cut = whole[..(int)(whole.Length * share)];
        Assert.NotNull(FontFileCheck.Problem(cut));

        var file = Path.Combine(Path.GetTempPath(), $"timberhex-font-{Guid.NewGuid():N}.ttf");
        try
        {
            File.WriteAllBytes(file, cut);
            Assert.Null(PreparedFont.Prepare(file, 32, [65, 66], 2f));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_font_whose_tables_point_outside_it_is_refused()
    {
        var rng = new Random(5);
        var whole = Shipped();
        // The font's table count is a big-endian 16-bit number at bytes 4 and 5.
        int tables = (whole[4] << 8) | whole[5];
        for (var i = 0; i < 200; i++)
        {
            var bytes = (byte[])whole.Clone();
            // An offset or a length in the directory made huge.
            var at = 12 + 16 * rng.Next(tables) + 8 + 4 * rng.Next(2);
            // The directory starts at byte 12 with 16 bytes a table; the offset is at 8 and the
            // length at 12 within an entry. For table 2's length, at is 12 + 32 + 8 + 4 = 56.
            // Setting the top bit makes the value at least 2 GiB, far past the file's end.
            bytes[at] = (byte)(0x80 | rng.Next(128));
            Assert.NotNull(FontFileCheck.Problem(bytes));
        }
        var noise = new byte[whole.Length];
        rng.NextBytes(noise);
        Assert.NotNull(FontFileCheck.Problem(noise));
    }
}

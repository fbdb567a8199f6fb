using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Tests;

public sealed class WindowIconTests
{
    [Fact]
    public void The_icon_is_a_hex_tile_with_a_tree_on_a_clear_background()
    {
        const int n = WindowIcon.Size;
        var pixels = WindowIcon.Pixels();
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            var i = (y * n + x) * 4;
            return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        Assert.Equal(n * n * 4, pixels.Length);
        // Outside the hexagon: the corners and the middle of the top and bottom edges' ends.
        foreach (var (x, y) in new[] { (0, 0), (n - 1, 0), (0, n - 1), (n - 1, n - 1), (2, n / 2 - 20) })
            Assert.Equal(0, At(x, y).A);
        // The hexagon's left and right corners reach the sides; the rim is sand, the inside grass.
        Assert.Equal(255, At(3, n / 2).A);
        var rim = At(4, n / 2);
        Assert.True(rim.R > 200 && rim.G > 180, $"rim {rim}");
        var grass = At(n / 2 - 14, n / 2 + 8);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass {grass}");
        // The pine in the middle is darker green than the grass.
        var pine = At(n / 2, n / 2 - 6);
        Assert.True(pine.G > pine.R && pine.G < grass.G, $"pine {pine}");
    }
}

using Timberhex.Game.Authoring;

namespace Timberhex.Desktop.Tests;

/// <summary>What can be measured of the picture in the program's own screenshots, in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class PictureWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private static PngImage Shoot(TempFolder folder, string size, double seconds, params string[] more)
    {
        var shot = folder.File("shot.png");
        string[] args = ["--bot", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", size,
            "--screenshot", shot, "--save-dir", folder.Path, "--seed", "7", .. more];
        var result = ProgramProcess.Run(Timeout, args);
        Assert.True(result.ExitCode == 0, result.ToString());
        return PngImage.Load(shot);
    }

    /// <summary>The first class's pink (lit or in the flat see-through tint), and nothing else in the scene.</summary>
    private static bool IsSproutPink(byte r, byte g, byte b) => r > 140 && r > g + 60 && b > g + 12 && b < r;

    [WindowFact]
    public void A_first_class_lumberjack_stands_tall_in_a_portrait_window()
    {
        Display.Require();
        using var folder = new TempFolder();
        var image = Shoot(folder, "540x960", 9);

        var top = int.MaxValue;
        var bottom = -1;
        for (var y = 0; y < image.Height; y++)
        {
            var pink = 0;
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (IsSproutPink(r, g, b)) pink++;
            }
            if (pink < 2) continue;
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
        }
        Assert.True(bottom >= 0, "no lumberjack of the first class in the frame");
        // The coloured parts (hat, coat, sleeves) alone: the whole figure with face and boots is taller still.
        var share = (bottom - top + 1) / (double)image.Height;
        Assert.True(share >= 0.035, $"the first class's coat and hat cover {bottom - top + 1} px of {image.Height}");
        Assert.True(share <= 0.2, $"{bottom - top + 1} px of pink: more than one figure's worth (something else matches)");
    }

    [WindowFact]
    public void The_hud_pills_are_opaque_over_whatever_lies_beneath()
    {
        Display.Require();
        using var folder = new TempFolder();
        var image = Shoot(folder, "540x960", 6);
        var (pr, pg, pb, _) = UiFactory.PillColor.ToBytes();

        // Inside the money pill, right of its digits; inside the progress track's right end (before any fill).
        foreach (var (x0, y0) in new[] { (150, 40), (405, 62) })
            for (var y = y0; y < y0 + 6; y++)
                for (var x = x0; x < x0 + 10; x++)
                {
                    var (r, g, b, _) = image[x, y];
                    Assert.True(Math.Abs(r - pr) <= 1 && Math.Abs(g - pg) <= 1 && Math.Abs(b - pb) <= 1,
                        $"pixel ({x}, {y}) is ({r}, {g}, {b}), not the pill's own ({pr}, {pg}, {pb})");
                }
    }
}

/*
 * Starts the program as a separate process and judges it by what it leaves behind: exit code,
 * screenshot, report and error text. The window tests require a display first, while one test
 * takes the display away and expects a clean failure. To tell a drawn frame from a blank one, the
 * first test builds the game's scene in its own process, reads the camera's background colour and
 * looks for it in the screenshot.
 */
using System.Text.Json.Nodes;
using Timberhex.Game.Contracts;
using Timberhex.Game.Session;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    /// <summary>
    /// A limit on the whole process run, generous beside the second or less of play the tests ask
    /// for.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void The_program_opens_its_window_renders_a_frame_that_is_not_blank_and_closes()
    {
        Display.Require();
        using var folder = new TempFolder();
        var shot = folder.File("shot.png");
        var report = folder.File("report.json");

        var result = ProgramProcess.Run(Timeout, "--seconds", "1", "--screenshot", shot, "--report", report, "--save-dir", folder.Path, "--seed", "7");

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var (skyR, skyG, skyB, _) = AuthoredSky().ToBytes();
        var colours = new HashSet<int>();
        var sky = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                // Packs the three channels into one int so the set counts distinct colours: (16,
                // 32, 48) becomes 0x102030. Alpha is left out.
                colours.Add(r << 16 | g << 8 | b);
                if (IsSky(r, g, b, skyR, skyG, skyB)) sky++;
            }
        Assert.True(colours.Count >= 100, $"only {colours.Count} distinct colours in the frame");
        // At 540 by 960 the frame has 518400 pixels, so more than 5184 of them must be sky.
        Assert.True(sky > image.Width * image.Height / 100, $"the sky colour is (almost) nowhere in the frame: {sky} pixels");

        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // Real frame times: the run ends on the first frame at or past the asked game time.
        Assert.InRange(json["simulatedSeconds"]!.GetValue<double>(), 1.0, 1.5);
        Assert.Empty(json["errors"]!.AsArray());
    }

    [HostFact(HostNeed.Linux)] // the display is an X11 matter
    public void Without_a_display_a_windowed_run_ends_with_1_and_says_why_in_its_report()
    {
        using var folder = new TempFolder();
        var report = folder.File("report.json");

        // Both variables are passed as null, because either one could otherwise offer a display.
        var result = ProgramProcess.RunFrom(AppContext.BaseDirectory, Timeout, ["--seconds", "1", "--save-dir", folder.Path, "--report", report],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("DISPLAY is not set", result.Error);
        // Exactly one error is expected, so a second one reported for the same cause fails the
        // test too.
        var error = Assert.Single(JsonNode.Parse(File.ReadAllText(report))!["errors"]!.AsArray());
        Assert.Contains("no display", error!["message"]!.GetValue<string>());
    }

    /// <summary>The sky's colour, or the sky seen through a translucent dark panel (the start screen): every channel dimmed alike.</summary>
    private static bool IsSky(byte r, byte g, byte b, byte skyR, byte skyG, byte skyB)
    {
        // Green sets the dimming factor and the other channels must follow it within 2 steps. For
        // a sky of (100, 200, 240), the pixel (50, 100, 120) gives 0.5 and passes, but (90, 100,
        // 120) fails on red. A zero green in the sky gives infinity or NaN, which the range
        // rejects.
        var k = g / (double)skyG;
        return k is >= 0.5 and <= 1.001 && Math.Abs(r - k * skyR) <= 2 && Math.Abs(b - k * skyB) <= 2;
    }

    /// <summary>The sky of the authored scene: its main camera's background colour, which the program clears to.</summary>
    private static Color AuthoredSky()
    {
        using var scene = new Scene();
        // Default options are enough here, since only the camera's colour is read and no frame is
        // drawn.
        GameBootstrap.Create(scene, new GameOptions());
        return scene.MainCamera()?.BackgroundColor ?? throw new InvalidOperationException("The authored scene has no main camera.");
    }

    [WindowFact]
    public void The_window_takes_the_asked_size()
    {
        Display.Require();
        using var folder = new TempFolder();
        var shot = folder.File("small.png");

        // The size differs from the 540 by 960 a run without --size gives, so an ignored option
        // would fail.
        var result = ProgramProcess.Run(Timeout, "--seconds", "0.2", "--size", "360x640", "--screenshot", shot, "--save-dir", folder.Path, "--seed", "1");

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((360, 640), (image.Width, image.Height));
    }

    [WindowFact]
    public void The_screenshot_is_a_png_whatever_the_file_is_called()
    {
        Display.Require();
        using var folder = new TempFolder();
        var shot = folder.File("last-frame.bmp");

        // The name ends in .bmp on purpose: loading it as a PNG succeeds only if the format does
        // not follow the extension.
        var result = ProgramProcess.Run(Timeout, "--seconds", "0.2", "--size", "200x300", "--screenshot", shot, "--save-dir", folder.Path, "--seed", "1");

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Load(shot);
        Assert.Equal((200, 300), (image.Width, image.Height));
    }
}

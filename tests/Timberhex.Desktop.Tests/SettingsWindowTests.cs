/*
 * Starts the real program with prepared settings files and checks the size of the window it opens
 * and the settings it leaves behind. Shot does the work for each test: it runs the program briefly
 * on the test's folder and takes the window size from the screenshot. The folder is both the
 * settings folder and the save folder, so a later run sees what an earlier one wrote.
 */
using System.Text.Json.Nodes;
using Timberhex.Desktop.Running;
using Timberhex.Desktop.Settings;

namespace Timberhex.Desktop.Tests;

/// <summary>The window the kept settings open, and what --size does to them.</summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests
{
    /// <summary>
    /// The limit for one run of the program, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void The_kept_size_opens_the_window_and_size_wins_for_one_run_without_replacing_it()
    {
        Display.Require();
        using var folder = new TempFolder();
        var settings = Path.Combine(folder.Path, SettingsFile.FileName);
        File.WriteAllText(settings, """{"soundOn": false, "volume": 0.4, "windowWidth": 400, "windowHeight": 700}""");

        var kept = Shot(folder, "kept.png");
        Assert.Equal((400, 700), kept);
        var overridden = Shot(folder, "given.png", "--size", "300x500");
        Assert.Equal((300, 500), overridden);

        // Read after the run with --size, so 400 by 700 here shows that 300 by 500 was not kept.
        var json = JsonNode.Parse(File.ReadAllText(settings))!.AsObject();
        Assert.Equal((400, 700), (json["windowWidth"]!.GetValue<int>(), json["windowHeight"]!.GetValue<int>()));
        Assert.False(json["soundOn"]!.GetValue<bool>());
        // Volume is held as a float, which cannot hold 0.4 exactly, so three decimals are
        // compared.
        Assert.Equal(0.4, json["volume"]!.GetValue<double>(), 3);
    }

    [WindowTheory]
    [InlineData(3840, 2160)]
    [InlineData(1080, 1920)]
    [InlineData(16384, 16384)]
    public void A_kept_size_larger_than_the_screen_is_fitted_to_it_with_its_shape_kept(int width, int height)
    {
        Display.Require();
        using var folder = new TempFolder();
        var settings = Path.Combine(folder.Path, SettingsFile.FileName);
        File.WriteAllText(settings, $$"""{"windowWidth": {{width}}, "windowHeight": {{height}}}""");
        var (screenW, screenH) = Display.ScreenSize();

        var (w, h) = Shot(folder, "fitted.png");

        Assert.True(w <= screenW && h <= screenH, $"{w}x{h} on a {screenW}x{screenH} screen");
        // Whole pixels shift the ratio slightly: 3840x2160 fitted to a width of 1000 gives a
        // height of 562, a ratio of 1.779 instead of 1.778.
        Assert.True(Math.Abs((double)w / h - (double)width / height) < 0.02, $"{w}x{h} for {width}x{height}");
        // Guards the other direction: a tiny window would also fit and keep its shape, so one side
        // must reach half the screen.
        Assert.True(w >= screenW / 2 || h >= screenH / 2, $"{w}x{h} is smaller than it needs to be");
    }

    [WindowFact]
    public void A_hostile_settings_file_opens_the_default_window_with_one_warning_and_is_replaced_by_good_settings()
    {
        Display.Require();
        using var folder = new TempFolder();
        var settings = Path.Combine(folder.Path, SettingsFile.FileName);
        // Each member is unusable in its own way: a number too large, a wrong type twice, and a
        // word cut short.
        File.WriteAllText(settings, """{"windowWidth": 1e400, "windowHeight": "tall", "fullscreen": 7, "soundOn": nul""");

        Assert.Equal((540, 960), Shot(folder, "default.png"));

        var log = File.ReadAllText(Path.Combine(folder.Path, FileLogSink.FileName));
        Assert.Single(log.Split('\n'), l => l.Contains("Settings: ", StringComparison.Ordinal));
        // The program has rewritten the file on its way out, so it parses again and holds the
        // defaults.
        var json = JsonNode.Parse(File.ReadAllText(settings))!.AsObject();
        Assert.False(json["fullscreen"]!.GetValue<bool>());
        Assert.Equal((540, 960), (json["windowWidth"]!.GetValue<int>(), json["windowHeight"]!.GetValue<int>()));
    }

    /// <summary>
    /// Fails on a nonzero exit before the picture is opened, so the program's own output explains
    /// the failure. The extra arguments go last.
    /// </summary>
    private static (int, int) Shot(TempFolder folder, string name, params string[] extra)
    {
        var shot = folder.File(name);
        var result = ProgramProcess.Run(Timeout, ["--seconds", "0.3", "--seed", "1", "--save-dir", folder.Path, "--screenshot", shot, .. extra]);
        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngImage.Load(shot);
        return (image.Width, image.Height);
    }
}

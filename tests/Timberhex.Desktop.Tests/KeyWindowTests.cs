using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Timberhex.Desktop.Running;
using Timberhex.Desktop.Settings;

namespace Timberhex.Desktop.Tests;

/// <summary>Keys and clicks sent to the program's real window through the display, as a player's are.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class KeyWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [WindowFact]
    public void F11_goes_fullscreen_and_back_to_the_same_size_and_place_the_setting_survives_a_restart_and_alt_enter_goes_back_too()
    {
        Display.Require();
        using var folder = new TempFolder();
        using var keys = FakeInput.Open();

        // First run: a 540x960 window, made fullscreen.
        var shot = folder.File("first.png");
        using (var program = ProgramProcess.Start("--seconds", "8", "--seed", "3", "--save-dir", folder.Path, "--screenshot", shot))
        {
            var (x, y, w, h) = Opened(WaitForLog(folder, program, "island on screen"));
            Assert.Equal((540, 960), (w, h));
            keys.MoveTo(x + w / 2, y + h / 2);
            keys.Tap(FakeInput.F11);
            WaitForLog(folder, program, "window: fullscreen 1280x1024");
            // Back to the very size and place, and fullscreen again to quit in.
            keys.Tap(FakeInput.F11);
            WaitForLog(folder, program, $"window: windowed 540x960 at ({x}, {y})");
            keys.Tap(FakeInput.F11);
            WaitForLog(folder, program, "window: fullscreen 1280x1024", times: 2);
            var result = program.WaitForExit(Timeout);
            Assert.True(result.ExitCode == 0, result.ToString());
        }
        var full = PngImage.Load(shot);
        Assert.Equal((1280, 1024), (full.Width, full.Height));
        var kept = Settings(folder);
        Assert.True(kept["fullscreen"]!.GetValue<bool>());
        Assert.Equal((540, 960), (kept["windowWidth"]!.GetValue<int>(), kept["windowHeight"]!.GetValue<int>()));

        // Second run: it starts fullscreen again; F11 (Alt+Enter alike) brings back the window it was.
        File.Delete(Path.Combine(folder.Path, FileLogSink.FileName));
        shot = folder.File("second.png");
        using (var program = ProgramProcess.Start("--seconds", "6", "--seed", "3", "--save-dir", folder.Path, "--screenshot", shot))
        {
            var log = WaitForLog(folder, program, "island on screen");
            Assert.Contains("window: fullscreen 1280x1024", log);
            keys.MoveTo(640, 512);
            keys.Tap(FakeInput.Return, FakeInput.AltLeft);
            WaitForLog(folder, program, "window: windowed 540x960");
            var result = program.WaitForExit(Timeout);
            Assert.True(result.ExitCode == 0, result.ToString());
        }
        var windowed = PngImage.Load(shot);
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
        Assert.False(Settings(folder)["fullscreen"]!.GetValue<bool>());
    }

    [WindowFact]
    public void Escape_pauses_in_the_window_and_the_panels_quit_ends_the_run_with_its_save_and_settings()
    {
        Display.Require();
        using var folder = new TempFolder();
        using var keys = FakeInput.Open();
        var shot = folder.File("pause.png");
        var report = folder.File("report.json");
        // M before the pause: the sound goes off, the speaker shows it, and the setting stays.
        using (var program = ProgramProcess.Start("--seconds", "60", "--seed", "3", "--save-dir", folder.Path, "--screenshot", shot, "--report", report))
        {
            var (x, y, w, h) = Opened(WaitForLog(folder, program, "island on screen"));
            keys.MoveTo(x + w / 2, y + h / 4);
            keys.Tap(FakeInput.M);
            keys.Tap(FakeInput.Escape);
            WaitForLog(folder, program, "Paused");
            // The Quit button: the card is centred, Quit its fourth button (canvas units are pixels at 540x960).
            keys.Click(x + 270, y + 130 + 440 + 42);
            var result = program.WaitForExit(Timeout);
            Assert.True(result.ExitCode == 0, result.ToString());
        }
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.True(json["simulatedSeconds"]!.GetValue<double>() < 30, "the run did not end on Quit");
        Assert.Empty(json["errors"]!.AsArray());
        Assert.False(Settings(folder)["soundOn"]!.GetValue<bool>());
        Assert.True(File.Exists(Path.Combine(folder.Path, "save.json")));

        // The last frame shows the paused game: the panel's paper card fills the middle of the screen.
        var image = PngImage.Load(shot);
        var (pr, pg, pb, _) = image[270, 300];
        Assert.True(pr > 240 && pg > 235 && pb > 215, $"no pause card in the middle of the frame: ({pr}, {pg}, {pb})");
    }

    private static JsonObject Settings(TempFolder folder) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Path, SettingsFile.FileName)))!.AsObject();

    private static (int X, int Y, int W, int H) Opened(string log)
    {
        var m = OpenedLine().Match(log);
        Assert.True(m.Success, "no window line in the log:\n" + log);
        int N(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (N(3), N(4), N(1), N(2));
    }

    /// <summary>The log once it holds <paramref name="fragment"/> (so many times); fails if the program ends or a minute passes first.</summary>
    private static string WaitForLog(TempFolder folder, ProgramProcess.Running program, string fragment, int times = 1)
    {
        var path = Path.Combine(folder.Path, FileLogSink.FileName);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        var text = "";
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(path))
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                text = new StreamReader(stream).ReadToEnd();
                if (Regex.Count(text, Regex.Escape(fragment)) >= times) return text;
            }
            if (program.HasExited) break;
            Thread.Sleep(50);
        }
        Assert.Fail($"the log never said \"{fragment}\":\n{text}");
        return text;
    }

    [GeneratedRegex(@"window: opened (\d+)x(\d+) at \((-?\d+), (-?\d+)\)")]
    private static partial Regex OpenedLine();
}

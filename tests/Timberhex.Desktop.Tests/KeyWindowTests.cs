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
    [WindowFact]
    public void F11_goes_fullscreen_and_back_to_the_same_size_and_place_the_setting_survives_a_restart_and_alt_enter_goes_back_too()
    {
        Display.Require();
        Assert.True(LiveProgram.ToolAvailable, "xdotool is needed to press keys in the window");
        using var folder = new TempFolder();

        // First run: a 540x960 window, made fullscreen, back, and fullscreen again to quit in.
        var shot = folder.File("first.png");
        using (var program = new LiveProgram(folder.Path, "--seconds", "8", "--seed", "3", "--screenshot", shot))
        {
            program.WaitForLog("island on screen");
            var (x, y, w, h) = Opened(program.ReadLog());
            Assert.Equal((540, 960), (w, h));
            Press(program, "F11");
            program.WaitForLog("window: fullscreen 1280x1024");
            Press(program, "F11");
            program.WaitForLog($"window: windowed 540x960 at ({x}, {y})");
            Press(program, "F11");
            program.WaitForLog("window: fullscreen 1280x1024", times: 2);
            var result = program.WaitForExit();
            Assert.True(result.ExitCode == 0, result.ToString());
        }
        var full = PngImage.Load(shot);
        Assert.Equal((1280, 1024), (full.Width, full.Height));
        var kept = Settings(folder);
        Assert.True(kept["fullscreen"]!.GetValue<bool>());
        Assert.Equal((540, 960), (kept["windowWidth"]!.GetValue<int>(), kept["windowHeight"]!.GetValue<int>()));

        // Second run: it starts fullscreen again; Alt+Enter brings back the window it was.
        File.Delete(Path.Combine(folder.Path, FileLogSink.FileName));
        shot = folder.File("second.png");
        using (var program = new LiveProgram(folder.Path, "--seconds", "6", "--seed", "3", "--screenshot", shot))
        {
            program.WaitForLog("island on screen");
            Assert.Contains("window: fullscreen 1280x1024", program.ReadLog());
            // Typed at once, as xdotool does: Alt may be let go in the very frame Enter goes down.
            Press(program, "alt+Return");
            program.WaitForLog("window: windowed 540x960");
            var result = program.WaitForExit();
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
        Assert.True(LiveProgram.ToolAvailable, "xdotool is needed to press keys in the window");
        using var folder = new TempFolder();
        var shot = folder.File("pause.png");
        var report = folder.File("report.json");
        using (var program = new LiveProgram(folder.Path, "--seconds", "60", "--seed", "3", "--screenshot", shot, "--report", report))
        {
            program.WaitForLog("island on screen");
            // M before the pause: the sound goes off, and the setting stays.
            Press(program, "m");
            Press(program, "Escape");
            program.WaitForLog("Paused (by the player)");
            // The Quit button: the card is centred, Quit its fourth button (canvas units are pixels at 540x960).
            // The pointer rests on it a moment before the click, as a hand's does.
            program.Tool("mousemove", "--window", "{w}", "270", "612", "sleep", "0.3", "click", "1");
            var result = program.WaitForExit();
            Assert.True(result.ExitCode == 0, result.ToString());
        }
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.True(json["simulatedSeconds"]!.GetValue<double>() < 30,
            "the run did not end on Quit:\n" + File.ReadAllText(Path.Combine(folder.Path, FileLogSink.FileName)));
        Assert.Empty(json["errors"]!.AsArray());
        Assert.False(Settings(folder)["soundOn"]!.GetValue<bool>());
        Assert.True(File.Exists(Path.Combine(folder.Path, "save.json")));

        // The last frame shows the paused game: the panel's paper card fills the middle of the screen.
        var image = PngImage.Load(shot);
        var (pr, pg, pb, _) = image[270, 300];
        Assert.True(pr > 240 && pg > 235 && pb > 215, $"no pause card in the middle of the frame: ({pr}, {pg}, {pb})");
    }

    /// <summary>A key (or a chord such as alt+Return) typed into the window, as xdotool types it, the pointer over no button.</summary>
    private static void Press(LiveProgram program, string key) =>
        program.Tool("mousemove", "--window", "{w}", "270", "40", "windowfocus", "{w}", "key", key);

    private static JsonObject Settings(TempFolder folder) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Path, SettingsFile.FileName)))!.AsObject();

    private static (int X, int Y, int W, int H) Opened(string log)
    {
        var m = OpenedLine().Match(log);
        Assert.True(m.Success, "no window line in the log:\n" + log);
        int N(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (N(3), N(4), N(1), N(2));
    }

    [GeneratedRegex(@"window: opened (\d+)x(\d+) at \((-?\d+), (-?\d+)\)")]
    private static partial Regex OpenedLine();
}

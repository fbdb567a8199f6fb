using System.Text.Json.Nodes;

namespace Timberhex.Desktop.Tests;

/// <summary>A game played in the window, recorded, replays headless to the same report and digests.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowReplayTests
{
    [WindowFact]
    public void A_windowed_game_played_by_hand_replays_headless_the_same()
    {
        Display.Require();
        // No window manager: one left behind on the display changes how later tests' windows end.
        Assert.True(LiveProgram.ToolAvailable, "xdotool is needed to play the window");
        using var folder = new TempFolder();
        var recording = folder.File("played.thxrec");
        var report = folder.File("played.json");
        using var program = new LiveProgram(folder.File("save"), "--seed", "21", "--record", recording, "--report", report);
        program.WaitForLog("island on screen");
        program.Tool("windowfocus", "--sync", "{w}");
        // The start panel's button, HIRE a few times, a drag across the board, a pause and back, a resize.
        program.Tool("mousemove", "--window", "{w}", "270", "612", "sleep", "0.4", "click", "1", "sleep", "1.5");
        program.Tool("mousemove", "--window", "{w}", "270", "905", "click", "1", "sleep", "0.5", "click", "1", "sleep", "0.5");
        program.Tool("mousemove", "--window", "{w}", "270", "470", "mousedown", "1", "mousemove", "--window", "{w}", "300", "430", "sleep", "0.1",
            "mousemove", "--window", "{w}", "330", "400", "sleep", "0.1", "mouseup", "1", "sleep", "0.5");
        program.Tool("key", "Escape", "sleep", "0.8", "key", "Escape", "sleep", "0.3");
        program.Tool("windowsize", "{w}", "600", "900", "sleep", "0.8");
        program.Tool("sleep", "1");
        // Ended as a service manager would: the run quits, saves and reports as a closed window does.
        using (var stop = System.Diagnostics.Process.Start("kill", ["-s", "TERM", program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!) stop.WaitForExit();
        var played = program.WaitForExit();
        Assert.True(played.ExitCode == 143, played.ToString());
        // What the replay must meet again: hires, and the pause.
        Assert.True(JsonNode.Parse(File.ReadAllText(report))!["hires"]!.GetValue<int>() > 0, File.ReadAllText(report));
        Assert.True(program.CountInLog("Paused (") >= 1, program.ReadLog());

        AssertReplaysTheSame(folder, recording, report);
    }

    [WindowFact]
    public void A_windowed_bot_game_with_the_players_settings_replays_headless_the_same()
    {
        Display.Require();
        using var folder = new TempFolder();
        // Without --record: the recording a windowed game keeps of itself for a bug report. The player's settings
        // (a bigger interface, no camera easing, a key of their own) shape the windowed game: its replay takes them too.
        Directory.CreateDirectory(folder.File("save"));
        File.WriteAllText(Path.Combine(folder.File("save"), "settings.json"), """{"interfaceScale":150,"reducedMotion":true,"keys":"hire=J"}""");
        var recording = Path.Combine(folder.File("save"), DesktopProgram.LastRunFileName);
        var report = folder.File("bot.json");
        var played = ProgramProcess.Run(TimeSpan.FromSeconds(120), "--bot", "--seconds", "12", "--seed", "7", "--save-dir", folder.File("save"),
            "--report", report);
        Assert.True(played.ExitCode == 0, played.ToString());

        AssertReplaysTheSame(folder, recording, report);
    }

    [WindowFact]
    public void A_replay_in_a_window_plays_the_recording_at_its_speed_to_the_same_report_and_shows_it()
    {
        Display.Require();
        using var folder = new TempFolder();
        var recording = folder.File("run.thxrec");
        var played = folder.File("played.json");
        Assert.Equal(0, DesktopProgram.Run(["--headless", "--bot", "--seed", "3", "--seconds", "20", "--save-dir", folder.File("save"), "--record", recording,
            "--report", played], TextWriter.Null, TextWriter.Null));
        var replayed = folder.File("replayed.json");
        var shot = folder.File("last.png");

        // A window of its own wants a process of its own; at ten times the pace, 20 s of play take about 2.
        var result = ProgramProcess.Run(TimeSpan.FromSeconds(120), "--replay", recording, "--window", "--speed", "10", "--screenshot", shot, "--report", replayed);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(Comparable(played), Comparable(replayed));
        var wall = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(replayed))!["wallSeconds"]!.GetValue<double>();
        Assert.True(wall >= 1.8, $"the replay took {wall} s: faster than ten times the recorded pace");
        var image = PngImage.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // The island is drawn, not an empty window: many colours down the middle.
        var colours = Enumerable.Range(0, 96).Select(i => image[270, i * 10]).Distinct().Count();
        Assert.True(colours > 10, $"{colours} colours down the middle of the last frame");
    }

    private static void AssertReplaysTheSame(TempFolder folder, string recording, string report)
    {
        var again = folder.File("replayed.json");
        var error = new StringWriter();
        var code = DesktopProgram.Run(["--replay", recording, "--report", again], TextWriter.Null, error);

        Assert.True(code == 0, error.ToString());
        Assert.Equal(Comparable(report), Comparable(again));
    }

    private static string Comparable(string file)
    {
        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        json.Remove("wallSeconds");
        json.Remove("filesWritten");
        return json.ToJsonString();
    }
}

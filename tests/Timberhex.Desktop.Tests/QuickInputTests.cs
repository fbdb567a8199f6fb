using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Raylib_cs;
using Timberhex.Desktop.Input;
using Timberhex.Desktop.Windowing;
using Timberhex.Game.Contracts;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Session;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;
using Timberhex.Platform.UI;

namespace Timberhex.Desktop.Tests;

/// <summary>A click or a key tap whose press and release arrive between two frames still counts, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickInputTests
{
    private const string LevelStanding = "--- SAVED GAME STATE! ---";

    /// <summary>The centre of the HIRE button in window pixels (from the top-left), as the authored layout puts it at 540x960.</summary>
    private static (int X, int Y) HireButton()
    {
        using var scene = new Scene();
        GameBootstrap.Create(scene, new GameOptions());
        new SimulatedClock(scene).Frames(2);
        var center = scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!.RectTransform!.ScreenRect.Center;
        return ((int)center.X, (int)(960 - center.Y));
    }

    private static JsonObject Report(string file) => JsonNode.Parse(File.ReadAllText(file))!.AsObject();

    [WindowFact]
    public void Quick_clicks_on_the_start_panel_and_on_hire_start_the_level_and_hire()
    {
        Display.Require();
        Assert.True(LiveProgram.ToolAvailable, "xdotool is needed to click in the window");
        var hire = HireButton();
        using var folder = new TempFolder();
        var report = folder.File("report.json");
        using var program = new LiveProgram(folder.Path, "--seconds", "8", "--seed", "3", "--verbose", "--report", report);

        program.WaitForLog(LevelStanding);
        program.QuickClick(270, 480);
        Thread.Sleep(600);
        program.QuickClick(hire.X, hire.Y);
        var result = program.WaitForExit();

        Assert.True(result.ExitCode == 0, result.ToString());
        var json = Report(report);
        Assert.Equal(1, json["events"]!["PlayLevel"]?.GetValue<int>());
        Assert.Equal(1, json["hires"]!.GetValue<int>());
    }

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var tool = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        tool.WaitForExit();
    }

    private static string Px(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    // The pointer comes in from beside the window and clicks, all before raylib next reads its events: raylib still
    // has the pointer off the window when the server's count of the click is read, and the click must count.
    [WindowFact]
    public void A_quick_click_as_the_pointer_comes_in_from_beside_the_window_is_a_tap()
    {
        Display.Require();
        Assert.True(LiveProgram.ToolAvailable, "xdotool is needed to click in the window");
        var (offWindow, taps) = RenderHarness.InWindow(300, 300, () =>
        {
            using var pointer = new RaylibPointer();
            pointer.Watch(X11RawButtons.TryOpen(out var why) ?? throw new InvalidOperationException($"no server count of clicks: {why}"));
            var at = Raylib.GetWindowPosition();
            var beside = at.X > 60 ? at.X - 40 : at.X + 340;
            Xdotool("mousemove", Px(beside), Px(at.Y + 150));
            for (var i = 0; i < 10; i++)
            {
                GameWindow.BeginFrame();
                GameWindow.EndFrame();
                pointer.BeginFrame(i);
            }
            var off = !Raylib.IsCursorOnScreen();

            Xdotool("mousemove", Px(beside), Px(at.Y + 150), "mousemove", Px(at.X + 150), Px(at.Y + 150), "mousedown", "1", "mouseup", "1");
            // Time for the server's events to reach both connections; raylib reads none of them until its next frame.
            Thread.Sleep(300);
            var n = 0;
            for (var i = 10; i < 16; i++)
            {
                pointer.BeginFrame(i);
                if (pointer.WentDown) n++;
                GameWindow.BeginFrame();
                GameWindow.EndFrame();
            }
            return (off, n);
        });
        Assert.True(offWindow, "raylib never had the pointer off the window");
        Assert.Equal(1, taps);
    }

    [WindowFact]
    public void A_quick_key_tap_is_a_key_press()
    {
        Display.Require();
        Assert.True(LiveProgram.ToolAvailable, "xdotool is needed to press keys in the window");
        using var folder = new TempFolder();
        var report = folder.File("report.json");
        using var program = new LiveProgram(folder.Path, "--seconds", "5", "--seed", "3", "--debug", "--report", report);

        program.WaitForLog(LevelStanding);
        program.Tool("mousemove", "--window", "{w}", "270", "300", "windowfocus", "{w}", "keydown", "f", "keyup", "f");
        var result = program.WaitForExit();

        Assert.True(result.ExitCode == 0, result.ToString());
        // F is the authoring mode's key for a failed level.
        Assert.Equal(1, Report(report)["events"]!["LevelFailed"]?.GetValue<int>());
    }
}

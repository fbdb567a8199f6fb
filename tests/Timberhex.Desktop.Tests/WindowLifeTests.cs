/*
 * Runs the real program in a window, disturbs that window from outside and checks that the game is
 * still saved. The tests wait for the first save in the log, count the saves so far, act on the
 * window and then require a higher count. Two of them also read the report and files left after
 * the program exits. Xdotool does the minimising and killing, while destroying goes through direct
 * Xlib calls.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Timberhex.Desktop.Tests;

/// <summary>What happens to the window from outside (minimised, killed) never loses the game.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowLifeTests
{
    /// <summary>
    /// This must match the program's log text exactly, since waiting and counting both search for
    /// it.
    /// </summary>
    private const string Saved = "--- SAVED GAME STATE! ---";

    [WindowFact]
    public void Minimising_the_window_saves_at_once()
    {
        Display.Require();
        Assert.True(LiveProgram.ToolAvailable && WindowManager.Available, "xdotool and openbox are needed to minimise the window");
        using var manager = WindowManager.Start();
        using var folder = new TempFolder();
        using var program = new LiveProgram(folder.Path, "--seconds", "60", "--seed", "3", "--verbose");

        program.WaitForLog(Saved);
        // The pause lets any save that closely follows the first reach the log before the count,
        // so it is not mistaken for the one minimising causes.
        Thread.Sleep(300);
        var before = program.CountInLog(Saved);
        program.Tool("windowminimize", "{w}");
        // If two saves were counted, a third must appear within 10 seconds, well before the
        // 60-second run would end by itself.
        program.WaitForLog(Saved, before + 1, seconds: 10);
    }

    [WindowFact]
    public void A_window_killed_from_outside_ends_the_run_as_closing_it_does()
    {
        Display.Require();
        Assert.True(LiveProgram.ToolAvailable, "xdotool is needed to kill the window");
        using var folder = new TempFolder();
        var report = folder.File("report.json");
        using var program = new LiveProgram(folder.Path, "--seconds", "60", "--seed", "3", "--verbose", "--report", report);

        program.WaitForLog(Saved);
        var before = program.CountInLog(Saved);
        program.Tool("windowkill", "{w}");
        var result = program.WaitForExit(60);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(program.CountInLog(Saved) > before, "no quit-save");
        Assert.Contains("connection to the display was lost", program.ReadLog());
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        // Less than the 60 seconds asked for shows that the kill ended the run, not its time
        // limit.
        Assert.True(json["simulatedSeconds"]!.GetValue<double>() < 60);
        Assert.Empty(json["errors"]!.AsArray());
        Assert.True(File.Exists(Path.Combine(folder.Path, "save.json")));
    }

    [WindowFact]
    public void A_window_destroyed_from_outside_ends_the_run_as_closing_it_does()
    {
        Display.Require();
        Assert.True(LiveProgram.ToolAvailable, "xdotool is needed to find the window");
        using var folder = new TempFolder();
        var report = folder.File("report.json");
        using var program = new LiveProgram(folder.Path, "--seconds", "60", "--seed", "3", "--verbose", "--report", report);

        program.WaitForLog(Saved);
        var before = program.CountInLog(Saved);
        // The window id arrives as decimal text and is parsed to the unsigned long that Xlib uses
        // for windows.
        DestroyWindow(ulong.Parse(program.Window, CultureInfo.InvariantCulture));
        var result = program.WaitForExit(60);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(program.CountInLog(Saved) > before, "no quit-save");
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Empty(json["errors"]!.AsArray());
        // The place kept is the window's last good one, on the screen, not what a destroyed window reports.
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Path, "settings.json")))!.AsObject();
        var (w, h) = Display.ScreenSize();
        // Valid positions stop one short of the screen size: a screen 1280 wide allows 0 to 1279.
        Assert.InRange(settings["windowX"]!.GetValue<int>(), 0, w - 1);
        Assert.InRange(settings["windowY"]!.GetValue<int>(), 0, h - 1);
    }

    /// <summary>Another client destroys the window, as a misbehaving tool or window manager might.</summary>
    private static unsafe void DestroyWindow(ulong window)
    {
        // The function pointers below are valid only while the library is loaded, so it is freed
        // last, even when an assertion fails.
        var x11 = NativeLibrary.Load("libX11.so.6");
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var destroy = (delegate* unmanaged<IntPtr, ulong, int>)NativeLibrary.GetExport(x11, "XDestroyWindow");
            var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            // A null name makes Xlib take the display from DISPLAY; a null result means the
            // connection failed.
            var display = open(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            destroy(display, window);
            // Xlib queues requests, so this sends the destroy and waits until the server has
            // handled it.
            sync(display, 0);
            close(display);
        }
        finally { NativeLibrary.Free(x11); }
    }
}

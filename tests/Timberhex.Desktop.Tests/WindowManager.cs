using System.Diagnostics;

namespace Timberhex.Desktop.Tests;

/// <summary>
/// A window manager on the test display for as long as a test needs one: minimising is the window manager's
/// doing (a bare X server has nobody to take the request).
/// </summary>
public sealed class WindowManager : IDisposable
{
    private readonly Process _process;

    private WindowManager(Process process) => _process = process;

    public const string Program = "/usr/bin/openbox";

    public static bool Available => File.Exists(Program);

    public static WindowManager Start()
    {
        var start = new ProcessStartInfo(Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var process = Process.Start(start) ?? throw new InvalidOperationException("The window manager did not start.");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Managing the screen takes it a moment; a window opened before then is not managed.
        Thread.Sleep(700);
        return new WindowManager(process);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}

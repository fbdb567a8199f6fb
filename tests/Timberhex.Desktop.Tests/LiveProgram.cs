using System.Diagnostics;
using System.Globalization;

namespace Timberhex.Desktop.Tests;

/// <summary>
/// The program running in its window, driven from outside the way a person (or an automation tool) would:
/// xdotool presses keys and buttons on the real display. Waits read the program's log.
/// </summary>
public sealed class LiveProgram : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _error;
    private readonly string _log;

    public LiveProgram(string saveFolder, params string[] args)
    {
        _log = Path.Combine(saveFolder, "timberhex.log");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Timberhex.Desktop.dll"));
        start.ArgumentList.Add("--save-dir");
        start.ArgumentList.Add(saveFolder);
        foreach (var a in args) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        _output = _process.StandardOutput.ReadToEndAsync();
        _error = _process.StandardError.ReadToEndAsync();
        Window = WaitForWindow(TimeSpan.FromSeconds(60));
    }

    /// <summary>The X window id of the program's window.</summary>
    public string Window { get; }

    public static bool ToolAvailable => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>The process id, for signals.</summary>
    public int Id => _process.Id;

    /// <summary>Runs xdotool with the arguments; "{w}" stands for the program's window.</summary>
    public string Tool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a == "{w}" ? Window : a);
        using var tool = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return output;
    }

    /// <summary>A press and a release of the left button at a point of the window (pixels from its top-left), with no wait between them.</summary>
    public void QuickClick(int x, int y) =>
        Tool("mousemove", "--window", "{w}", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "mouseup", "1");

    /// <summary>Waits until the log has a line containing <paramref name="text"/> at least <paramref name="times"/> times.</summary>
    public void WaitForLog(string text, int times = 1, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (CountInLog(text) >= times) return;
            if (_process.HasExited) break;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The log did not show \"{text}\" {times} time(s) within {seconds} s:\n{ReadLog()}");
    }

    public int CountInLog(string text) => ReadLog().Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    public string ReadLog()
    {
        try
        {
            using var stream = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    /// <summary>Waits for the program to end by itself and returns what it printed.</summary>
    public ProgramProcess.Result WaitForExit(double seconds = 90)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {seconds} s.");
        }
        _process.WaitForExit();
        return new ProgramProcess.Result(_process.ExitCode, _output.Result, _error.Result);
    }

    private string WaitForWindow(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !_process.HasExited)
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])["search", "--onlyvisible", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture)]) start.ArgumentList.Add(a);
            using var tool = Process.Start(start)!;
            var found = tool.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            tool.WaitForExit();
            if (found.Length > 0) return found[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException($"The program's window did not appear within {timeout.TotalSeconds} s (exited: {_process.HasExited}).");
    }

    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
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

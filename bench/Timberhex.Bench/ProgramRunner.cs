using System.Diagnostics;
using System.Text.Json;

namespace Timberhex.Bench;

/// <summary>Runs the game program as the README does (its Release build), in a child process, and reads what it reports.</summary>
public static class ProgramRunner
{
    /// <summary>The program's own Release build: the one <c>dotnet run --project src/Timberhex.Desktop -c Release</c> starts.</summary>
    public static string ProgramPath
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Timberhex.slnx"))) dir = dir.Parent;
            if (dir is null) throw new InvalidOperationException("The benchmark must run from the repository (no Timberhex.slnx above it).");
            var exe = Path.Combine(dir.FullName, "src", "Timberhex.Desktop", "bin", "Release", "net10.0", "Timberhex.Desktop");
            if (!File.Exists(exe)) throw new InvalidOperationException($"No Release build of the program at {exe}: run `dotnet build -c Release` first.");
            return exe;
        }
    }

    /// <summary>Runs the program with these arguments and waits; returns its exit code, failing loudly on a timeout.</summary>
    public static int Run(IEnumerable<string> args, TimeSpan timeout, string? exe = null)
    {
        var start = new ProcessStartInfo(exe ?? ProgramPath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program ran past {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        LastOutput = output.Result;
        LastError = error.Result;
        return p.ExitCode;
    }

    public static string LastOutput { get; private set; } = "";
    public static string LastError { get; private set; } = "";

    /// <summary>A headless run of the program (with the bot, or the crew of the save held); returns game seconds per wall second from its report.</summary>
    public static double HeadlessSpeed(string saveFolder, double seconds, int level = -1, bool bot = true)
    {
        var report = Path.Combine(saveFolder, "bench-report.json");
        var args = new List<string> { "--headless", "--seed", "1", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", saveFolder, "--report", report };
        if (bot) args.Add("--bot");
        if (level >= 0) { args.Add("--level"); args.Add(level.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        var code = Run(args, TimeSpan.FromMinutes(10));
        if (code != 0) throw new InvalidOperationException($"The headless run failed ({code}): {LastError}");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var root = doc.RootElement;
        var errors = root.GetProperty("errors").GetArrayLength();
        if (errors > 0) throw new InvalidOperationException($"The headless run reported {errors} errors: {root.GetProperty("errors")}");
        return root.GetProperty("simulatedSeconds").GetDouble() / root.GetProperty("wallSeconds").GetDouble();
    }
}

/*
 * Starts the built Timberhex.Desktop.dll under the dotnet host and returns its exit code and
 * printed text. Run uses the folder the tests run from, while RunFrom takes another folder and
 * environment changes. A run that outlasts its timeout is killed with its children and ends in a
 * TimeoutException, not a Result.
 */
using System.Diagnostics;

namespace Timberhex.Desktop.Tests;

/// <summary>Runs the built program in a child process (raylib wants a process of its own) and collects what it printed.</summary>
public static class ProgramProcess
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout:\n{Output}\nstderr:\n{Error}";
    }

    public static Result Run(TimeSpan timeout, params string[] args) => RunFrom(AppContext.BaseDirectory, timeout, args);

    /// <summary>Runs the program found in <paramref name="folder"/>; <paramref name="environment"/> entries set to null are removed.</summary>
    public static Result RunFrom(string folder, TimeSpan timeout, string[] args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var program = Path.Combine(folder, "Timberhex.Desktop.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child inherits this process's environment; the entries only set or remove names in
        // its copy.
        if (environment is not null)
            foreach (var (name, value) in environment)
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        // Both reads start before the wait: a child that fills an undrained pipe blocks on writing
        // and would not exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        // Each task's Result blocks until its stream closes, so the text is whole.
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// A dll needs a host to run it: this process's own if that is dotnet, such as /usr/bin/dotnet,
    /// else DOTNET_HOST_PATH, else the dotnet found on the PATH.
    /// </summary>
    public static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }
}

/*
 * Checks that a stop signal ends a run in an orderly way, with the last save and the report
 * written. Two tests start the program as a separate process, wait for a file that shows how far
 * it has come, send the signal with kill and inspect the exit code and files. The third calls
 * StopSignals directly to cover signals that come before a run exists. Exit codes follow the
 * shell's convention of 128 plus the signal number.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Timberhex.Desktop.Running;

namespace Timberhex.Desktop.Tests;

public sealed class SignalTests
{
    /// <summary>
    /// The numbers are 15 for TERM, 2 for INT and 1 for HUP, so TERM gives 128 + 15 = 143.
    /// </summary>
    [HostTheory(HostNeed.Linux)]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_stop_signal_ends_the_run_like_closing_the_window_with_the_quit_save_and_the_report(string signal, int exitCode)
    {
        using var folder = new TempFolder();
        var saves = Path.Combine(folder.Path, "saves");
        var report = folder.File("report.json");
        // Through env, the program starts with the signal's default handling even where the test runner was
        // started with it ignored (nohup, a background job), which the program would rightly keep.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal=" + signal);
        start.ArgumentList.Add(ProgramProcess.DotnetHost());
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Timberhex.Desktop.dll"));
        // So long a run cannot reach its own end within the test, which leaves the signal as the
        // reason it stops.
        foreach (var a in new[] { "--headless", "--bot", "--seed", "4", "--seconds", "100000", "--save-dir", saves, "--report", report }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read from the start, because a full pipe would block the program.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // Playing: the first save is on the disk.
            var save = Path.Combine(saves, "save.json");
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(save) && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(save), "the game never saved");
            // Lets the bot play on past the first save, so that the comparison below is about the
            // quit save.
            Thread.Sleep(300);

            // env replaces itself with the program it starts, so this process number is the game's
            // own.
            using (var kill = Process.Start("kill", ["-s", signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!) kill.WaitForExit();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not end on the signal");
            process.WaitForExit();

            Assert.True(process.ExitCode == exitCode, $"exit {process.ExitCode}: {errors.Result}");
            var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            Assert.Empty(json["errors"]!.AsArray());
            Assert.True(json["simulatedSeconds"]!.GetValue<double>() > 0);
            var log = File.ReadAllText(Path.Combine(saves, FileLogSink.FileName));
            // A process killed outright by the signal would show the same exit code, so the log
            // line and the report are what prove that the program handled it.
            Assert.Contains("run stopped by SIG" + signal, log);
            // The quit saved what the game had at its last frame: the level it stands on and the money it has.
            var saved = JsonNode.Parse(File.ReadAllText(save))!.AsObject();
            Assert.Equal(json["money"]!.GetValue<int>(), saved["totalMoney"]!.GetValue<int>());
            Assert.Equal(json["levelIndex"]!.GetValue<int>(), saved["currentLevelIndex"]!.GetValue<int>());
        }
        finally
        {
            // Reached with the process still running when an assertion failed early; without this
            // the game would play on after the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
    /// <summary>
    /// The first signal is cancelled, which holds back the system's default ending, and is
    /// remembered until Attach hands it to the run. The second is not cancelled, so the default
    /// would end the process. The contexts are made by hand and no real signal is sent, so the test
    /// process itself is not at risk.
    /// </summary>
    [Fact]
    public void A_signal_before_the_run_exists_stops_the_run_as_soon_as_it_is_there_and_a_second_one_ends_the_process()
    {
        using var folder = new TempFolder();
        using var signals = new StopSignals();
        var first = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        signals.OnSignal(first);
        Assert.True(first.Cancel);
        var second = new System.Runtime.InteropServices.PosixSignalContext(System.Runtime.InteropServices.PosixSignal.SIGINT);
        signals.OnSignal(second);
        Assert.False(second.Cancel);

        var options = CommandLine.ProgramCommandLine.Parse(["--headless", "--save-dir", folder.Path], new StringWriter(), new StringWriter()).Options!;
        using var run = HeadlessRunner.Create(options);
        signals.Attach(run);
        // The run gets SIGTERM, the first signal, not the SIGINT that followed.
        Assert.Equal(System.Runtime.InteropServices.PosixSignal.SIGTERM, run.StopSignal);
    }

    [HostFact(HostNeed.Linux)]
    public void A_stop_signal_at_the_very_start_still_ends_with_the_quit_save_and_the_report()
    {
        using var folder = new TempFolder();
        var saves = Path.Combine(folder.Path, "saves");
        var report = folder.File("report.json");
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal=TERM");
        start.ArgumentList.Add(ProgramProcess.DotnetHost());
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Timberhex.Desktop.dll"));
        foreach (var a in new[] { "--headless", "--seconds", "100000", "--save-dir", saves, "--report", report }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // The lock is the first file the program makes, before the game is built.
            var lockFile = Path.Combine(saves, Platform.Saving.SaveFolderLock.FileName);
            // Looks each millisecond, not each 50, to send the signal as close to the lock's
            // creation as possible, while the game is still being built.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(lockFile) && DateTime.UtcNow < until) Thread.Sleep(1);
            using (var kill = Process.Start("kill", ["-s", "TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!) kill.WaitForExit();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not end on the signal");
            process.WaitForExit();
            Assert.True(process.ExitCode == 143, $"exit {process.ExitCode}: {errors.Result}");
            // Exit code 143 alone would also fit a process that died of the signal; the report
            // exists only if the run was ended in order.
            Assert.True(File.Exists(report), "no report: the signal ended the process before the program handled it");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
}

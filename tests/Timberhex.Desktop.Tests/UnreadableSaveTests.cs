using System.Diagnostics;
using System.Globalization;

namespace Timberhex.Desktop.Tests;

/// <summary>A save folder or save that cannot be read at start is not a new game: the run says so and never writes over it.</summary>
public sealed class UnreadableSaveTests
{
    private const string Save = """{"currentLevelIndex": 5, "totalMoney": 345}""";

    /// <summary>unshare -U runs the program as an unprivileged user, for whom file modes count even on a machine run as root.</summary>
    private static bool CanRunUnprivileged()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("unshare", ["-U", "true"]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [HostTheory(HostNeed.Linux)]
    [InlineData("the folder")]
    [InlineData("the save")]
    public void A_save_that_cannot_be_read_at_start_is_not_written_over_when_it_becomes_readable(string what)
    {
        if (!OperatingSystem.IsLinux() || !CanRunUnprivileged()) return;
        using var folder = new TempFolder();
        var saves = folder.File("saves");
        Directory.CreateDirectory(saves);
        var save = Path.Combine(saves, "save.json");
        File.WriteAllText(save, Save);
        const UnixFileMode all = (UnixFileMode)0x1FF;
        const UnixFileMode readWrite = (UnixFileMode)0x1B6;
        File.SetUnixFileMode(saves, all);
        File.SetUnixFileMode(save, readWrite);
        var locked = what == "the folder" ? saves : save;
        File.SetUnixFileMode(locked, UnixFileMode.None);

        var start = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-U", ProgramProcess.DotnetHost(), Path.Combine(AppContext.BaseDirectory, "Timberhex.Desktop.dll"),
                     "--headless", "--bot", "--seed", "2", "--seconds", "100000", "--save-dir", saves })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            Thread.Sleep(2000);
            // Readable again while the game plays on: what it played from the defaults must not replace the save.
            File.SetUnixFileMode(locked, what == "the folder" ? all : readWrite);
            Thread.Sleep(2000);
            using (var term = Process.Start("kill", ["-s", "TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!) term.WaitForExit();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not end");
            process.WaitForExit();
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            File.SetUnixFileMode(saves, all);
        }
        Assert.Equal(Save, File.ReadAllText(save));
        Assert.False(File.Exists(save + ".corrupt"));
        Assert.Contains("playing on without saving", errors.Result);
    }
}

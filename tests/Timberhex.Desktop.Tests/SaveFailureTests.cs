/*
 * Plays the headless bot on a save folder that stops accepting writes, and checks that the notice
 * appears, the error is reported and the earlier save survives. Each case plays twice on the same
 * folder: the first run leaves a good save, then the folder is made read-only or its small tmpfs
 * is filled, and the second run has to fail. The mounts are real, so nested finally blocks undo
 * them even when an assertion fails.
 */
using System.Diagnostics;
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Reporting;
using Timberhex.Desktop.Running;

namespace Timberhex.Desktop.Tests;

/// <summary>Saves that cannot reach the disk: a read-only folder and a full disk, mounted for real.</summary>
public sealed class SaveFailureTests
{
    /// <summary>
    /// A nonzero exit fails the test with the command and its error text, so a refused mount is not
    /// mistaken for a failed save.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>A headless bot run on <paramref name="saves"/>; the notice is looked at every frame.</summary>
    private static (RunReport Report, bool NoticeSeen, bool NoticeAtEnd) Play(string saves, double seconds)
    {
        var options = ProgramCommandLine.Parse(["--headless", "--bot", "--seed", "3", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", saves],
            TextWriter.Null, TextWriter.Null).Options!;
        using var run = HeadlessRunner.Create(options);
        run.Start();
        var seen = false;
        while (!run.TimeIsUp && !run.Failed)
        {
            run.Frame(HeadlessRunner.FrameTime, null);
            seen |= run.Session!.World.SaveNotice.IsShown;
        }
        // Quit comes before the last look at the notice and before the report, so both include
        // what quitting did.
        run.Quit();
        var atEnd = run.Session!.World.SaveNotice.IsShown;
        return (run.Report(0), seen, atEnd);
    }

    [HostTheory(HostNeed.Mounts)]
    [InlineData("read-only folder")]
    [InlineData("full disk")]
    public void A_save_that_cannot_be_written_shows_the_notice_reports_the_error_and_leaves_the_old_save(string what)
    {
        using var folder = new TempFolder();
        var saves = Path.Combine(folder.Path, "saves");
        Directory.CreateDirectory(saves);
        var full = what == "full disk";
        var mounted = false;
        try
        {
            if (full) Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", saves);
            // Set after the mount has succeeded, so the outer finally does not unmount a folder
            // that was never mounted. It stays false for the read-only case, which the inner
            // finally undoes.
            mounted = full;
            var first = Play(saves, 2);
            Assert.Empty(first.Report.Errors);
            Assert.True(first.Report.FilesWritten > 0);
            var save = Path.Combine(saves, "save.json");
            var old = File.ReadAllBytes(save);

            // The filler's 1 MiB exceeds the 512 KiB mount, so the write must run out of space and
            // its exception is expected.
            if (full)
            {
                // Fill what is left, to the last block.
                try { using var filler = File.OpenWrite(Path.Combine(saves, "filler")); filler.Write(new byte[1024 * 1024]); }
                catch (IOException) { }
            }
            else
            {
                // The remount needs a mount point, so the folder is first bound onto itself.
                Run("mount", "--bind", saves, saves);
                Run("mount", "-o", "remount,bind,ro", saves);
            }
            try
            {
                var second = Play(saves, 3);
                Assert.True(second.NoticeSeen && second.NoticeAtEnd, what);
                Assert.Equal(0, second.Report.FilesWritten);
                Assert.True(second.Report.SavesFailed > 1);
                // More than one save failed, yet one error is listed: repeats are not reported
                // again.
                var error = Assert.Single(second.Report.Errors);
                Assert.Contains("save", error.Where);
                Assert.Equal(old, File.ReadAllBytes(save));
            }
            finally
            {
                if (!full) Run("umount", saves);
            }
        }
        finally
        {
            if (mounted) Run("umount", saves);
        }
    }
}

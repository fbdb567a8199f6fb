/*
 * Runs the log sink on real files in temporary folders, once far past its size cap and once with a
 * named pipe in place of the log.
 */
using Timberhex.Desktop.Running;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Tests;

public sealed class FileLogSinkTests
{
    [Fact]
    public void The_log_is_rotated_past_its_cap_keeping_one_older_file_so_it_never_grows_without_end()
    {
        using var folder = new TempFolder();
        const int cap = 4096;
        using (var sink = new FileLogSink(folder.Path, maxBytes: cap))
        {
            // About 90,000 bytes of text, over twenty times the cap, so the older file has to be
            // replaced again and again.
            for (var i = 0; i < 2000; i++) sink.Write(LogLevel.Info, $"line {i} of a long run, with a few words more");
        }
        var log = new FileInfo(Path.Combine(folder.Path, FileLogSink.FileName));
        var old = new FileInfo(log.FullName + FileLogSink.OldSuffix);
        Assert.InRange(log.Length, 1, cap + 200);
        // The log is set aside only after reaching the cap; the extra 200 bytes leave room for the
        // line that crosses it.
        Assert.InRange(old.Length, cap, cap + 200);
        Assert.EndsWith("line 1999 of a long run, with a few words more", File.ReadAllLines(log.FullName)[^1]);
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
    }

    [HostFact(HostNeed.Linux)]
    public void A_pipe_under_the_logs_name_is_refused_instead_of_blocking_the_start()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, FileLogSink.FileName);
        using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
        // Opening a pipe for writing normally waits for a reader, so without the refusal this
        // would hang.
        Assert.Throws<IOException>(() => new FileLogSink(folder.Path));
    }
}

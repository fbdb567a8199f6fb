/*
 * Checks that JsonlAnalytics appends each event as one JSON line and that a target it cannot write
 * never stops the caller. Each test works in its own folder under the temp path and looks at the
 * resulting file or at the failure counters and the log.
 */
using System.Text.Json;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Platform.Tests.Services;

public sealed class JsonlAnalyticsTests : IDisposable
{
    /// <summary>
    /// Not created here, so a test can leave that to the code it checks; Dispose therefore looks
    /// before it deletes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "timberhex-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Events_are_appended_one_json_object_per_line_across_runs()
    {
        var log = new DebugLog();
        // Captured by the clock delegate below, so assigning it later changes the time stamped on
        // the next event.
        var time = 12.5;
        var first = new JsonlAnalytics(Path.Combine(_folder, "save"), log, () => time);
        first.Initialize();
        first.Progression(ProgressionStatus.Start, "1");
        time = 40.25;
        first.Progression(ProgressionStatus.Complete, "1");
        // A level name is the player's data to us only as a label: quotes and line breaks stay inside one line.
        new JsonlAnalytics(Path.Combine(_folder, "save"), log, () => 41).Progression(ProgressionStatus.Fail, "say \"hi\"\nnext");

        var lines = File.ReadAllLines(Path.Combine(_folder, "save", JsonlAnalytics.FileName));
        // Three lines from the first instance and one from the second, which must append to the
        // file and not replace it.
        Assert.Equal(4, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal("initialize", events[0].GetProperty("event").GetString());
        Assert.Equal(12.5, events[0].GetProperty("time").GetDouble());
        // Compares the raw text, which also fixes the order of the members.
        Assert.Equal("{\"event\":\"progression\",\"status\":\"Complete\",\"name\":\"1\",\"time\":40.25}", lines[2]);
        Assert.Equal("Fail", events[3].GetProperty("status").GetString());
        Assert.Equal("say \"hi\"\nnext", events[3].GetProperty("name").GetString());
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file stands where the folder should be, so no event file can be created
        // beneath it.
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var log = new DebugLog();
        var analytics = new JsonlAnalytics(blocker, log);

        for (var i = 0; i < 3; i++) analytics.Progression(ProgressionStatus.Start, "1");

        // Each event counts as a failure, though only the first is logged.
        Assert.Equal(3, analytics.Failures);
        Assert.Equal(0, analytics.EventsWritten);
        Assert.Equal(1, log.WarningCount); // the first failure, not one per event
        Assert.True(log.Contains("analytics.jsonl"));
    }

    [Fact]
    public async Task A_pipe_under_the_files_name_is_refused_without_blocking_the_game()
    {
        if (!OperatingSystem.IsLinux()) return; // FIFOs in the file system: Linux here
        Directory.CreateDirectory(_folder);
        using (var p = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_folder, JsonlAnalytics.FileName)])) p.WaitForExit();
        var log = new DebugLog();
        var analytics = new JsonlAnalytics(_folder, log);

        // Opening a FIFO for writing waits for a reader for ever.
        await Task.Run(analytics.Initialize).WaitAsync(TimeSpan.FromSeconds(10));

        // Reached only if Initialize returned; a blocked open would have ended in a timeout
        // exception after ten seconds.
        Assert.Equal(1, analytics.Failures);
        Assert.True(log.Contains("not a regular file"));
    }
}

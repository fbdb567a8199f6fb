/*
 * Plays headless games with a recorder attached, has them write bug report archives, and replays
 * those through DesktopProgram.Run to check that the replay stops at the frame where the report
 * was made. Recorded prepares the run for the two tests that play a game; the last test builds
 * damaged archives by hand and expects a short refusal. Each test works in a TempFolder of its
 * own, and the replays are judged by exit code, error text and the frame count in the JSON report.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Recording;
using Timberhex.Desktop.Running;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Desktop.Tests;

public sealed class BugReportTests
{
    /// <summary>
    /// Builds a run from real command line arguments, with its saves and recording inside the given
    /// folder. The run is not started yet, and the caller has to dispose both it and the recorder.
    /// </summary>
    private static (GameRun Run, RunRecorder Recorder, RunOptions Options) Recorded(TempFolder folder, params string[] extra)
    {
        var options = ProgramCommandLine.Parse(["--headless", "--bot", "--seed", "8", "--save-dir", folder.File("save"), "--record", folder.File("run.thxrec"), .. extra],
            TextWriter.Null, TextWriter.Null).Options!;
        var run = HeadlessRunner.Create(options);
        var recorder = RunRecorder.Create(options.RecordFile!, RecordingHeaders.For(options, []), run.Services.Log);
        // Attached before the caller starts the run, so that the recording can cover it from the
        // first frame.
        run.Recorder = recorder;
        return (run, recorder, options);
    }

    /// <summary>
    /// Sorted by ordinal value, so the comparison does not depend on the order of writing; an
    /// expected list must be in that order too.
    /// </summary>
    private static string[] Entries(string zip)
    {
        using var archive = ZipFile.OpenRead(zip);
        return archive.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void A_bug_report_asked_for_mid_game_holds_the_recording_so_far_and_replays_to_that_moment()
    {
        using var folder = new TempFolder();
        var (run, recorder, options) = Recorded(folder);
        string bundle;
        int frames;
        using (run)
        using (recorder)
        {
            run.Start();
            for (var i = 0; i < 700; i++) run.Frame(HeadlessRunner.FrameTime, null);
            // What the pause panel's button does.
            run.Services.Window.RequestBugReport();
            run.Frame(HeadlessRunner.FrameTime, null);
            // The count and the path are taken straight after the frame that follows the request,
            // before the run goes on.
            frames = run.Scene.Time.FrameCount;
            bundle = run.Services.Window.LastBugReport!;
            // Plays past the report, so the frame counts below would differ if the bundle took in
            // anything later than the request.
            for (var i = 0; i < 100; i++) run.Frame(HeadlessRunner.FrameTime, null);
            run.Quit();
        }

        Assert.Equal(options.SaveFolder, Path.GetDirectoryName(bundle));
        Assert.StartsWith(BugReport.Prefix, Path.GetFileName(bundle));
        Assert.Equal([BugReport.AboutEntry, BugReport.RecordingEntry, BugReport.ReportEntry, BugReport.LogEntry], Entries(bundle));
        using (var archive = ZipFile.OpenRead(bundle))
        using (var reader = new StreamReader(archive.GetEntry(BugReport.ReportEntry)!.Open()))
            Assert.Equal(frames, JsonNode.Parse(reader.ReadToEnd())!["frames"]!.GetValue<int>());

        var report = folder.File("replayed.json");
        var error = new StringWriter();
        var code = DesktopProgram.Run(["--replay", bundle, "--report", report], TextWriter.Null, error);

        Assert.True(code == 0, error.ToString());
        Assert.Equal(frames, JsonNode.Parse(File.ReadAllText(report))!["frames"]!.GetValue<int>());
        // The recording was bundled while the run was still going, so its end is missing. The
        // replay mentions this but still returns 0.
        Assert.Contains("without its end chunk", error.ToString());
    }

    /// <summary>A fault in the game that escapes the frame, as an uncaught error in the game's code would.</summary>
    private sealed class Fault : Component
    {
        /// <summary>
        /// Set right after the component is added; left at 0, it would throw on the first update.
        /// </summary>
        public int AtFrame;

        protected override void OnUpdate()
        {
            // Throws at the first update whose count is no longer below AtFrame: 299 passes, 300
            // throws.
            if (Scene.Time.FrameCount < AtFrame) return;
            // Switched off just before the throw, so that the scene lets this error through and
            // the run fails, which is what ends the test's loop.
            Scene.CatchErrors = false;
            throw new InvalidOperationException("the island sank");
        }
    }

    [Fact]
    public void A_run_ending_on_an_unhandled_error_leaves_a_bug_report_whose_replay_ends_at_the_same_frame()
    {
        using var folder = new TempFolder();
        var (run, recorder, options) = Recorded(folder);
        string? bundle;
        using (run)
        using (recorder)
        {
            run.Start();
            // On an object the game has anyway: a new one would make the replay's objects differ from the first frame.
            run.Scene.Roots[0].AddComponent<Fault>().AtFrame = 300;
            while (!run.Failed) run.Frame(HeadlessRunner.FrameTime, null);
            run.Quit();
            // Written after Quit but before the run and recorder are disposed.
            bundle = run.WriteBugReport("The run ended on an unhandled error.");
        }

        Assert.NotNull(bundle);
        var report = folder.File("replayed.json");
        var error = new StringWriter();
        // The replay gets its own save folder, apart from the one the recorded run used.
        var code = DesktopProgram.Run(["--replay", bundle, "--report", report, "--save-dir", folder.File("replay")], TextWriter.Null, error);

        // The fault was put in by the test, so the replay plays every recorded frame without meeting it, and says so.
        Assert.Equal(ReplayRunner.Departed, code);
        Assert.Contains("ended on an error that the replay did not meet", error.ToString());
        // The count matches the frame the fault was set for, so the replay covers the run right up
        // to the error.
        Assert.Equal(300, JsonNode.Parse(File.ReadAllText(report))!["frames"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("no recording in it")]
    [InlineData("a recording that claims more than it holds")]
    [InlineData("not a zip after its first bytes")]
    public void A_broken_bug_report_is_refused_in_one_line(string damage)
    {
        using var folder = new TempFolder();
        var zip = folder.File("bug-report.zip");
        switch (damage)
        {
            case "no recording in it":
                // A valid archive whose one entry is an empty log, so opening it works and looking
                // for the recording does not.
                using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create)) archive.CreateEntry(BugReport.LogEntry);
                break;
            case "a recording that claims more than it holds":
                using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
                using (var entry = archive.CreateEntry(BugReport.RecordingEntry).Open()) entry.Write(new byte[1000]);
                // Read after the archive is disposed, because the central directory is written at
                // that point.
                var bytes = File.ReadAllBytes(zip);
                // The central directory's uncompressed size of the one entry, made far larger.
                var central = bytes.AsSpan().LastIndexOf("PK\x01\x02"u8);
                // The size field starts 24 bytes into a central directory header and is four bytes
                // long. The entry holds 1000 bytes and now claims 900,000,000.
                BitConverter.TryWriteBytes(bytes.AsSpan(central + 24, 4), 900_000_000);
                File.WriteAllBytes(zip, bytes);
                break;
            default:
                // Starts with the signature of a zip's local file header, but has no central
                // directory, so it looks like an archive until it is opened.
                File.WriteAllBytes(zip, [(byte)'P', (byte)'K', 3, 4, 9, 9, 9, 9, 9]);
                break;
        }
        var error = new StringWriter();

        var code = DesktopProgram.Run(["--replay", zip], TextWriter.Null, error);

        Assert.Equal(2, code);
        Assert.StartsWith("timberhex: cannot replay", error.ToString());
        // One non-empty line means the user gets a message without a stack trace.
        Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}

/*
 * Checks that a recorded run, played back, ends in the same state as the run it was taken from.
 * Most tests call the desktop program in this process, first with --record and then with --replay,
 * and compare the two JSON reports after dropping the fields that may differ. Others edit the
 * recording between the two steps, kill a recording process midway, or drive a headless run frame
 * by frame to feed it scripted input. Each works in a temporary folder of its own, and a recording
 * must be closed, or its process gone, before it is replayed.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Recording;
using Timberhex.Desktop.Running;
using Timberhex.Drills;
using Timberhex.Platform.Input;
using Timberhex.Platform.Physics;

namespace Timberhex.Desktop.Tests;

public sealed class ReplayTests
{
    /// <summary>
    /// Report is the comparable form of the JSON, or an empty string when the run wrote no report
    /// file.
    /// </summary>
    private sealed record Outcome(int Code, string Report, string Error);

    /// <summary>
    /// Runs the program to its end and collects exit code, report and error text; standard output
    /// is dropped. The report gets a fresh name each time because several runs share one folder,
    /// and a leftover report could otherwise pass for that of a run that wrote none.
    /// </summary>
    private static Outcome Program(TempFolder folder, params string[] args)
    {
        var report = folder.File($"report-{Guid.NewGuid():N}.json");
        var error = new StringWriter();
        var code = DesktopProgram.Run([.. args, "--report", report], new StringWriter(), error);
        return new Outcome(code, File.Exists(report) ? Comparable(File.ReadAllText(report)) : "", error.ToString());
    }

    /// <summary>The report without what a replay may not match: the wall time, and what the disk took.</summary>
    private static string Comparable(string report)
    {
        var json = JsonNode.Parse(report)!.AsObject();
        json.Remove("wallSeconds");
        json.Remove("filesWritten");
        // Writing the parsed tree out again evens out whitespace, but the order of the properties
        // still counts in the string comparison.
        return json.ToJsonString();
    }

    [Theory]
    [InlineData("the bot on the first island", new[] { "--bot", "--seed", "5", "--seconds", "40" })]
    [InlineData("the bot on a generated island at another size", new[] { "--bot", "--seed", "9", "--level", "4", "--seconds", "20", "--size", "480x854" })]
    [InlineData("the bot at the keys", new[] { "--bot", "--keys", "--seed", "5", "--seconds", "40" })]
    [InlineData("nobody playing, in debug mode", new[] { "--seed", "3", "--seconds", "3", "--debug" })]
    public void A_recorded_run_replays_to_the_same_report_with_every_digest_agreeing(string why, string[] options)
    {
        // The replay is given only the recording, so seed, level, screen size and the other
        // options must come out of the file. The first value of each case serves only to name it
        // in a failure message.
        using var folder = new TempFolder();
        var recording = folder.File("run.thxrec");
        var played = Program(folder, ["--headless", "--save-dir", folder.File("save"), "--record", recording, .. options]);
        Assert.True(played.Code == 0, played.Error);

        var replayed = Program(folder, "--replay", recording);

        Assert.True(replayed.Code == 0, $"{why}: {replayed.Error}");
        Assert.Equal(played.Report, replayed.Report);
        // A replay that parts from its recording says so in the error text, so this checks the
        // digests along the way and not just the final report.
        Assert.DoesNotContain("departs", replayed.Error);
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_start_files_and_leaves_the_player_folder_alone()
    {
        using var folder = new TempFolder();
        var saves = folder.File("save");
        // Fills the save folder first, so the recorded run starts from existing files and not from
        // an empty folder.
        Assert.Equal(0, Program(folder, "--headless", "--bot", "--seed", "2", "--seconds", "15", "--save-dir", saves).Code);
        var recording = folder.File("run.thxrec");
        var played = Program(folder, "--headless", "--bot", "--seed", "6", "--seconds", "10", "--save-dir", saves, "--record", recording);
        // The player goes on playing: the folder moves past the recording's start.
        Assert.Equal(0, Program(folder, "--headless", "--bot", "--seed", "8", "--seconds", "10", "--save-dir", saves).Code);
        // Taken after the third run, when the save no longer matches the recording's start. A
        // replay that read this folder would start from the wrong state, and one that wrote to it
        // would change these bytes.
        var before = File.ReadAllBytes(Path.Combine(saves, "save.json"));

        var replayed = Program(folder, "--replay", recording);

        Assert.True(replayed.Code == 0, replayed.Error);
        Assert.Equal(played.Report, replayed.Report);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(saves, "save.json")));
        Assert.Contains(RecordingChunks.Read(recording).Header.StartFiles, f => f.Name == "save.json");
    }

    [Fact]
    public void Keys_a_gamepad_focus_changes_and_resizes_replay_as_the_game_met_them()
    {
        // A run driven by hand, the way the window feeds it: keys pressed between frames, a pad plugged in, pressed,
        // pushed and pulled out, the window losing and regaining focus, the screen changing size.
        using var folder = new TempFolder();
        var recording = folder.File("run.thxrec");
        var options = ProgramCommandLine.Parse(["--headless", "--seed", "12", "--save-dir", folder.File("save"), "--record", recording],
            TextWriter.Null, TextWriter.Null).Options!;
        string played;
        // The recorder is declared second and so is disposed first, while the run it listens to
        // still exists. Both are closed at the end of this block, before the replay opens the
        // file.
        using (var run = HeadlessRunner.Create(options))
        using (var recorder = RunRecorder.Create(recording, RecordingHeaders.For(options, []), run.Services.Log))
        {
            // Set before Start so that the recording covers the run from its beginning.
            run.Recorder = recorder;
            // The casts rely on a headless run using scripted devices; with any other kind the
            // test stops here.
            var keys = (ScriptedKeyboard)run.Services.Keyboard;
            var pad = (ScriptedGamepad)run.Services.Gamepad;
            run.Start();
            // Input is set just before the frame that is to meet it, the order in which a
            // recording has to give it back.
            for (var frame = 1; frame <= 900; frame++)
            {
                switch (frame)
                {
                    case 90 or 200 or 420: keys.Press(Key.Space); break;
                    case 150 or 300 or 330 or 600: keys.Press(Key.H); break;
                    case 360: keys.Press(Key.Escape); break;
                    case 400: keys.Press(Key.Escape); break;
                    case 480: run.Activate(false); break;
                    case 540: run.Activate(true); break;
                    // Falls between losing focus at 480 and regaining it at 540, so the size
                    // changes while the game is inactive.
                    case 500: run.Screen.Width = 700; run.Screen.Height = 700; break;
                    case 650: keys.Press(Key.M); break;
                    case 700: keys.Hold(Key.Alt); break;
                    // Enter goes down while Alt has been held for ten frames, and Alt is let go
                    // before the same frame runs.
                    case 710: keys.Press(Key.Enter); keys.LetGo(Key.Alt); break;
                    case 720: pad.Connect(); break;
                    case 730 or 760: pad.Press(PadButton.X); break;
                    // The stick stays pushed until frame 750 centres it, so a held value is
                    // replayed too, not only single presses.
                    case 740: pad.Stick(new System.Numerics.Vector2(0.8f, -0.3f)); break;
                    case 750: pad.Stick(default); pad.Press(PadButton.A); break;
                    case 770: pad.Hold(PadButton.DpadLeft); break;
                    case 790: pad.LetGo(PadButton.DpadLeft); pad.Press(PadButton.Start); break;
                    // Eighty more frames follow, so the recording also covers play after the pad
                    // is gone.
                    case 820: pad.Disconnect(); break;
                }
                run.Frame(HeadlessRunner.FrameTime, null);
            }
            run.Quit();
            Assert.False(run.Failed);
            // Read while the run is still open, and reduced in the same way as the replay's report
            // so that the two can be compared.
            played = Comparable(run.Report(0).ToJson());
        }
        // Shows that the scripted keys had an effect on the game; two runs in which nothing
        // happened would agree as well.
        Assert.True(JsonNode.Parse(played)!["hires"]!.GetValue<int>() > 0, played);

        var replayed = Program(folder, "--replay", recording);

        Assert.True(replayed.Code == 0, replayed.Error);
        Assert.Equal(played, replayed.Report);
    }

    [Fact]
    public void A_replay_that_parts_from_its_recording_names_the_first_frame_and_exits_4()
    {
        using var folder = new TempFolder();
        var recording = folder.File("run.thxrec");
        Assert.Equal(0, Program(folder, "--headless", "--bot", "--seed", "5", "--seconds", "10", "--save-dir", folder.File("save"), "--record", recording).Code);
        // Another seed under the same frames: the random source parts at once, the rest soon after.
        var chunks = RecordingChunks.Read(recording);
        // Only the header changes. The recorded input and digests stay those of seed 5, while the
        // replay simulates with seed 6.
        chunks.SetHeader(chunks.Header with { Seed = 6 });
        chunks.Write(recording);

        // In a folder of the test's: a replay that parts keeps its folder for a look.
        var replayed = Program(folder, "--replay", recording, "--save-dir", folder.File("replay"));

        Assert.Equal(ReplayRunner.Departed, replayed.Code);
        // The space after 60 is part of the check: without it, frame 600 would match as well.
        Assert.Contains("departs from the recording at frame 60 ", replayed.Error);
        Assert.Contains("rng", replayed.Error);
    }

    [HostFact(HostNeed.Linux)]
    public void A_recording_killed_mid_run_replays_to_its_last_whole_frame()
    {
        using var folder = new TempFolder();
        var recording = folder.File("run.thxrec");
        // A separate process, since the run has to be killed without a chance to finish its file,
        // which would take the test down too if it ran in here.
        var start = new ProcessStartInfo(ProgramProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The run length is far beyond the wait below, so the program is still recording when it
        // is killed.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Timberhex.Desktop.dll"), "--headless", "--bot", "--seed", "4", "--seconds", "100000",
                     "--save-dir", folder.File("save"), "--record", recording })
            start.ArgumentList.Add(a);
        using (var process = Process.Start(start)!)
        {
            try
            {
                // Waits until the file holds 40,000 bytes, enough for a fair number of frames.
                // After sixty seconds it goes on regardless, and the checks below fail if too
                // little was written.
                var until = DateTime.UtcNow.AddSeconds(60);
                while ((!File.Exists(recording) || new FileInfo(recording).Length < 40_000) && DateTime.UtcNow < until) Thread.Sleep(20);
            }
            finally { process.Kill(); }
            // Kill does not wait for the process to end, so this makes sure that nothing writes to
            // the file any more when the replay reads it.
            process.WaitForExit();
        }

        var replayed = Program(folder, "--replay", recording);

        Assert.True(replayed.Code == 0, replayed.Error);
        Assert.Contains("without its end chunk", replayed.Error);
        var frames = JsonNode.Parse(replayed.Report)!["frames"]!.GetValue<int>();
        // Guards against a replay that succeeds only because it found next to nothing to play.
        Assert.True(frames > 100, $"{frames} frames");
        Assert.Contains($"replayed the {frames} whole frames", replayed.Error);
    }

    [Fact]
    public void A_recording_of_the_first_format_without_a_gamepad_still_replays()
    {
        using var folder = new TempFolder();
        var recording = folder.File("run.thxrec");
        var played = Program(folder, "--headless", "--bot", "--seed", "5", "--seconds", "8", "--save-dir", folder.File("save"), "--record", recording);
        // What the first format held: no pad buttons in the header (and so no pad in the frames).
        var chunks = RecordingChunks.Read(recording);
        // Marks the file as the first format in the last byte of its prefix; together with the
        // emptied button list this turns a current recording into an old one. The bot run used no
        // gamepad, so its frames need no change.
        chunks.Prefix[^1] = 1;
        chunks.SetHeader(chunks.Header with { PadButtonNames = [] });
        chunks.Write(recording);

        var replayed = Program(folder, "--replay", recording);

        Assert.True(replayed.Code == 0, replayed.Error);
        Assert.Equal(played.Report, replayed.Report);
    }

    [Fact]
    public void A_replay_recorded_again_keeps_the_start_and_the_input_and_replays_the_same()
    {
        using var folder = new TempFolder();
        var first = folder.File("first.thxrec");
        var again = folder.File("again.thxrec");
        var played = Program(folder, "--headless", "--bot", "--seed", "5", "--seconds", "8", "--save-dir", folder.File("save"), "--record", first);

        var rerecorded = Program(folder, "--replay", first, "--record", again);
        var replayed = Program(folder, "--replay", again);

        Assert.True(rerecorded.Code == 0 && replayed.Code == 0, rerecorded.Error + replayed.Error);
        Assert.Equal(played.Report, replayed.Report);
        // The first payload is left out of the comparison; those after it must match byte for byte
        // and in the same order.
        Assert.Equal(RecordingChunks.Read(first).Payloads.Skip(1), RecordingChunks.Read(again).Payloads.Skip(1));
    }

    [Fact]
    public void A_game_whose_frames_draw_simulates_as_one_whose_frames_do_not()
    {
        // The window's renderer asks the physics what changed (for the shadows) as it draws; a headless run draws
        // nothing. A windowed recording replays headless only if that changes nothing the game does next.
        Assert.Equal(Play(draws: false), Play(draws: true));

        // Plays 900 frames with the bot and returns the state's hashes as text. Each call has a
        // folder of its own, so both runs start without a save and differ only in the draw
        // callback.
        static string Play(bool draws)
        {
            using var folder = new TempFolder();
            var options = ProgramCommandLine.Parse(["--headless", "--bot", "--seed", "7", "--save-dir", folder.Path], TextWriter.Null, TextWriter.Null).Options!;
            using var run = HeadlessRunner.Create(options);
            var physics = run.Scene.Physics;
            // Stands in for the renderer by asking the physics for changes with every bit of the
            // mask set. With null, the frames run without a draw step.
            Action? draw = draws ? () => physics.ChangesOn(~0) : null;
            run.Start();
            for (var frame = 0; frame < 900; frame++) run.Frame(HeadlessRunner.FrameTime, draw);
            // One hash for each kind of state, in the order of KindNames, so the position of a
            // differing number in the failure text tells which kind parted.
            var hashes = new ulong[Game.Session.StateDigest.KindNames.Count];
            using var digest = new Game.Session.StateDigest(1);
            digest.Take(run.Scene, hashes);
            return string.Join(' ', hashes);
        }
    }
}

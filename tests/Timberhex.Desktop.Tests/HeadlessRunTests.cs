/*
 * Plays the game without a window and checks what a run leaves behind: the exit code, the JSON
 * report, the log and the save. Tests enter in one of three ways. RunHeadless calls the whole
 * program inside the test process; ProgramProcess starts a copy of the program whose files the
 * test has changed; and HeadlessRunner.Create gives a run that can be handed small faulty
 * components. Such a run is either started and stepped frame by frame, or passed unstarted to
 * HeadlessRunner.Run.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Running;
using Timberhex.Platform.Diagnostics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Desktop.Tests;

public sealed class HeadlessRunTests
{
    /// <summary>
    /// The report has a fresh name each time, so two runs in one folder cannot read each other's.
    /// Reading it without checking that it exists is deliberate enough to rely on: a run that
    /// writes no report fails the test here.
    /// </summary>
    private static (int Code, JsonObject Report, string Error) RunHeadless(TempFolder folder, string saveDir, params string[] extra)
    {
        var report = folder.File($"report-{Guid.NewGuid():N}.json");
        var error = new StringWriter();
        var code = DesktopProgram.Run(["--headless", "--save-dir", saveDir, "--report", report, .. extra], new StringWriter(), error);
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        return (code, json, error.ToString());
    }

    [Theory]
    [InlineData("2", 2.0, 120)]
    [InlineData("0.5", 0.5, 30)]
    public void A_headless_run_plays_the_asked_game_seconds_at_60_frames_a_second_and_reports_them(string seconds, double expected, int frames)
    {
        using var folder = new TempFolder();
        var (code, report, error) = RunHeadless(folder, folder.Path, "--seed", "11", "--seconds", seconds);

        Assert.True(code == 0, error);
        Assert.Equal(expected, report["simulatedSeconds"]!.GetValue<double>());
        Assert.Equal(frames, report["frames"]!.GetValue<int>());
        // Fixed steps are 0.02 seconds long and do not follow the frames: 2 seconds give 120
        // frames but 100 steps, and 0.5 seconds give 30 frames and 25 steps. Rounding keeps a
        // division that lands just under a whole number from losing a step.
        Assert.Equal((int)Math.Round(expected / 0.02), report["fixedSteps"]!.GetValue<int>());
        Assert.Equal(11, report["seed"]!.GetValue<int>());
        Assert.Empty(report["errors"]!.AsArray());
        Assert.True(File.Exists(Path.Combine(folder.Path, FileLogSink.FileName)));
    }

    [Fact]
    public void The_report_has_exactly_the_fields_of_the_contract_in_order()
    {
        using var folder = new TempFolder();
        // A tenth of a second is enough, since only the field names and the starting values
        // matter.
        var (_, report, _) = RunHeadless(folder, folder.Path, "--seed", "1", "--seconds", "0.1");

        string[] fields =
        [
            "seed", "simulatedSeconds", "wallSeconds", "frames", "fixedSteps", "levelIndex", "levelsCompleted", "money",
            "lumberjacks", "classLevels", "tiles", "treesStanding", "logsCarried", "hires", "merges", "logsSold", "saves",
            "events", "errors", "levelSeconds", "filesWritten", "savesFailed", "highestClassLevel", "upgradeLevels", "stars", "version",
        ];
        // The keys come in the order they were written, so this fails on a field that is added,
        // removed, renamed or moved. Whoever changes the report must change this list with it.
        Assert.Equal(fields, report.Select(p => p.Key).ToArray());
        Assert.Equal(JsonValueKind.Array, report["classLevels"]!.GetValueKind());
        Assert.Equal(JsonValueKind.Object, report["events"]!.GetValueKind());
        Assert.Equal(JsonValueKind.Array, report["levelSeconds"]!.GetValueKind());
        // A fresh game: no lumberjack yet, every upgrade at its first level under its own key, no star.
        Assert.Equal(-1, report["highestClassLevel"]!.GetValue<int>());
        Assert.Equal("{\"logValueLevel\":1,\"axeLevel\":1,\"recruitLevel\":1}", report["upgradeLevels"]!.ToJsonString());
        Assert.Equal(0, report["stars"]!.GetValue<int>());
        Assert.Equal(BuildVersion.Number, report["version"]!.GetValue<string>());
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildVersion.Number);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_and_save_report_the_same_apart_from_wall_time()
    {
        using var folder = new TempFolder();
        // The bot is on so that there is play to compare; without it the runs might agree only
        // because little happened.
        string[] options = ["--seed", "2024", "--seconds", "3", "--bot", "--size", "480x854"];
        // Each run gets its own save folder. Sharing one would let the second run continue from
        // the first one's save, and the reports would differ for that reason alone.
        var first = RunHeadless(folder, Path.Combine(folder.Path, "a"), options).Report;
        var second = RunHeadless(folder, Path.Combine(folder.Path, "b"), options).Report;

        // The wall time depends on the machine and must go before the comparison. What is left is
        // compared as text, so the order of fields and the form of numbers count too.
        first.Remove("wallSeconds");
        second.Remove("wallSeconds");
        Assert.Equal(first.ToJsonString(), second.ToJsonString());
    }

    [Fact]
    public void A_headless_run_needs_no_native_graphics_library()
    {
        // The program copied without raylib's native library: any window or GPU call would fail the run.
        using var folder = new TempFolder();
        var program = Path.Combine(folder.Path, "program");
        CopyWithoutNativeLibraries(AppContext.BaseDirectory, program);
        var report = folder.File("report.json");

        // This needs a process of its own: in the test process a native library already loaded by
        // another test would hide that the file is missing.
        var result = ProgramProcess.RunFrom(program, TimeSpan.FromSeconds(120),
            ["--headless", "--seconds", "1", "--seed", "3", "--save-dir", folder.File("save"), "--report", report]);

        Assert.True(result.ExitCode == 0, result.ToString());
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Equal(1.0, json["simulatedSeconds"]!.GetValue<double>());
        Assert.Empty(json["errors"]!.AsArray());
    }

    /// <summary>
    /// Builds a runnable copy of the program in a folder that a test may change, leaving the test's
    /// own output folder untouched. The target must not hold these files yet, because File.Copy
    /// without an overwrite flag throws on an existing file.
    /// </summary>
    private static void CopyWithoutNativeLibraries(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            // The name test skips a native file such as libraylib.so but keeps a managed .dll with
            // raylib in its name, which the program still has to load. The && binds before the ||,
            // so the manifest is skipped in any case.
            var name = Path.GetFileName(file);
            // Without its dependency manifest the host looks for native libraries beside the program only.
            if (name == "Timberhex.Desktop.deps.json" || name.Contains("raylib", StringComparison.OrdinalIgnoreCase) && !name.EndsWith(".dll", StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(to, name));
        }
        // Only these two folders are copied with their contents. Another folder that the program
        // comes to need at run time must be added here, or the tests that use the copy will fail.
        foreach (var sub in new[] { "Assets", "Data" })
            foreach (var file in Directory.GetFiles(Path.Combine(from, sub), "*", SearchOption.AllDirectories))
            {
                // Folders inside too: the hand-made islands live in Data/Islands.
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                // File.Copy does not create folders, so the target's folder has to exist first.
                // Creating one that is already there does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
    }

    [Fact]
    public void A_broken_data_file_ends_the_start_with_one_line_naming_the_file_and_the_field()
    {
        using var folder = new TempFolder();
        var program = Path.Combine(folder.Path, "program");
        CopyWithoutNativeLibraries(AppContext.BaseDirectory, program);
        var classes = Path.Combine(program, "Data", "classes.json");
        // The count of 1 changes only the first match, which is why the expected message names
        // classes[0]. The pattern needs the field written with one space after the colon; if the
        // file's layout changed, nothing would be replaced and the run would not fail as expected.
        File.WriteAllText(classes, new System.Text.RegularExpressions.Regex("\"maxCapacity\": \\d+").Replace(File.ReadAllText(classes), "\"maxCapacity\": 0", 1));
        var report = folder.File("report.json");

        var result = ProgramProcess.RunFrom(program, TimeSpan.FromSeconds(120),
            ["--headless", "--seconds", "1", "--save-dir", folder.File("save"), "--report", report]);

        Assert.Equal(1, result.ExitCode);
        // The whole error text is compared, not just a part, so a stack trace or a second line
        // would fail the test.
        Assert.Equal("timberhex: the game data cannot be used: classes.json: classes[0].maxCapacity: is 0; must be from 1 to 1000", result.Error.Trim());
        // The report is written even though the game never started, and Single requires that the
        // failure is recorded exactly once.
        var errors = JsonNode.Parse(File.ReadAllText(report))!["errors"]!.AsArray();
        Assert.Equal("Timberhex.Game.Tuning.GameDataException", errors.Single()!["type"]!.GetValue<string>());
    }

    [Fact]
    public void Component_errors_are_caught_per_hook_counted_and_the_game_goes_on()
    {
        using var folder = new TempFolder();
        var options = Options(folder, seconds: 1);
        using var run = HeadlessRunner.Create(options);
        run.Start();
        // Added after Start, so the start itself is clean and the component's errors come from the
        // frames alone.
        new SceneObject(run.Scene, "Faulty").AddComponent<ThrowsEveryFrame>();

        while (!run.TimeIsUp) run.Frame(HeadlessRunner.FrameTime, null);

        Assert.False(run.Failed);
        var report = run.Report(0);
        // One second is 60 frames with one error in each. Fewer would mean that the component was
        // switched off after an error or that the run stopped early.
        Assert.Equal(60, report.Errors.Count);
        Assert.All(report.Errors, e => Assert.Equal(typeof(InvalidOperationException).FullName, e.Type));
        Assert.Contains(nameof(ThrowsEveryFrame), report.Errors[0].Where);
        Assert.Equal(1.0, report.SimulatedSeconds);
    }

    [Fact]
    public void An_error_that_escapes_the_loop_ends_the_run_and_is_reported()
    {
        using var folder = new TempFolder();
        var options = Options(folder, seconds: 5);
        using var run = HeadlessRunner.Create(options);
        run.Start();

        // The second argument is called as part of the frame, in the place where drawing would go.
        // Its error does not come from a component's hook, so it is not passed over: Frame returns
        // normally, but the run is marked as failed.
        run.Frame(HeadlessRunner.FrameTime, () => throw new InvalidOperationException("the renderer broke"));

        Assert.True(run.Failed);
        var error = Assert.Single(run.Report(0).Errors);
        Assert.Equal("the renderer broke", error.Message);
        // The place recorded begins with the program and the frame, unlike a component's error,
        // which names the component.
        Assert.StartsWith("program: frame", error.Where);
    }

    [Fact]
    public void A_game_that_stops_its_clock_still_ends_a_run_with_seconds_after_a_long_real_time()
    {
        using var folder = new TempFolder();
        var options = Options(folder, seconds: 1);
        using var run = HeadlessRunner.Create(options);
        // With the time scale at 0 the game's seconds stop adding up, so the asked second is never
        // reached and another bound must end the loop.
        new SceneObject(run.Scene, "Pause").AddComponent<StopsTheClock>();

        HeadlessRunner.Run(run, options);

        Assert.True(run.StalledPastTheEnd);
        var report = run.Report(0);
        // The bound is ten times the asked seconds plus 60, at 60 frames a second: (10 + 60) * 60
        // = 4200 frames. The count is exact, so the limit is kept in frames and does not depend on
        // the machine's speed.
        Assert.Equal((1 * 10 + 60) * 60, report.Frames);
        Assert.True(report.SimulatedSeconds < 1);
    }

    /// <summary>
    /// The --debug row shows that this option brings the detailed log with it, without --verbose
    /// being given.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--verbose" }, true)]
    [InlineData(new[] { "--debug" }, true)]
    public void The_log_file_keeps_the_diagnostics_written_many_times_a_level_only_when_verbose(string[] extra, bool verbose)
    {
        using var folder = new TempFolder();
        var save = folder.File("save");
        // Half a minute with the bot playing gives the game time to reach the places that write
        // these lines; a shorter run could make the verbose rows fail.
        var (code, _, _) = RunHeadless(folder, save, ["--bot", "--seconds", "30", "--seed", "4", .. extra]);

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(save, FileLogSink.FileName));
        Assert.Contains("timberhex starting: seed 4", log);
        // A log sent with a bug report says which build wrote it.
        Assert.Contains($"version {BuildVersion.Display}", log);
        Assert.Contains("Load Level", log);
        // Word for word as always, only at the debug level.
        foreach (var diagnostic in new[] { "areTreesAllNull: ", "--- STARTING SAVE... ---", "Found 1 objects of type " })
            Assert.Equal(verbose, log.Contains(" DEBUG " + diagnostic, StringComparison.Ordinal));
        // Holds for all rows: the save message may appear at the debug level or not at all, but
        // not as ordinary information.
        Assert.DoesNotContain(" INFO  --- STARTING SAVE", log);
    }

    [Fact]
    public void The_games_quit_ends_a_headless_run_as_the_end_of_its_seconds_would()
    {
        using var folder = new TempFolder();
        var options = Options(folder, seconds: 10);
        using var run = HeadlessRunner.Create(options);
        new SceneObject(run.Scene, "Quitter").AddComponent<QuitsAtFrame30>();

        HeadlessRunner.Run(run, options);

        // The run was given 10 seconds, or 600 frames. The frame that asks to quit is still
        // finished and counted, and no other follows it.
        Assert.Equal(30, run.Report(0).Frames);
        Assert.True(File.Exists(Path.Combine(folder.Path, "save.json")), "the quit did not save");
    }

    [Fact]
    public void The_programs_services_keep_nothing_of_what_is_played_so_a_long_run_does_not_grow()
    {
        using var folder = new TempFolder();
        using var run = HeadlessRunner.Create(Options(folder, seconds: 10));
        var haptics = run.Scene.Services.Haptics;
        // One call before measuring lets anything that is set up on first use happen outside the
        // measured part.
        haptics.Play("LightImpact");

        // A vibration is asked for with nearly every strike and sale: hours of play ask for millions.
        var kept = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 100_000; i++) haptics.Play("LightImpact");
        }, windows: 1);

        // Exactly zero is asked for, with no tolerance: a service that kept even a small record of
        // each call would show after 100000 of them.
        Assert.Equal(0, kept);
    }

    /// <summary>
    /// No report file is set, since these tests read run.Report directly. The run writes into the
    /// test's folder, so declare the run after the folder: using disposes in reverse order, and the
    /// run is then closed before its folder goes.
    /// </summary>
    private static RunOptions Options(TempFolder folder, double seconds) => new()
    {
        SaveFolder = folder.Path,
        Seed = 5,
        Headless = true,
        Seconds = seconds,
    };

    /// <summary>
    /// The comparison is for equality, so the request is made once, in frame 30, and not repeated.
    /// </summary>
    private sealed class QuitsAtFrame30 : Component
    {
        protected override void OnUpdate()
        {
            if (Scene.Time.FrameCount == 30) Scene.Services.Window.RequestQuit();
        }
    }

    /// <summary>
    /// The scale is set again at each update, so a value that the game sets for itself does not
    /// last.
    /// </summary>
    private sealed class StopsTheClock : Component
    {
        protected override void OnUpdate() => Scene.Time.TimeScale = 0;
    }

    /// <summary>
    /// The exception's type and the class name are both looked for in the report, so a change here
    /// must be matched in the test.
    /// </summary>
    private sealed class ThrowsEveryFrame : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken on purpose");
    }
}

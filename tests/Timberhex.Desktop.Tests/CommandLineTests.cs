/*
 * Checks how command-line arguments become either a run with options or a refusal with an exit
 * code. Most tests go through the Parse helper, which hands back the outcome, the output text and
 * the error text as three separate values. Parsing is not a pure step: it creates the save folder
 * and examines report and screenshot paths on the disk, so tests that parse a run's options give a
 * --save-dir, nearly always inside their own TempFolder. A refusal is exit code 2 with the reason
 * on the first line of the error text; help and version exit 0 without running.
 */
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The last argument stands in for the clock as the source of a seed. It returns 777 so that a
    /// test can tell a seed taken from it from one given with --seed.
    /// </summary>
    private static (ParseOutcome Outcome, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var outcome = ProgramCommandLine.Parse(args, output, error, () => 777);
        return (outcome, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The first string of a row is only the label shown when the assertion fails; the strings
    /// after it are gathered into args. Rows with two or more options test a combination: each
    /// value may be fine alone, but a headless replay, for instance, takes no speed.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "--fullscreen")]
    [InlineData("negative seconds", "--seconds", "-1")]
    [InlineData("seconds not a number", "--seconds", "soon")]
    [InlineData("seconds missing its value", "--seconds")]
    [InlineData("size without x", "--size", "540")]
    [InlineData("size with a zero side", "--size", "0x960")]
    [InlineData("size with a negative side", "--size", "-540x960")]
    [InlineData("size with three parts", "--size", "540x960x2")]
    [InlineData("size not numbers", "--size", "wide")]
    [InlineData("seed not an integer", "--seed", "1.5")]
    [InlineData("negative level", "--level", "-2")]
    [InlineData("stray argument", "play")]
    [InlineData("a person's pace without the bot", "--person")]
    [InlineData("window without a replay", "--window")]
    [InlineData("speed without a replay", "--speed", "2")]
    [InlineData("a replay's seed from the command line", "--replay", "run.thxrec", "--seed", "3")]
    [InlineData("a replay's bot from the command line", "--replay", "run.thxrec", "--bot")]
    [InlineData("speed for a headless replay", "--replay", "run.thxrec", "--speed", "2")]
    [InlineData("speed out of range", "--replay", "run.thxrec", "--window", "--speed", "0")]
    [InlineData("speed not a number", "--replay", "run.thxrec", "--window", "--speed", "fast")]
    [InlineData("a recording over the replayed file", "--replay", "run.thxrec", "--record", "run.thxrec")]
    [InlineData("the keys without the bot", "--keys")]
    public void A_bad_option_or_value_exits_2_with_a_one_line_message_and_the_usage(string why, params string[] args)
    {
        using var folder = new TempFolder();
        // The folder goes last on purpose: in the row where --seconds has no value, the next word
        // is then --save-dir, and the parse must still fail instead of passing over the gap.
        var (outcome, _, error) = Parse([.. args, "--save-dir", folder.Path]);

        Assert.False(outcome.ShouldRun, why);
        Assert.Equal(2, outcome.ExitCode);
        // The reason must be on the first line, ahead of the usage text. Only its start is
        // compared, so a carriage return left by the split does no harm.
        var lines = error.Split('\n');
        Assert.StartsWith("timberhex: ", lines[0]);
        Assert.Contains("Usage:", error);
        Assert.Contains("--save-dir", error);
    }

    [Theory]
    [InlineData("--save-dir", "")]
    [InlineData("--save-dir", "  ")]
    [InlineData("--report", "")]
    [InlineData("--screenshot", " ")]
    public void An_empty_path_is_a_bad_value_not_a_quiet_default(string option, string value)
    {
        // An unset variable in a script must not send the run to the player's own save, or drop the report.
        using var folder = new TempFolder();
        // In the --save-dir rows the blank value has to be the only one given, so no second folder
        // is added. The other rows get a usable folder, which leaves the blank path as the one
        // thing to refuse.
        var (outcome, _, error) = Parse(option == "--save-dir" ? [option, value] : [option, value, "--save-dir", folder.Path]);

        Assert.Equal(2, outcome.ExitCode);
        Assert.StartsWith("timberhex: ", error);
        Assert.Contains(option, error.Split('\n')[0]);
    }

    /// <summary>
    /// The names cover the save, settings, log and analytics files and also the temporary names
    /// beside them, with or without a number in the middle, as in save.json.4242.tmp.
    /// </summary>
    [Theory]
    [InlineData("--report", "save.json")]
    [InlineData("--report", "save.json.tmp")]
    [InlineData("--screenshot", "timberhex.log")]
    [InlineData("--report", "analytics.jsonl")]
    [InlineData("--report", "settings.json")]
    [InlineData("--screenshot", "settings.json.tmp")]
    [InlineData("--report", "save.json.4242.tmp")]
    [InlineData("--record", "save.json")]
    public void A_report_or_screenshot_over_a_file_of_the_save_folder_is_a_bad_value(string option, string name)
    {
        // Written at exit, it would replace the save the quit just wrote.
        using var folder = new TempFolder();
        // Path.Combine keeps the "." part, so the argument reads <folder>/./save.json while the
        // file is <folder>/save.json. Comparing the two as plain text would miss the match; the
        // paths must be normalised first.
        var (outcome, _, error) = Parse(option, Path.Combine(folder.Path, ".", name), "--save-dir", folder.Path);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains(option, error.Split('\n')[0]);
    }

    /// <summary>
    /// Normalising the text of a path does not follow symbolic links, so these rows need the check
    /// to resolve them on the disk. The rows put the link in three places: the file's own folder,
    /// the file itself, and a folder further up.
    /// </summary>
    [HostTheory(HostNeed.Linux)]
    [InlineData("--report", "through a linked folder")]
    [InlineData("--screenshot", "through a linked folder")]
    [InlineData("--report", "a link to the save")]
    [InlineData("--report", "through a link to the folder above")]
    public void A_report_or_screenshot_reaching_a_file_of_the_save_folder_by_another_name_is_a_bad_value(string option, string how)
    {
        using var folder = new TempFolder();
        var saves = folder.File("saves");
        Directory.CreateDirectory(saves);
        // The save needs known content before the parse, because the last assertion compares it to
        // show that the check did not empty or rewrite it.
        File.WriteAllText(Path.Combine(saves, "save.json"), "{}");
        string path;
        switch (how)
        {
            case "through a linked folder":
                // linked points at saves, so linked/save.json and saves/save.json are one file.
                File.CreateSymbolicLink(folder.File("linked"), saves);
                path = Path.Combine(folder.File("linked"), "save.json");
                break;
            case "a link to the save":
                path = folder.File("report.json");
                // Here the last part of the path is the link. Its name, report.json, is not one of
                // the save folder's names, so only the link's target gives it away.
                File.CreateSymbolicLink(path, Path.Combine(saves, "save.json"));
                break;
            default:
                // up points at the folder that holds it, so up/saves/save.json leads back to
                // saves/save.json. The parent, saves, is a real folder here and the link sits
                // above it; resolving only the file and its direct parent would not be enough.
                File.CreateSymbolicLink(folder.File("up"), folder.Path);
                path = Path.Combine(folder.File("up"), "saves", "save.json");
                break;
        }
        var (outcome, _, error) = Parse(option, path, "--save-dir", saves);

        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("save folder's own file", error.Split('\n')[0]);
        // A refusal must come without side effects: opening the path for writing as a trial could
        // have truncated the save through the link.
        Assert.Equal("{}", File.ReadAllText(Path.Combine(saves, "save.json")));
    }

    /// <summary>
    /// The device rows use the value as the path itself, while "fifo" is a word that the test swaps
    /// for a pipe it makes. Both devices can be opened for writing, /dev/null dropping the data and
    /// /dev/full failing each write, so a trial open alone would not refuse them.
    /// </summary>
    [HostTheory(HostNeed.Linux)]
    [InlineData("--report", "fifo")]
    [InlineData("--screenshot", "fifo")]
    [InlineData("--report", "/dev/null")]
    [InlineData("--report", "/dev/full")]
    public void A_report_or_screenshot_naming_a_pipe_or_a_device_is_refused_at_start(string option, string what)
    {
        using var folder = new TempFolder();
        var path = what;
        if (what == "fifo")
        {
            path = folder.File("fifo");
            using var p = System.Diagnostics.Process.Start("mkfifo", [path])!;
            p.WaitForExit();
        }
        // Opening a pipe for writing normally blocks until someone reads from it. The parse runs
        // on a task with a limit of 20 seconds, so a check that opens the pipe fails this test
        // instead of hanging the whole test run.
        var parse = Task.Run(() => Parse(option, path, "--save-dir", folder.File("saves")));
        Assert.True(parse.Wait(TimeSpan.FromSeconds(20)), "the check waited on the pipe");
        var (outcome, _, error) = parse.Result;
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("not a regular file", error.Split('\n')[0]);
    }

    [Fact]
    public void A_save_folder_that_cannot_be_created_is_a_bad_value()
    {
        using var folder = new TempFolder();
        // A regular file stands where a parent folder is needed, so creating the folder fails
        // whatever the user's rights are. A folder without write permission would not stop a test
        // run as root.
        var blocker = folder.File("a-file");
        File.WriteAllText(blocker, "not a folder");

        var (outcome, _, error) = Parse("--save-dir", Path.Combine(blocker, "saves"));

        Assert.Equal(2, outcome.ExitCode);
        Assert.StartsWith("timberhex: cannot create the save folder", error);
    }

    [Fact]
    public void Help_prints_every_option_and_exits_0_without_running()
    {
        var (outcome, output, _) = Parse("--help");

        Assert.False(outcome.ShouldRun);
        Assert.Equal(0, outcome.ExitCode);
        // A new option does not fail this test by itself: add its name to the list so that the
        // help is held to it.
        foreach (var option in new[] { "--save-dir", "--seed", "--headless", "--seconds", "--bot", "--person", "--keys", "--report", "--screenshot", "--size", "--level", "--debug", "--verbose", "--help" })
            Assert.Contains(option, output);
        // The debug keys are told where the option is.
        foreach (var key in new[] { "Esc completes the level", "F fails it", "L raises", "S saves now", "P pauses" })
            Assert.Contains(key, output.ReplaceLineEndings(" "));
        // The help may wrap a sentence anywhere, so line breaks become spaces before a phrase is
        // looked for. This phrase tells the player that the option counts from 0 while the game's
        // own names count from 1.
        Assert.Contains("--level 0 is Level 1", output.ReplaceLineEndings(" "));
    }

    [Fact]
    public void Version_prints_the_games_version_and_exits_0_without_running()
    {
        var output = new StringWriter();

        // The version is asked for twice, through the whole program and through the parser alone,
        // and both must print the same text.
        var code = DesktopProgram.Run(["--version"], output, new StringWriter());
        var parsed = Parse("--version");

        Assert.Equal(0, code);
        // The number as the build stamped it, and the commit when the build knew it; never the raw "+sha" stamp.
        Assert.Matches(@"^timberhex \d+\.\d+\.\d+( \(commit [0-9a-f]{7}\))?$", output.ToString().TrimEnd());
        Assert.Equal(output.ToString(), parsed.Output);
        Assert.False(parsed.Outcome.ShouldRun);
    }

    [Fact]
    public void Every_option_reaches_the_run()
    {
        using var folder = new TempFolder();
        // Neither nested nor saves exists yet, so the parse has to create the whole chain, which
        // is checked further down.
        var save = Path.Combine(folder.Path, "nested", "saves");

        // Values are chosen to differ from the defaults, so an option that is dropped on the way
        // shows up. The seed -42 also begins with a dash and must be read as a value, not as an
        // unknown option.
        var (outcome, _, error) = Parse("--save-dir", save, "--seed", "-42", "--headless", "--seconds", "2.5", "--bot", "--person", "--keys",
            "--report", folder.File("r.json"), "--screenshot", folder.File("s.png"), "--size", "300x500", "--level", "3", "--debug", "--verbose");

        Assert.Equal("", error);
        var o = Assert.IsType<RunOptions>(outcome.Options);
        Assert.Equal(Path.GetFullPath(save), o.SaveFolder);
        Assert.True(Directory.Exists(save));
        Assert.Equal(-42, o.Seed);
        Assert.False(o.SeedFromClock);
        Assert.True(o.Headless);
        Assert.Equal(2.5, o.Seconds);
        Assert.True(o.Bot);
        Assert.True(o.Person);
        Assert.True(o.Keys);
        Assert.Equal(folder.File("r.json"), o.ReportFile);
        Assert.Equal(folder.File("s.png"), o.ScreenshotFile);
        Assert.Equal(new ScreenSize(300, 500), o.Size);
        Assert.True(o.SizeGiven);
        Assert.Equal(3, o.LevelOverride);
        Assert.True(o.Debug);
        Assert.True(o.Verbose);
    }

    /// <summary>
    /// Without --headless the run has no time limit (null). With it, a limit is filled in, so a
    /// headless run started without --seconds still ends.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, RunOptions.DefaultHeadlessSeconds)]
    public void Defaults_seed_from_the_clock_portrait_size_and_a_bounded_headless_run(bool headless, double? seconds)
    {
        using var folder = new TempFolder();
        var (outcome, _, _) = Parse(headless ? ["--headless", "--save-dir", folder.Path] : ["--save-dir", folder.Path]);

        var o = Assert.IsType<RunOptions>(outcome.Options);
        Assert.Equal(777, o.Seed);
        Assert.True(o.SeedFromClock);
        Assert.Equal(new ScreenSize(540, 960), o.Size);
        Assert.False(o.SizeGiven);
        Assert.Equal(seconds, o.Seconds);
        // -1 means that no level was asked for; 0 cannot mean that, since it is the first level.
        Assert.Equal(-1, o.LevelOverride);
        Assert.False(o.Bot || o.Debug || o.Verbose);
        Assert.Null(o.ReportFile);
    }

    [HostFact(HostNeed.LinuxDefaultDataHome)]
    public void The_default_save_folder_is_timberhex_in_the_users_local_data_folder()
    {
        var home = Environment.GetEnvironmentVariable("HOME")!;
        // The path is spelled out from HOME instead of being asked of the platform, so a change of
        // the folder's place or name fails here. Such a change would leave players' existing saves
        // behind.
        Assert.Equal(Path.Combine(home, ".local", "share", "timberhex"), ProgramCommandLine.DefaultSaveFolder());
    }

    /// <summary>
    /// Some rows are well-formed numbers that do not fit. 1e999 is beyond a double and .NET parses
    /// it as infinity, 2147483648 is one more than the largest int, and 99999999999 is far past it.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "1e999")]
    [InlineData("--seed", "x1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--level", "two")]
    [InlineData("--level", "2147483648")]
    public void A_value_that_is_not_the_number_asked_for_is_said_in_plain_words(string option, string value)
    {
        using var folder = new TempFolder();
        var (outcome, _, error) = Parse(option, value, "--save-dir", folder.Path);

        Assert.Equal(2, outcome.ExitCode);
        var line = error.Split('\n')[0];
        Assert.StartsWith($"timberhex: {option} must be ", line);
        Assert.Contains($"(got '{value}')", line);
        // These two checks keep a library's own wording, with .NET type names such as
        // System.Int32, out of what the player reads.
        Assert.DoesNotContain("System.", line);
        Assert.DoesNotContain("type", line);
    }

    /// <summary>
    /// The kernel does not let ordinary files or folders be created in /proc, even by root. The
    /// first row fails at making the folder, the others at making the file in a folder that exists.
    /// </summary>
    [Theory]
    [InlineData("--report", "/proc/timberhex/report.json")]
    [InlineData("--report", "/proc/self/report.json")]
    [InlineData("--screenshot", "/proc/shot.png")]
    public void A_report_or_screenshot_that_can_never_be_written_is_a_bad_value_at_start(string option, string file)
    {
        if (!OperatingSystem.IsLinux()) return; // /proc is Linux's
        using var folder = new TempFolder();
        var (outcome, _, error) = Parse(option, file, "--save-dir", folder.Path);

        Assert.Equal(2, outcome.ExitCode);
        Assert.StartsWith($"timberhex: {option} cannot be written: ", error.Split('\n')[0]);
    }

    [Fact]
    public void A_report_into_a_folder_still_to_be_made_is_fine_and_leaves_no_file_behind()
    {
        using var folder = new TempFolder();
        var report = Path.Combine(folder.Path, "new", "deeper", "report.json");
        var (outcome, _, error) = Parse("--report", report, "--save-dir", folder.Path);

        Assert.True(outcome.ShouldRun, error);
        // This proves two things at once. Listing a missing folder throws, so the parse must have
        // made new/deeper, and an empty list means that any trial file was removed again.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(report)!));
    }
    [Fact]
    public void A_value_starting_with_an_at_sign_is_that_text_never_a_file_of_options_read_and_echoed()
    {
        using var folder = new TempFolder();
        var file = folder.File("options");
        File.WriteAllText(file, "--seed 5\nsecret-line\n");

        var (asArgument, _, error) = Parse("@" + file, "--save-dir", folder.Path);
        // Taken as plain text, the word is a stray argument and is refused. In the next case it is
        // the value of --seed and is refused as not a number.
        Assert.Equal(2, asArgument.ExitCode);
        Assert.DoesNotContain("secret-line", error);

        (asArgument, _, error) = Parse("--seed", "@" + file, "--save-dir", folder.Path);
        Assert.Equal(2, asArgument.ExitCode);
        Assert.DoesNotContain("secret-line", error);

        // Relative, as a person types it: a folder of that name in the current one.
        var (taken, _, _) = Parse("--save-dir", "@saves", "--seed", "1");
        // This folder is made in the current directory, outside any TempFolder, so it must be
        // removed even when the assertion fails. The delete is not recursive: it throws if the
        // folder holds anything.
        try
        {
            Assert.Equal(Path.GetFullPath("@saves"), taken.Options!.SaveFolder);
        }
        finally
        {
            if (Directory.Exists("@saves")) Directory.Delete("@saves");
        }
    }
}

/*
 * Puts a link, a pipe or a device where the program would write, plays a short headless bot game
 * on that save folder, then checks the exit code and what is on disk. The first test calls
 * DesktopProgram.Run inside the test process; the second starts a separate process, which gets its
 * own environment variable and a time limit. Both are skipped off Linux.
 */
using System.Diagnostics;
using System.Text.Json;
using Timberhex.Desktop.Running;

namespace Timberhex.Desktop.Tests;

/// <summary>The program writes its own files only as regular files under their own names, and reaches nothing by a link, a pipe or a device.</summary>
public sealed class OwnFilesTests
{
    [HostTheory(HostNeed.Linux)]
    [InlineData(FileLogSink.FileName, true)]
    [InlineData("analytics.jsonl", true)]
    [InlineData("save.json", true)]
    // A headless run keeps no settings: it must not write through the link all the same.
    [InlineData("settings.json", false)]
    public void A_link_under_one_of_the_programs_file_names_is_replaced_and_what_it_points_to_is_untouched(string name, bool written)
    {
        using var folder = new TempFolder();
        var saves = folder.File("saves");
        Directory.CreateDirectory(saves);
        var target = folder.File("someone-elses.txt");
        File.WriteAllText(target, "keep me");
        // The link exists before the run, so the program finds its own file name already taken.
        File.CreateSymbolicLink(Path.Combine(saves, name), target);

        var error = new StringWriter();
        var code = DesktopProgram.Run(["--headless", "--bot", "--seconds", "2", "--seed", "3", "--save-dir", saves], new StringWriter(), error);

        Assert.True(code == 0, error.ToString());
        Assert.Equal("keep me", File.ReadAllText(target));
        // The program's own file stands there now.
        if (written) Assert.Null(new FileInfo(Path.Combine(saves, name)).LinkTarget);
    }

    [HostTheory(HostNeed.Linux)]
    [InlineData("the save")]
    [InlineData("a pipe")]
    [InlineData("/dev/full")]
    public void The_state_digest_variable_never_writes_over_the_save_waits_on_a_pipe_or_fails_on_a_device(string what)
    {
        using var folder = new TempFolder();
        var saves = folder.File("saves");
        Directory.CreateDirectory(saves);
        var save = Path.Combine(saves, "save.json");
        var target = what switch
        {
            "the save" => Path.Combine(saves, ".", "save.json"),
            "a pipe" => folder.File("fifo"),
            _ => what,
        };
        if (what == "a pipe")
        {
            // Nothing reads this pipe, so a plain open for writing would block; the 90-second
            // limit bounds the run.
            using var p = Process.Start("mkfifo", [target])!;
            p.WaitForExit();
        }
        var run = ProgramProcess.RunFrom(AppContext.BaseDirectory, TimeSpan.FromSeconds(90),
            ["--headless", "--bot", "--seconds", "3", "--seed", "2", "--save-dir", saves],
            new Dictionary<string, string?> { ["TIMBERHEX_STATE_DIGEST"] = target });

        Assert.True(run.ExitCode == 0, run.ToString());
        using var document = JsonDocument.Parse(File.ReadAllBytes(save));
        // Digest text written over the save would fail to parse or lack this property.
        Assert.True(document.RootElement.TryGetProperty("currentLevelIndex", out _));
        Assert.Contains("TIMBERHEX_STATE_DIGEST", File.ReadAllText(Path.Combine(saves, FileLogSink.FileName)));
    }
}

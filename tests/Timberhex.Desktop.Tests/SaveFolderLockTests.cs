/*
 * Checks the lock that reserves a save folder for one running game. The first test holds the lock
 * in the test process and starts the program on the same folder, the second puts a link and then a
 * pipe in the lock file's place, and the third kills a real game and starts another. A refusal
 * shows as its own exit code and names the holding process, and Snapshot proves that the refused
 * game left the folder's files alone.
 */
using System.Diagnostics;
using System.Globalization;
using Timberhex.Platform.Saving;

namespace Timberhex.Desktop.Tests;

/// <summary>A save folder belongs to one running game: a second one refuses it and touches nothing in it.</summary>
public sealed class SaveFolderLockTests
{
    [Fact]
    public void A_second_game_on_a_held_folder_says_so_in_one_line_exits_3_and_leaves_every_file_as_it_was()
    {
        using var folder = new TempFolder();
        var saves = folder.File("saves");
        // A complete run first, so the folder holds real files for the snapshots to compare.
        Assert.Equal(0, DesktopProgram.Run(["--headless", "--bot", "--seconds", "3", "--seed", "2", "--save-dir", saves], new StringWriter(), new StringWriter()));
        var before = Snapshot(saves);
        var took = SaveFolderLock.TryTake(saves, out var held, out _);
        // Retries a refusal up to 20 times, 50 ms apart, which is about a second. Another outcome
        // is not retried and fails the assertion below at once.
        for (var attempt = 0; attempt < 20 && took == SaveFolderLock.Outcome.Held; attempt++)
        {
            Thread.Sleep(50);
            took = SaveFolderLock.TryTake(saves, out held, out _);
        }
        Assert.Equal(SaveFolderLock.Outcome.Taken, took);
        using (held)
        {
            var error = new StringWriter();
            var code = DesktopProgram.Run(["--headless", "--seconds", "1", "--save-dir", saves, "--report", folder.File("r.json")], new StringWriter(), error);

            Assert.Equal(DesktopProgram.SaveFolderInUse, code);
            var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use by another running game", line);
            // The program runs inside the test process here, and the test holds the lock, so the
            // holder it must name is this very process.
            Assert.Contains($"process {Environment.ProcessId}", line);
            Assert.Equal(before, Snapshot(saves));
            // The report was asked for on the command line, but a refused run must not write one.
            Assert.False(File.Exists(folder.File("r.json")));
        }
        // Let go, the folder is anyone's again. A process another test forks in these moments shares the lock's
        // open file until it starts its program (close-on-exec), so a refusal right after a release may be that
        // one's: ask again, here and above.
        var again = DesktopProgram.SaveFolderInUse;
        // Starting from the refused code makes the loop run at least once; the first attempt does
        // not wait.
        for (var attempt = 0; attempt < 20 && again == DesktopProgram.SaveFolderInUse; attempt++)
        {
            if (attempt > 0) Thread.Sleep(50);
            again = DesktopProgram.Run(["--headless", "--seconds", "1", "--save-dir", saves], new StringWriter(), new StringWriter());
        }
        Assert.Equal(0, again);
    }

    [HostFact(HostNeed.Linux)]
    public void A_link_or_a_pipe_under_the_lock_files_name_is_replaced_by_a_file_and_never_followed()
    {
        using var folder = new TempFolder();
        var target = folder.File("someone-elses.txt");
        File.WriteAllText(target, "keep me");
        var lockFile = folder.File(SaveFolderLock.FileName);
        File.CreateSymbolicLink(lockFile, target);

        Assert.Equal(SaveFolderLock.Outcome.Taken, SaveFolderLock.TryTake(folder.Path, out var taken, out _));
        taken!.Dispose();
        // Had the lock been taken through the link, the target would have been opened in its
        // place. Its text is unchanged, and the lock file is no longer a link.
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Null(new FileInfo(lockFile).LinkTarget);

        // mkfifo refuses a name that exists, so the lock file has to go first.
        File.Delete(lockFile);
        using (var p = Process.Start("mkfifo", [lockFile])) p.WaitForExit();
        Assert.Equal(SaveFolderLock.Outcome.Taken, SaveFolderLock.TryTake(folder.Path, out taken, out _));
        taken!.Dispose();
        Assert.Equal(RegularFile.Kind.Regular, RegularFile.Of(lockFile));
    }

    [HostFact(HostNeed.Linux)]
    public void The_lock_dies_with_a_killed_game_so_the_next_start_plays_on_and_keeps_its_progress()
    {
        using var folder = new TempFolder();
        var saves = folder.File("saves");
        var save = Path.Combine(saves, SaveStore.FileName);
        var start = new ProcessStartInfo(ProgramProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Timberhex.Desktop.dll"));
        // The run is far longer than the test, so the first game still holds the folder when the
        // second starts and ends by being killed.
        foreach (var a in new[] { "--headless", "--bot", "--seed", "3", "--seconds", "100000", "--save-dir", saves }) start.ArgumentList.Add(a);
        using var first = Process.Start(start)!;
        try
        {
            // The save file shows that the game is up and has progress to keep. Waiting is bounded
            // to 60 seconds, and the assertion then tells a timeout from success.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(save) && DateTime.UtcNow < until) Thread.Sleep(50);
            Assert.True(File.Exists(save), "the first game never saved");

            var second = ProgramProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--seconds", "1", "--save-dir", saves);
            Assert.Equal(DesktopProgram.SaveFolderInUse, second.ExitCode);
            Assert.Contains($"process {first.Id.ToString(CultureInfo.InvariantCulture)}", second.Error);
        }
        finally
        {
            // Kill gives the game no chance to release the lock itself, so the system has to drop
            // it. Waiting for the exit ensures that the process is gone before the third game asks
            // for the folder.
            first.Kill();
            first.WaitForExit();
        }
        var third = ProgramProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--seconds", "1", "--save-dir", saves);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    /// <summary>
    /// Maps file names to contents as Base64 text, so two snapshots compare as plain strings and a
    /// file added, removed or changed shows up. The lock file is left out because the test takes
    /// that lock between the snapshots. Subfolders are not looked into.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder).Where(f => Path.GetFileName(f) != SaveFolderLock.FileName)
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
}

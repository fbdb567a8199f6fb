/*
 * Takes the lock on a save folder inside the test process, runs the real program on that same
 * folder as a second process, and judges it by its exit code, its screenshot and the files left
 * behind.
 */
using Timberhex.Platform.Saving;

namespace Timberhex.Desktop.Tests;

/// <summary>A game started from a menu on a folder another game holds says so in a window, not only on stderr.</summary>
[Collection(WindowCollection.Name)]
public sealed class InUseNoticeTests
{
    [WindowFact]
    public void A_windowed_second_game_shows_a_notice_and_exits_3_without_touching_the_folder()
    {
        Display.Require();
        using var folder = new TempFolder();
        var saves = folder.File("saves");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "save.json"), """{"currentLevelIndex": 7}""");
        Assert.Equal(SaveFolderLock.Outcome.Taken, SaveFolderLock.TryTake(saves, out var held, out _));
        // The lock has to stay held until the program has exited, or the second run could take the
        // folder itself.
        using (held)
        {
            var shot = folder.File("notice.png");
            var result = ProgramProcess.Run(TimeSpan.FromSeconds(60), "--seconds", "0.5", "--save-dir", saves, "--screenshot", shot);

            Assert.True(result.ExitCode == DesktopProgram.SaveFolderInUse, result.ToString());
            var image = PngImage.Load(shot);
            // The notice is recognised by its picture size alone; no text is read from it.
            Assert.Equal((560, 170), (image.Width, image.Height));
            Assert.Equal("""{"currentLevelIndex": 7}""", File.ReadAllText(Path.Combine(saves, "save.json")));
            Assert.False(File.Exists(Path.Combine(saves, "timberhex.log")));
        }
    }
}

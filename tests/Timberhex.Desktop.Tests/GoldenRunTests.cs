namespace Timberhex.Desktop.Tests;

/// <summary>
/// Short recorded games (Golden/), replayed headless against the digests they hold: a change that makes the game
/// play differently parts from them, and must re-record them on purpose (Golden/rerecord.sh).
/// </summary>
public sealed class GoldenRunTests
{
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "Golden");

    public static TheoryData<string> Runs => new(Directory.GetFiles(Folder, "*.thxrec").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_golden_run_replays_with_every_digest_agreeing(string name)
    {
        using var folder = new TempFolder();
        var error = new StringWriter();

        // In the test's folder: one that parts is kept for a look, and would stay behind in the system's.
        var code = DesktopProgram.Run(["--replay", Path.Combine(Folder, name), "--save-dir", folder.Path], TextWriter.Null, error);

        Assert.True(code == 0 && error.ToString().Length == 0,
            $"{name} (exit {code}): {error}\nIf the game now plays differently on purpose, re-record the golden runs with " +
            "'bash tests/Timberhex.Desktop.Tests/Golden/rerecord.sh' (docs/recording.md) and say in the commit what changed.");
    }
}

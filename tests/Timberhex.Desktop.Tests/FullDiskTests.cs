/*
 * Runs the whole program headless with a log that cannot be written, and checks that it still
 * exits with 0, reports no errors and saves.
 */
using System.Text.Json.Nodes;
using Timberhex.Desktop.Running;

namespace Timberhex.Desktop.Tests;

public sealed class FullDiskTests
{
    [HostFact(HostNeed.FullDevice)]
    public void A_log_that_cannot_be_written_does_not_end_the_run()
    {
        using var folder = new TempFolder();
        var saves = Path.Combine(folder.Path, "saves");
        Directory.CreateDirectory(saves);
        // Opening /dev/full succeeds but writes to it fail for lack of space. Only the log is
        // linked there; the save and the report are ordinary files.
        File.CreateSymbolicLink(Path.Combine(saves, FileLogSink.FileName), "/dev/full");
        var report = folder.File("report.json");
        var error = new StringWriter();

        var code = DesktopProgram.Run(["--headless", "--seconds", "1", "--seed", "5", "--save-dir", saves, "--report", report], new StringWriter(), error);

        Assert.True(code == 0, error.ToString());
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.Empty(json["errors"]!.AsArray());
        Assert.True(File.Exists(Path.Combine(saves, "save.json")));
    }
}

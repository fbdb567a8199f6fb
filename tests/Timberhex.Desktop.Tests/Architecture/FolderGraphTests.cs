namespace Timberhex.Desktop.Tests.Architecture;

/// <summary>
/// The program's folders depend on each other one way only, in its compiled code and in its sources: the
/// entry points at the top, the runners below them, the recording, command line, settings and window below those.
/// </summary>
public sealed class FolderGraphTests
{
    private static readonly FolderGraph Desktop = FolderGraph.Of(typeof(DesktopProgram).Assembly);

    [Fact]
    public void No_two_folders_use_each_other()
    {
        var pairs = Desktop.MutualUses();
        Assert.True(pairs.Count == 0, "Folders that use each other:\n" + string.Join("\n", pairs));
    }

    [Fact]
    public void No_folder_reaches_itself_again_through_others()
    {
        var cycles = Desktop.Cycles();
        Assert.True(cycles.Count == 0, "Folders that go round:\n" + string.Join("\n", cycles));
    }

    [Fact]
    public void Every_file_declares_its_folders_namespace()
    {
        var wrong = Desktop.MisplacedNamespaces();
        Assert.True(wrong.Count == 0, "Files whose namespace is not their folder's:\n" + string.Join("\n", wrong));
    }

    [Theory]
    // The entry points start the runners, a run records itself, a recording keeps the run's options, the
    // settings keep the window's size and place.
    [InlineData(".", "Running")]
    [InlineData("Running", "Recording")]
    [InlineData("Recording", "CommandLine")]
    [InlineData("Settings", "Windowing")]
    public void The_graph_sees_the_uses_the_program_is_built_on(string from, string to) =>
        Assert.True(Desktop.Uses.Uses(from, to), $"{from} -> {to} not seen; {from} uses: {string.Join(", ", Desktop.Uses.UsesOf(from).Keys)}");
}

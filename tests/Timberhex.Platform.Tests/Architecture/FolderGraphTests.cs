using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.Architecture;

/// <summary>
/// The engine layer's folders depend on each other one way only, in its compiled code and in its sources: the
/// scene graph sits below the parts built on it (physics, tweens, events, rendering, the interface), which give
/// the scene their properties; what the scene's frame needs of them it names through small interfaces of its own.
/// </summary>
public sealed class FolderGraphTests
{
    private static readonly FolderGraph Platform = FolderGraph.Of(typeof(Scene).Assembly);

    [Fact]
    public void No_two_folders_use_each_other()
    {
        var pairs = Platform.MutualUses();
        Assert.True(pairs.Count == 0, "Folders that use each other:\n" + string.Join("\n", pairs));
    }

    [Fact]
    public void No_folder_reaches_itself_again_through_others()
    {
        var cycles = Platform.Cycles();
        Assert.True(cycles.Count == 0, "Folders that go round:\n" + string.Join("\n", cycles));
    }

    [Fact]
    public void Every_file_declares_its_folders_namespace()
    {
        var wrong = Platform.MisplacedNamespaces();
        Assert.True(wrong.Count == 0, "Files whose namespace is not their folder's:\n" + string.Join("\n", wrong));
    }

    [Theory]
    // Colliders are components; the scene runs its components' routines; rays and boxes sit below the physics
    // and the renderer that both use them; the interface draws with the renderer's colours.
    [InlineData("Physics", "SceneGraph")]
    [InlineData("SceneGraph", "Routines")]
    [InlineData("Physics", "Geometry")]
    [InlineData("Rendering", "Geometry")]
    [InlineData("UI", "Rendering")]
    public void The_graph_sees_the_uses_the_engine_is_built_on(string from, string to) =>
        Assert.True(Platform.Uses.Uses(from, to), $"{from} -> {to} not seen; {from} uses: {string.Join(", ", Platform.Uses.UsesOf(from).Keys)}");
}

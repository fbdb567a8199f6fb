using Timberhex.Game.Flow;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Architecture;

/// <summary>
/// The game's folders depend on each other one way only, in its compiled code and in its sources: what two of
/// them share sits in a contract folder that uses neither back (the event names, the saved records, the
/// interfaces of <c>Contracts</c>).
/// </summary>
public sealed class FolderGraphTests
{
    private const string Root = "Timberhex.Game.";

    private static readonly TypeUseGraph Game = Build();

    // The compiled game shows what its code calls, makes, stores and declares; the sources add what is compiled
    // away (constants, nameof, documentation references).
    private static TypeUseGraph Build()
    {
        var assembly = typeof(GameManager).Assembly;
        var graph = TypeUseGraph.Of(assembly, (ns, _) => ns.StartsWith(Root, StringComparison.Ordinal) ? FolderOf(ns[Root.Length..]) : null);
        SourceUses.AddTo(graph, assembly, Path.Combine(Repository.Root, "src", "Timberhex.Game"), Root, FolderOf);
        return graph;
    }

    private static string FolderOf(string relativeNamespace) => relativeNamespace.Replace('.', '/');

    [Fact]
    public void No_two_folders_use_each_other()
    {
        var pairs = Game.MutualPairs(new HashSet<string>());
        Assert.True(pairs.Count == 0, "Folders that use each other:\n" + string.Join("\n", pairs.Select(p =>
            $"{p.A} <-> {p.B}: {string.Join(", ", Game.UsesOf(p.A)[p.B])}; {string.Join(", ", Game.UsesOf(p.B)[p.A])}")));
    }

    [Fact]
    public void No_folder_reaches_itself_again_through_others()
    {
        var cycles = Game.Cycles();
        Assert.True(cycles.Count == 0, "Folders that go round:\n" + string.Join("\n", cycles.Select(c => string.Join(", ", c.Select(a =>
            $"{a} -> {string.Join(" ", Game.UsesOf(a).Keys.Where(c.Contains))}")))));
    }

    [Theory]
    // The orchestrator builds levels on the board, the entry point builds the authored scene, which adds the manager.
    [InlineData("Flow", "Board")]
    [InlineData("Session", "Authoring")]
    [InlineData("Authoring", "Flow")]
    [InlineData("Trees", "Contracts")]
    public void The_graph_sees_the_uses_the_game_is_built_on(string from, string to) =>
        Assert.True(Game.Uses(from, to), $"{from} -> {to} not seen; {from} uses: {string.Join(", ", Game.UsesOf(from).Keys)}");

    [Theory]
    [InlineData("Events")]
    [InlineData("SaveRecords")]
    [InlineData("Contracts")]
    public void A_contract_folder_holds_no_component(string folder)
    {
        var types = typeof(GameManager).Assembly.GetTypes().Where(t => t.Namespace == Root + folder).ToList();
        Assert.NotEmpty(types);
        Assert.DoesNotContain(types, t => t.IsSubclassOf(typeof(Component)));
    }
}

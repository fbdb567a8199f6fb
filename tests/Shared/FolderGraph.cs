using System.Reflection;

namespace Timberhex.Tests.Shared;

/// <summary>
/// Which folder of a project uses which, each type counted for the folder its file sits in: from the compiled
/// assembly (what its code calls, makes, stores and declares) and from the sources (what is compiled away:
/// constants, <c>nameof</c>, documentation references). The layering rule every project keeps: no two folders
/// use each other, no folder reaches itself again through others, and each file's namespace is its folder's.
/// </summary>
internal sealed class FolderGraph
{
    private FolderGraph(SourceTree sources, TypeUseGraph uses)
    {
        Sources = sources;
        Uses = uses;
    }

    public SourceTree Sources { get; }

    public TypeUseGraph Uses { get; }

    /// <summary>The graph of <paramref name="assembly"/>, whose sources are src/ + its name.</summary>
    public static FolderGraph Of(Assembly assembly)
    {
        var name = assembly.GetName().Name!;
        var sources = SourceTree.Read(Path.Combine(Repository.Root, "src", name), name);
        var uses = TypeUseGraph.Of(assembly, (ns, nesting) => nesting.Count == 0 ? null : sources.FolderOf(ns, nesting[0]));
        SourceUses.AddTo(uses, sources, sources);
        return new FolderGraph(sources, uses);
    }

    /// <summary>Each pair of folders that use each other, with the uses behind both ways; none when the rule holds.</summary>
    public IReadOnlyList<string> MutualUses() =>
        [.. Uses.MutualPairs(new HashSet<string>()).Select(p =>
            $"{p.A} <-> {p.B}: {string.Join(", ", Uses.UsesOf(p.A)[p.B])}; {string.Join(", ", Uses.UsesOf(p.B)[p.A])}")];

    /// <summary>Each set of folders that go round, with the uses inside it; none when the rule holds.</summary>
    public IReadOnlyList<string> Cycles() =>
        [.. Uses.Cycles().Select(c => string.Join(", ", c.Select(a => $"{a} -> {string.Join(" ", Uses.UsesOf(a).Keys.Where(c.Contains))}")))];

    /// <summary>The files whose namespace is not the one their folder names.</summary>
    public IReadOnlyList<string> MisplacedNamespaces() =>
        [.. Sources.Files
            .Where(f => f.DeclaresNamespace ? f.Namespace != Sources.NamespaceOf(f.Folder) : f.Folder != SourceTree.Top)
            .Select(f => $"{f.Path}: namespace {(f.DeclaresNamespace ? f.Namespace : "(none)")}, folder's {Sources.NamespaceOf(f.Folder)}")];
}

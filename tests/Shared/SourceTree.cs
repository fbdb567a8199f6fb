using System.Text.RegularExpressions;

namespace Timberhex.Tests.Shared;

/// <summary>
/// The C# sources of one project: each file's folder (relative to the project, "." for its top), the namespace
/// it declares and the top-level types it declares, so that a compiled type or a written name can be traced to
/// the folder its file sits in.
/// </summary>
internal sealed partial class SourceTree
{
    /// <summary>The name the project's top folder goes by in a graph.</summary>
    public const string Top = ".";

    private readonly Dictionary<(string Namespace, string Type), string> _folderOfType = [];
    private readonly Dictionary<string, SortedSet<string>> _foldersOfNamespace = new(StringComparer.Ordinal);

    private SourceTree(string folder, string rootNamespace, IReadOnlyList<SourceFile> files)
    {
        Folder = folder;
        RootNamespace = rootNamespace;
        Files = files;
        foreach (var file in files)
        {
            if (!_foldersOfNamespace.TryGetValue(file.Namespace, out var folders)) _foldersOfNamespace[file.Namespace] = folders = new(StringComparer.Ordinal);
            folders.Add(file.Folder);
            foreach (var type in file.Types) _folderOfType.TryAdd((file.Namespace, type), file.Folder);
        }
    }

    public string Folder { get; }

    /// <summary>The namespace of the project's top folder (<c>Timberhex.Game</c>).</summary>
    public string RootNamespace { get; }

    public IReadOnlyList<SourceFile> Files { get; }

    /// <summary>The namespaces the files declare, with the top-level types declared in each.</summary>
    public IEnumerable<(string Namespace, IReadOnlyList<string> Types)> Namespaces() =>
        Files.GroupBy(f => f.Namespace).Select(g => (g.Key, (IReadOnlyList<string>)[.. g.SelectMany(f => f.Types).Distinct()]));

    /// <summary>The folder of the file that declares the top-level type, or null when no file here does.</summary>
    public string? FolderOf(string ns, string type) => _folderOfType.TryGetValue((ns, type.Split('`')[0]), out var folder) ? folder : null;

    /// <summary>The folders whose files declare the namespace.</summary>
    public IReadOnlyCollection<string> FoldersOf(string ns) =>
        _foldersOfNamespace.TryGetValue(ns, out var folders) ? folders : [];

    /// <summary>The namespace a file in <paramref name="folder"/> declares when namespaces follow folders.</summary>
    public string NamespaceOf(string folder) => folder == Top ? RootNamespace : RootNamespace + "." + folder.Replace('/', '.');

    /// <summary>Reads the sources under <paramref name="folder"/>, leaving out what a build writes (bin, obj).</summary>
    public static SourceTree Read(string folder, string rootNamespace)
    {
        var files = new List<SourceFile>();
        foreach (var path in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(path);
            var slash = relative.LastIndexOf('/');
            var declared = NamespaceDeclaration().Match(text);
            files.Add(new SourceFile(
                relative,
                slash < 0 ? Top : relative[..slash],
                // A file of top-level statements belongs to the global namespace, which stands for the top here.
                declared.Success ? declared.Groups[1].Value : rootNamespace,
                declared.Success,
                [.. TopLevelType().Matches(text).Select(m => m.Groups[1].Value)],
                text));
        }
        return new SourceTree(folder, rootNamespace, files);
    }

    /// <summary>One source file: where it sits, what it declares, and its text.</summary>
    public sealed record SourceFile(string Path, string Folder, string Namespace, bool DeclaresNamespace, IReadOnlyList<string> Types, string Text);

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    private static partial Regex NamespaceDeclaration();

    // Top-level types of a file-scoped namespace start at the beginning of their line; nested ones are indented.
    [GeneratedRegex(@"^(?:(?:public|internal|file|sealed|abstract|static|partial|readonly|unsafe|ref)\s+)*(?:class|struct|interface|enum|delegate\s+[\w<>\[\],?. ]+?|record(?:\s+(?:class|struct))?)\s+(\w+)", RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    private static partial Regex TopLevelType();
}

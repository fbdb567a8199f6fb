using System.Text.RegularExpressions;

namespace Timberhex.Tests.Shared;

/// <summary>
/// The uses of one folder by another that the compiled code no longer shows (a constant, a <c>nameof</c>, a
/// documentation reference), read from the sources: the using directives and the names written out with
/// their namespace, whole (<c>Timberhex.Game.Flow.GameManager</c>) or from the project's root (<c>Flow.GameManager</c>).
/// </summary>
internal static class SourceUses
{
    /// <summary>
    /// Adds to <paramref name="graph"/> the uses that the files of <paramref name="scanned"/> make of the types
    /// and namespaces of <paramref name="targets"/>, each file counted for the folder it sits in and each use for
    /// the folder of the file that declares what it names.
    /// </summary>
    public static void AddTo(TypeUseGraph graph, SourceTree scanned, SourceTree targets)
    {
        var root = targets.RootNamespace;
        var prefix = Regex.Escape(root + ".");
        // The namespaces the longest first, so that a using directive finds its own rather than a parent's.
        var namespaces = targets.Namespaces().Where(n => n.Types.Count > 0).OrderByDescending(n => n.Namespace.Length).ToList();
        var written = namespaces.Select(n => (n.Namespace, Pattern: new Regex(
                n.Namespace == root
                    // A type of the top is written with the whole root, or it cannot be told from any other name.
                    ? $@"(?<![\w.])(?:global::)?{prefix}({string.Join('|', n.Types.Select(Regex.Escape))})\b"
                    : $@"(?<![\w.])(?:global::)?(?:{prefix})?{Regex.Escape(n.Namespace[(root.Length + 1)..])}\.({string.Join('|', n.Types.Select(Regex.Escape))})\b",
                RegexOptions.CultureInvariant)))
            .ToList();
        var usings = new Regex($@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?({Regex.Escape(root)}(?:\.[\w.]+)?)\s*;",
            RegexOptions.Multiline | RegexOptions.CultureInvariant);

        foreach (var file in scanned.Files)
        {
            foreach (Match u in usings.Matches(file.Text))
            {
                var named = u.Groups[1].Value;
                var ns = namespaces.FirstOrDefault(n => named == n.Namespace || named.StartsWith(n.Namespace + ".", StringComparison.Ordinal)).Namespace;
                if (ns is null) continue;
                foreach (var to in targets.FoldersOf(ns)) graph.Add(file.Folder, to, $"{file.Path}: using {named}");
            }
            foreach (var (ns, pattern) in written)
                foreach (Match m in pattern.Matches(file.Text))
                    if (targets.FolderOf(ns, m.Groups[1].Value) is { } to)
                        graph.Add(file.Folder, to, $"{file.Path}: {m.Value}");
        }
    }
}

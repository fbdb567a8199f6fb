using System.Reflection;
using System.Text.RegularExpressions;

namespace Timberhex.Game.Tests.Architecture;

/// <summary>
/// The uses of one folder by another that the compiled code no longer shows (a constant, a <c>nameof</c>, a
/// documentation reference), read from the sources: the using directives and the names written out with
/// their namespace, whole (<c>Timberhex.Game.Flow.GameManager</c>) or from the game's root (<c>Flow.GameManager</c>).
/// </summary>
internal static partial class SourceUses
{
    /// <summary>
    /// Adds to <paramref name="graph"/> the uses in the sources under <paramref name="sourceFolder"/>, whose root
    /// namespace is <paramref name="root"/> (with its dot), grouped as <paramref name="groupOf"/> names a namespace.
    /// </summary>
    public static void AddTo(TypeUseGraph graph, Assembly compiled, string sourceFolder, string root, Func<string, string?> groupOf)
    {
        // The namespaces under the root (relative to it), the longest first so that a name finds its own, and
        // their top-level types.
        var typesOf = compiled.GetTypes()
            .Where(t => !t.IsNested && t.Namespace?.StartsWith(root, StringComparison.Ordinal) == true && !t.Name.Contains('<', StringComparison.Ordinal))
            .GroupBy(t => t.Namespace![root.Length..])
            .OrderByDescending(g => g.Key.Length)
            .ToDictionary(g => g.Key, g => g.Select(t => t.Name.Split('`')[0]).ToHashSet(StringComparer.Ordinal));
        var written = typesOf.ToDictionary(p => p.Key, p => new Regex(
            $@"(?<![\w.])(?:global::)?(?:{Regex.Escape(root)})?{Regex.Escape(p.Key)}\.(?:{string.Join('|', p.Value.Select(Regex.Escape))})\b",
            RegexOptions.CultureInvariant));

        var usings = new Regex($@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?{Regex.Escape(root)}([\w.]+)\s*;",
            RegexOptions.Multiline | RegexOptions.CultureInvariant);
        foreach (var file in Directory.EnumerateFiles(sourceFolder, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sourceFolder, file);
            if (relative.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                || relative.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            var declared = Namespace().Match(text);
            if (!declared.Success || !declared.Groups[1].Value.StartsWith(root, StringComparison.Ordinal)) continue;
            var from = groupOf(declared.Groups[1].Value[root.Length..]);
            if (from is null) continue;

            foreach (Match u in usings.Matches(text))
            {
                var named = u.Groups[1].Value;
                var ns = typesOf.Keys.FirstOrDefault(k => named == k || named.StartsWith(k + ".", StringComparison.Ordinal));
                if (ns is not null && groupOf(ns) is { } to) graph.Add(from, to, $"{relative}: using {root}{named}");
            }
            foreach (var (ns, pattern) in written)
                if (groupOf(ns) is { } to && pattern.Match(text) is { Success: true } m)
                    graph.Add(from, to, $"{relative}: {m.Value}");
        }
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    private static partial Regex Namespace();
}

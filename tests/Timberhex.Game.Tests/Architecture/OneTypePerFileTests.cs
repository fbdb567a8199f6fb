/*
 * Scans the text of the repository's C# files with a regular expression and compares the public
 * types found with the file name. The fact collects the misfits and fails once with the whole
 * list; the theory checks the same PublicTypes helper on short samples. Matching relies on layout,
 * not on parsing: a public declaration counts only if it starts its line.
 */
using System.Text.RegularExpressions;

namespace Timberhex.Game.Tests.Architecture;

/// <summary>Each source file holds at most one public type, and is named after it (a partial type's parts add a suffix).</summary>
public sealed partial class OneTypePerFileTests
{
    [Fact]
    public void Every_file_holds_one_public_type_named_as_the_file()
    {
        var wrong = new List<string>();
        foreach (var file in Repository.CSharpFiles())
        {
            var types = PublicTypes(File.ReadAllText(file));
            var name = Path.GetFileNameWithoutExtension(file).Split('.')[0];
            var where = Path.GetRelativePath(Repository.Root, file);
            // A file with no public type passes both branches, whatever its name.
            if (types.Count > 1) wrong.Add($"{where}: {string.Join(", ", types)}");
            else if (types.Count == 1 && types[0] != name) wrong.Add($"{where}: holds {types[0]}");
        }
        Assert.True(wrong.Count == 0, "Files that do not hold the one public type they are named after:\n" + string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("namespace A;\npublic sealed class Tile\n{\n    public enum Kind { Grass }\n}\n", "Tile")]
    [InlineData("namespace A;\npublic enum LogLevel { Debug }\npublic sealed class DebugLog;\n", "LogLevel,DebugLog")]
    [InlineData("namespace A;\n/// public class InAComment\ninternal sealed class Helper;\npublic readonly record struct Hit(int At);\n", "Hit")]
    [InlineData("namespace A;\npublic sealed partial class LumberjackController\n{\n}\npublic static class Near;\npublic interface IHexTile;\npublic abstract class DataTextFormatter<T>;\n",
        "LumberjackController,Near,IHexTile,DataTextFormatter")]
    public void Top_level_public_types_are_found_and_nested_or_internal_ones_are_not(string source, string expected) =>
        Assert.Equal(expected.Split(','), PublicTypes(source));

    /// <summary>
    /// Returns names in source order and keeps repeats, so two public parts of one partial type in
    /// the same file count as two. The name ends at the first non-word character:
    /// DataTextFormatter&lt;T&gt; gives DataTextFormatter.
    /// </summary>
    private static List<string> PublicTypes(string source) =>
        [.. TopLevelPublicType().Matches(source).Select(m => m.Groups[1].Value)];

    // Top-level types of a file-scoped namespace start at the beginning of their line; nested ones are indented.
    [GeneratedRegex(@"^public\s+(?:(?:sealed|abstract|static|partial|readonly|unsafe|ref|file)\s+)*(?:class|struct|interface|enum|delegate\s+\S+|record(?:\s+(?:class|struct))?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelPublicType();
}

using System.Text.RegularExpressions;

namespace Timberhex.Game.Tests.Architecture;

/// <summary>
/// Every file lists the namespaces it uses in the order the formatter keeps (System's first, then by name, part
/// by part; the aliases after them, by their names), so that CI's format check holds for whatever lands; a renamed
/// namespace left in its old place is the usual way to break it.
/// </summary>
public sealed partial class UsingOrderTests
{
    [Fact]
    public void Every_source_file_lists_its_usings_in_order()
    {
        var wrong = new List<string>();
        foreach (var file in Repository.CSharpFiles())
        {
            var names = UsingNames(File.ReadLines(file));
            var misplaced = FirstMisplaced(names);
            if (misplaced >= 0) wrong.Add($"{Path.GetRelativePath(Repository.Root, file)}: {names[misplaced - 1]} before {names[misplaced]}");
        }
        Assert.True(wrong.Count == 0, "Using directives out of order (dotnet format fixes them):\n" + string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("System|System.Numerics|Jitter2|Timberhex.Game.Board|Timberhex.Platform.SceneGraph", -1)]
    [InlineData("System.Text.Json|Timberhex.Platform.Saving|Timberhex.Platform.SceneGraph|Timberhex.Platform.Services", -1)]
    [InlineData("Timberhex.Platform.Scene|Timberhex.Platform.SceneGraph|Timberhex.Platform.Scenes", -1)]
    [InlineData("Timberhex.Platform.Input|Timberhex.Platform.Timing|Timberhex.Platform.Services", 2)]
    [InlineData("Timberhex.Platform.SceneGraph|Timberhex.Platform.Saving", 1)]
    [InlineData("Jitter2|System.Numerics", 1)]
    [InlineData("raylib_cs|Raylib_cs.Extra|Timberhex", -1)]
    // Aliases (written "=Name") come after every namespace, in the order of their names.
    [InlineData("System.Numerics|Timberhex.Platform.UI|=Image|=PlatformColor|=RlColor|=Text", -1)]
    [InlineData("System.Numerics|=Plane|Timberhex.Game.Board", 2)]
    [InlineData("Raylib_cs|=PlatformColor|=RlColor|=Image", 3)]
    public void The_order_is_System_first_then_by_name_part_by_part(string names, int misplaced) =>
        Assert.Equal(misplaced, FirstMisplaced(names.Split('|')));

    [Fact]
    public void Static_directives_and_what_follows_the_namespace_are_left_out()
    {
        string[] file =
        [
            "using Timberhex.Platform.Physics;", "using static System.Math;", "using Plane = Timberhex.Platform.Physics.Plane;",
            "namespace Timberhex.Game.Input;", "using System;",
        ];
        Assert.Equal(["Timberhex.Platform.Physics", "=Plane"], UsingNames(file));
    }

    private static List<string> UsingNames(IEnumerable<string> lines)
    {
        var names = new List<string>();
        foreach (var line in lines)
        {
            if (line.StartsWith("namespace ", StringComparison.Ordinal)) break;
            if (Using().Match(line) is { Success: true } m) names.Add(m.Groups[1].Value);
            else if (Alias().Match(line) is { Success: true } a) names.Add("=" + a.Groups[1].Value);
        }
        return names;
    }

    /// <summary>The index of the first name that belongs before the one above it; -1 when all are in order.</summary>
    private static int FirstMisplaced(IReadOnlyList<string> names)
    {
        for (var i = 1; i < names.Count; i++)
            if (Compare(names[i - 1], names[i]) > 0) return i;
        return -1;
    }

    private static int Compare(string a, string b)
    {
        var alias = a.StartsWith('=').CompareTo(b.StartsWith('='));
        if (alias != 0) return alias;
        var system = IsSystem(b).CompareTo(IsSystem(a));
        if (system != 0) return system;
        var x = a.Split('.');
        var y = b.Split('.');
        for (var i = 0; i < Math.Min(x.Length, y.Length); i++)
        {
            var part = string.Compare(x[i], y[i], StringComparison.OrdinalIgnoreCase);
            if (part != 0) return part;
        }
        return x.Length.CompareTo(y.Length);
    }

    private static bool IsSystem(string name) => name == "System" || name.StartsWith("System.", StringComparison.Ordinal);

    [GeneratedRegex(@"^using\s+([\w.]+)\s*;")]
    private static partial Regex Using();

    [GeneratedRegex(@"^using\s+(\w+)\s*=")]
    private static partial Regex Alias();
}

namespace Timberhex.Tests.Shared;

/// <summary>The sources of the repository these tests were built from.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    /// <summary>The C# sources of the program, the tests, the tools and the benchmarks, without build output.</summary>
    public static IEnumerable<string> CSharpFiles() =>
        new[] { "src", "tests", "tools", "bench" }
            .Select(d => Path.Combine(Root, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .Where(f => !Path.GetRelativePath(Root, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .Order(StringComparer.Ordinal);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Timberhex.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("No Timberhex.slnx above " + AppContext.BaseDirectory);
    }
}

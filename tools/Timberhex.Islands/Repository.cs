namespace Timberhex.Islands;

/// <summary>Finds the repository the tool runs in, by its solution file.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Timberhex.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run the tool inside the repository (no Timberhex.slnx found above the current folder)");
    }
}

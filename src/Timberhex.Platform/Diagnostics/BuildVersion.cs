using System.Reflection;

namespace Timberhex.Platform.Diagnostics;

/// <summary>
/// The version every assembly of the game is stamped with at build time, and the commit it was built from when the
/// build knew it (a build from a folder without its history has none).
/// </summary>
public static class BuildVersion
{
    private static readonly (string Number, string? Commit) Stamp = Split(
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>The version alone, such as "0.3.0": the same for every build of one release.</summary>
    public static string Number => Stamp.Number;

    /// <summary>The first 7 characters of the commit, or null.</summary>
    public static string? Commit => Stamp.Commit;

    /// <summary>"0.3.0 (commit 1a2b3c4)", or the number alone without a commit.</summary>
    public static string Display => Commit is null ? Number : $"{Number} (commit {Commit})";

    /// <summary>Splits an informational version ("0.3.0+1a2b3c4d...") into its number and short commit.</summary>
    public static (string Number, string? Commit) Split(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("unknown", null);
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return (informational.Trim(), null);
        var commit = informational[(plus + 1)..].Trim();
        return (informational[..plus].Trim(), commit.Length == 0 ? null : commit[..Math.Min(7, commit.Length)]);
    }
}

using Timberhex.Platform.Saving;

namespace Timberhex.Desktop.SaveFolder;

/// <summary>
/// The files the program keeps in the save folder beside the platform's own (the save, the analytics, the lock),
/// named once here for the parts that write them and for the options that must not write over them.
/// </summary>
internal static class SaveFolderFiles
{
    /// <summary>The debug log.</summary>
    public const string Log = "timberhex.log";
    /// <summary>Suffix of the one older log kept when the log is rotated.</summary>
    public const string OldLogSuffix = ".1";
    /// <summary>The player's settings.</summary>
    public const string Settings = "settings.json";
    /// <summary>The recording a windowed game keeps of itself (its last run), for a bug report.</summary>
    public const string LastRun = "last-run.thxrec";

    /// <summary>The file of the save folder that <paramref name="file"/> would overwrite (the save, its temporary, the log, the analytics, the settings), or null.</summary>
    internal static string? Overwritten(string saveFolder, string? file)
    {
        if (file is null) return null;
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        string[] names = [SaveStore.FileName, SaveStore.FileName + SaveStore.TempSuffix, SaveStore.FileName + SaveStore.CorruptSuffix,
            Log, Log + OldLogSuffix, JsonlAnalytics.FileName, Settings,
            Settings + AtomicFile.TempSuffix, SaveFolderLock.FileName, LastRun];
        // Under another spelling or through a linked folder it is the same file: each side resolved as far as it exists.
        var resolvedFile = RegularFile.Resolved(file);
        var resolvedFolder = RegularFile.Resolved(saveFolder);
        foreach (var name in names)
        {
            var own = Path.Combine(saveFolder, name);
            if (string.Equals(file, own, comparison) || string.Equals(resolvedFile, Path.Combine(resolvedFolder, name), comparison)) return own;
        }
        // The temporary files writers make under their process ids (save.json.1234.tmp) are the folder's too.
        if (string.Equals(Path.GetDirectoryName(resolvedFile), resolvedFolder, comparison) && Path.GetFileName(resolvedFile) is var leaf
            && leaf.EndsWith(AtomicFile.TempSuffix, comparison)
            && (leaf.StartsWith(SaveStore.FileName + ".", comparison) || leaf.StartsWith(Settings + ".", comparison)))
            return file;
        return null;
    }
}

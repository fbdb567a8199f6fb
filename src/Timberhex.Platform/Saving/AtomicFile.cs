namespace Timberhex.Platform.Saving;

/// <summary>
/// Replaces a file so that a crash or a power cut at any moment leaves either the old file or the new one:
/// the bytes go to a temporary file beside it (<c>name.PID.tmp</c>, the writer's own, so that no other
/// process can rename it over the file half written), are flushed to the disk, and only then renamed over it.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>The temporary file this process writes <paramref name="path"/> through.</summary>
    public static string TempPathFor(string path) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}{TempSuffix}");

    /// <summary>
    /// Removes temporary files of <paramref name="path"/> left by writers that died mid-write (any process's, and
    /// the older fixed name): only for the one holding the folder, when no other writer can be at work.
    /// </summary>
    /// <returns>How many were removed.</returns>
    public static int RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        var removed = 0;
        try
        {
            var name = Path.GetFileName(path);
            foreach (var leftover in Directory.EnumerateFileSystemEntries(folder, name + ".*" + TempSuffix))
            {
                var middle = Path.GetFileName(leftover)[(name.Length + 1)..^TempSuffix.Length];
                if (middle.Length == 0 || !middle.All(char.IsAsciiDigit) || Directory.Exists(leftover)) continue;
                TryDelete(leftover);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>.</summary>
    /// <param name="beforeRename">Runs when the temporary file is on the disk, before the rename (tests stand a crash in here).</param>
    /// <exception cref="IOException">The folder or the disk refused the write; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable; the old file is untouched.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null) =>
        Write(path, TempPathFor(path), Path.GetDirectoryName(path), bytes, beforeRename);

    /// <summary>
    /// As <see cref="Write(string, ReadOnlySpan{byte}, Action?)"/> with the temporary file's name and the folder
    /// worked out beforehand, for a writer that replaces the same file again and again: apart from the file's
    /// own handle nothing is made per write.
    /// </summary>
    internal static void Write(string path, string temp, string? folder, ReadOnlySpan<byte> bytes, Action? beforeRename)
    {
        // Asked first: making the folder builds an object that describes it, every time.
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
        // Unlinked first and then created new: whatever stood under the name (a leftover, a pipe someone put
        // there) is never opened, so the write cannot block on it.
        if (File.Exists(temp)) File.Delete(temp);
        try
        {
            // The bare handle: a stream would add its own objects and buffering for one write of known bytes.
            using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, fileOffset: 0);
                RandomAccess.FlushToDisk(handle);
            }
            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A refused write leaves nothing behind; anything else is left as a crash would leave it.
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

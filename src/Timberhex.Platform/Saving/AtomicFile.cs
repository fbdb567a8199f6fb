namespace Timberhex.Platform.Saving;

/// <summary>
/// Replaces a file so that a crash or a power cut at any moment leaves either the old file or the new one:
/// the bytes go to <c>name.tmp</c> beside it, are flushed to the disk, and only then renamed over the file.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>.</summary>
    /// <param name="beforeRename">Runs when the temporary file is on the disk, before the rename (tests stand a crash in here).</param>
    /// <exception cref="IOException">The folder or the disk refused the write; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable; the old file is untouched.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null) =>
        Write(path, path + TempSuffix, Path.GetDirectoryName(path), bytes, beforeRename);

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

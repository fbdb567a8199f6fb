using System.Runtime.InteropServices;
using System.Text;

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
        Write(path, TempPathFor(path), null, Path.GetDirectoryName(path), bytes, beforeRename);

    /// <summary>A path as the operating system's calls take it (UTF-8, ending in a zero), for a name written through again and again.</summary>
    internal static byte[] NativePath(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// As <see cref="Write(string, ReadOnlySpan{byte}, Action?)"/> with the temporary file's name and the folder
    /// worked out beforehand, for a writer that replaces the same file again and again: nothing is made per write
    /// (on Windows, the file's handle). <paramref name="nativeTemp"/> is <paramref name="temp"/> as <see cref="NativePath"/>
    /// gives it; with it, a Unix system's file is written through its bare descriptor, with no handle object at all.
    /// </summary>
    internal static void Write(string path, string temp, byte[]? nativeTemp, string? folder, ReadOnlySpan<byte> bytes, Action? beforeRename)
    {
        // Asked first: making the folder builds an object that describes it, every time.
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
        // Unlinked first and then created new: whatever stood under the name (a leftover, a pipe someone put
        // there) is never opened, so the write cannot block on it.
        if (File.Exists(temp)) File.Delete(temp);
        try
        {
            if (nativeTemp is not null && !OperatingSystem.IsWindows()) WriteDescriptor(temp, nativeTemp, bytes);
            else
            {
                // The bare handle: a stream would add its own objects and buffering for one write of known bytes.
                using var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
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

    // The runtime's own native layer, whose calls take the same flags on every Unix: created new (never an existing
    // name, so never a pipe someone put there), written whole, flushed to the disk, closed.
    private static void WriteDescriptor(string temp, byte[] nativeTemp, ReadOnlySpan<byte> bytes)
    {
        const int writeOnly = 0x0001, closeOnExec = 0x0010, create = 0x0020, exclusive = 0x0040;
        var fd = SystemNativeOpen(ref nativeTemp[0], writeOnly | closeOnExec | create | exclusive, 0x1B6 /* 0666, less the umask */);
        if (fd < 0) throw Failure(temp, Marshal.GetLastPInvokeError());
        try
        {
            while (bytes.Length > 0)
            {
                var n = SystemNativeWrite(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
                if (n < 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno == 4 /* interrupted */) continue;
                    throw Failure(temp, errno);
                }
                bytes = bytes[n..];
            }
            if (SystemNativeFSync(fd) != 0) throw Failure(temp, Marshal.GetLastPInvokeError());
        }
        finally
        {
            // A close that fails after the flush has nothing more to lose; the rename decides.
            _ = SystemNativeClose(fd);
        }
    }

    private static Exception Failure(string path, int errno) => errno switch
    {
        13 or 1 or 30 => new UnauthorizedAccessException($"Cannot write {path}: {Marshal.GetPInvokeErrorMessage(errno)}."),
        _ => new IOException($"Cannot write {path}: {Marshal.GetPInvokeErrorMessage(errno)}.", errno),
    };

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    private static extern nint SystemNativeOpen(ref byte path, int flags, int mode);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Write", SetLastError = true)]
    private static extern int SystemNativeWrite(nint fd, ref byte buffer, int count);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FSync", SetLastError = true)]
    private static extern int SystemNativeFSync(nint fd);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close", SetLastError = true)]
    private static extern int SystemNativeClose(nint fd);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

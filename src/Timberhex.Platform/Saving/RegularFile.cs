using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Timberhex.Platform.Saving;

/// <summary>
/// Opens a file for reading only when it is a regular file, without ever waiting: a FIFO put where a save is
/// expected would block a plain open until something writes into it, so on Unix the file is opened
/// non-blocking and refused unless it can seek (pipes, sockets and terminals cannot).
/// </summary>
public static class RegularFile
{
    /// <summary>What stands at a path.</summary>
    public enum Kind { Missing, Regular, Directory, Special }

    /// <summary>What stands at <paramref name="path"/>, following links, without opening anything that could block.</summary>
    public static Kind Of(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        try
        {
            using var stream = OpenRead(path);
            return stream is null ? Kind.Special : Kind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable, but a file: the caller's own read reports why.
            return Kind.Regular;
        }
    }

    /// <summary>A read stream on <paramref name="path"/> when it is a regular file; null when it is something else.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    public static FileStream? OpenRead(string path)
    {
        if (Directory.Exists(path)) return null;
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        var fd = open(path, OpenFlags());
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == 2) throw new FileNotFoundException($"No file at {path}.", path);
            if (errno == 13) throw new UnauthorizedAccessException($"Access to {path} is denied.");
            throw new IOException($"Cannot open {path} (error {errno}).", errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileStream stream;
        try
        {
            stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        if (stream.CanSeek) return stream;
        stream.Dispose();
        return null;
    }

    private static int OpenFlags()
    {
        // O_RDONLY | O_NONBLOCK | O_CLOEXEC; the numbers differ between kernels.
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS()) return 0x0004 | 0x0100_0000;
        if (OperatingSystem.IsFreeBSD()) return 0x0004 | 0x0010_0000;
        return 0x0800 | 0x0008_0000;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

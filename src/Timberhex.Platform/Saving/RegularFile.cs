using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Timberhex.Platform.Saving;

/// <summary>
/// The program's own files are reached only as regular files under their own names: a FIFO put where a file is
/// expected would block an open until something writes into it (or for ever), a device would feed it without
/// end or refuse every write, and a symbolic link would let a write land on whatever it points to. Reading opens
/// non-blocking and refuses what is not a regular file; writing never follows a link under the name.
/// </summary>
public static class RegularFile
{
    /// <summary>What stands at a path.</summary>
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        Special,
        /// <summary>Whether anything stands there cannot be told (the folder cannot be searched, say).</summary>
        Unreadable,
    }

    /// <summary>What stands at <paramref name="path"/>, following links, without opening anything that could block.</summary>
    public static Kind Of(string path)
    {
        // Told apart first: a folder that cannot be searched makes the questions below answer "nothing there".
        if (StatErrno(path) is { } errno && errno is not (2 or 20)) return errno == LinkErrno ? Kind.Special : Kind.Unreadable;
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        if (TypeOf(path, followLinks: true) is { } type) return type;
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

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (whatever it points to, or nothing).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A read stream on <paramref name="path"/> when it is a regular file; null when it is something else.</summary>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    public static FileStream? OpenRead(string path)
    {
        if (Directory.Exists(path)) return null;
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        var fd = open(path, ReadFlags(), 0);
        if (fd < 0) throw Failure(path, Marshal.GetLastPInvokeError());
        var stream = Wrap(fd, FileAccess.Read);
        if (stream.CanSeek && TypeOf(path, followLinks: true) is null or Kind.Regular) return stream;
        stream.Dispose();
        return null;
    }

    /// <summary>
    /// The whole of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>.
    /// </summary>
    /// <exception cref="IOException">Not a regular file, larger than the limit, or unreadable; the message says which.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path) ?? throw new IOException($"{path} is not a regular file.");
        var length = stream.Length;
        if (length > maxBytes) throw new IOException($"{path} is {length} bytes, more than the {maxBytes} it can be.");
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// A write stream on <paramref name="path"/>, emptied or (with <paramref name="append"/>) at its end, made when
    /// missing. A link under the name is removed and a file of our own takes its place: what it pointed to is never
    /// touched. A pipe or a device under the name is refused without waiting.
    /// </summary>
    /// <exception cref="IOException">Something other than a regular file stands under the name, or the open failed.</exception>
    public static FileStream OpenWrite(string path, bool append)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file.");
        if (OperatingSystem.IsWindows())
        {
            if (IsLink(path)) File.Delete(path);
            return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        for (var attempt = 0; ; attempt++)
        {
            var fd = open(path, WriteFlags(append), 0x1B6 /* 0666, less the umask */);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                // ELOOP: a link under the name. ENXIO: a pipe with no reader, refused rather than waited on.
                if (errno == LinkErrno && attempt == 0 && IsLink(path))
                {
                    File.Delete(path);
                    continue;
                }
                if (errno == 6) throw new IOException($"{path} is not a regular file.");
                throw Failure(path, errno);
            }
            var stream = Wrap(fd, FileAccess.Write);
            if (!stream.CanSeek || TypeOf(path, followLinks: false) is Kind.Special)
            {
                stream.Dispose();
                throw new IOException($"{path} is not a regular file.");
            }
            if (append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
    }

    /// <summary>
    /// <paramref name="path"/> with every link and alias in it resolved, as far as it exists (the rest appended as
    /// given), and with the file itself resolved when it is a link: two spellings of one file give one answer.
    /// </summary>
    public static string Resolved(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows()) return full;
        try
        {
            if (IsLink(full) && new FileInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target) full = target.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var rest = new Stack<string>();
        var at = full;
        while (true)
        {
            if (RealPath(at) is { } real)
            {
                foreach (var part in rest) real = Path.Combine(real, part);
                return real;
            }
            var parent = Path.GetDirectoryName(at);
            if (string.IsNullOrEmpty(parent)) return full;
            rest.Push(Path.GetFileName(at));
            at = parent;
        }
    }

    private static string? RealPath(string path)
    {
        var p = realpath(path, IntPtr.Zero);
        if (p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { free(p); }
    }

    private static FileStream Wrap(int fd, FileAccess access)
    {
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception Failure(string path, int errno) => errno switch
    {
        2 => new FileNotFoundException($"No file at {path}.", path),
        13 or 1 => new UnauthorizedAccessException($"Access to {path} is denied."),
        _ => new IOException($"Cannot open {path} (error {errno}).", errno),
    };

    /// <summary>
    /// The kind of file by its type bits, as the runtime's own native layer reports them (the same layout on every
    /// Unix); null where that is not at hand, and callers fall back on what opening tells.
    /// </summary>
    private static Kind? TypeOf(string path, bool followLinks)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            Span<byte> status = stackalloc byte[256];
            var result = followLinks ? SystemNativeStat(path, ref MemoryMarshal.GetReference(status)) : SystemNativeLStat(path, ref MemoryMarshal.GetReference(status));
            if (result != 0) return null;
            var mode = MemoryMarshal.Read<int>(status[4..]);
            return (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Directory,
                0xA000 => Kind.Special,
                _ => Kind.Special,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The error a look at <paramref name="path"/> (following links) gives, or null when it succeeds or cannot be asked.</summary>
    private static int? StatErrno(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            Span<byte> status = stackalloc byte[256];
            if (SystemNativeStat(path, ref MemoryMarshal.GetReference(status)) == 0) return null;
            return Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static int LinkErrno => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 62 : 40;

    private static int ReadFlags()
    {
        // O_RDONLY | O_NONBLOCK | O_CLOEXEC; the numbers differ between kernels.
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS()) return 0x0004 | 0x0100_0000;
        if (OperatingSystem.IsFreeBSD()) return 0x0004 | 0x0010_0000;
        return 0x0800 | 0x0008_0000;
    }

    private static int WriteFlags(bool append)
    {
        // O_WRONLY | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, and O_TRUNC unless appending.
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS() || OperatingSystem.IsFreeBSD())
        {
            var cloexec = OperatingSystem.IsFreeBSD() ? 0x0010_0000 : 0x0100_0000;
            return 0x0001 | 0x0200 | 0x0100 | 0x0004 | cloexec | (append ? 0 : 0x0400);
        }
        return 0x0001 | 0x0040 | 0x2_0000 | 0x0800 | 0x8_0000 | (append ? 0 : 0x0200);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int SystemNativeLStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref byte status);
}

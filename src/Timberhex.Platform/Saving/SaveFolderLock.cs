using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Timberhex.Platform.Saving;

/// <summary>
/// Holds a save folder for one running game: an advisory lock on <c>timberhex.lock</c> in it, taken without
/// waiting and held for the life of the object. The system drops the lock with the process however it ends
/// (a crash or a kill leaves nothing stale behind), so a file left over from an earlier run locks nothing.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "timberhex.lock";

    /// <summary>How taking the lock went.</summary>
    public enum Outcome
    {
        /// <summary>The folder is this game's until the lock is disposed.</summary>
        Taken,
        /// <summary>Another running game holds the folder.</summary>
        Held,
        /// <summary>The lock file cannot be made or opened (a read-only folder, say); nothing holds the folder.</summary>
        Unavailable,
    }

    private SafeFileHandle? _handle;

    private SaveFolderLock(SafeFileHandle handle) => _handle = handle;

    /// <summary>
    /// Tries to take <paramref name="folder"/> (which exists). <paramref name="holder"/> is what the holder wrote of
    /// itself when the folder is held (its process id), or why the lock could not be made when it is unavailable.
    /// </summary>
    public static Outcome TryTake(string folder, out SaveFolderLock? taken, out string holder)
    {
        taken = null;
        holder = "";
        var path = Path.Combine(folder, FileName);
        // A link or something that is not a file under the name is not ours to open: it goes, and a file of our own
        // takes its place (unlinking never touches what a link points to).
        for (var attempt = 0; attempt < 3; attempt++)
        {
            RemoveIfNotOurs(path);
            SafeFileHandle handle;
            try
            {
                handle = Open(path);
            }
            catch (IOException e) when (attempt < 2 && IsLinkRefused(e))
            {
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                holder = e.Message;
                return Outcome.Unavailable;
            }
            if (!TryLock(handle, out var busy))
            {
                holder = busy ? ReadHolder(handle) : "the system refused the lock";
                handle.Dispose();
                return busy ? Outcome.Held : Outcome.Unavailable;
            }
            WriteHolder(handle);
            taken = new SaveFolderLock(handle);
            return Outcome.Taken;
        }
        holder = $"{path} keeps being replaced";
        return Outcome.Unavailable;
    }

    public void Dispose()
    {
        // Closing the file drops the lock; the file stays, locking nothing.
        _handle?.Dispose();
        _handle = null;
    }

    private static void RemoveIfNotOurs(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null || (info.Exists && RegularFile.Of(path) == RegularFile.Kind.Special)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The open below says what is wrong.
        }
    }

    private static SafeFileHandle Open(string path)
    {
        if (OperatingSystem.IsWindows())
            // Windows locks by share mode, and drops it with the process too.
            return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        var fd = open(path, OpenFlags(), 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == 13 || errno == 1) throw new UnauthorizedAccessException($"{path}: access denied.");
            throw new IOException($"Cannot open {path} (error {errno}).", errno);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    // ELOOP: a link was put under the name between the check and the open.
    private static bool IsLinkRefused(IOException e) => e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 62 : 40);

    private static bool TryLock(SafeFileHandle handle, out bool busy)
    {
        busy = false;
        if (OperatingSystem.IsWindows()) return true;
        // LOCK_EX | LOCK_NB: never waits for the other game.
        if (flock((int)handle.DangerousGetHandle(), 2 | 4) == 0) return true;
        var errno = Marshal.GetLastPInvokeError();
        busy = errno is 11 or 35; // EWOULDBLOCK on Linux, on the BSDs
        return false;
    }

    private static string ReadHolder(SafeFileHandle handle)
    {
        try
        {
            Span<byte> bytes = stackalloc byte[64];
            var n = RandomAccess.Read(handle, bytes, 0);
            var text = Encoding.UTF8.GetString(bytes[..n]).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? $"process {pid}" : "another process";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "another process";
        }
    }

    // For a person looking at the folder, and for the refusal of a second game: which process holds it.
    private static void WriteHolder(SafeFileHandle handle)
    {
        try
        {
            var text = Encoding.UTF8.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, text, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a note: the lock is what holds the folder.
        }
    }

    private static int OpenFlags()
    {
        // O_RDWR | O_CREAT | O_NOFOLLOW | O_CLOEXEC (a child process must not inherit the lock); the numbers differ between kernels.
        if (OperatingSystem.IsMacOS() || OperatingSystem.IsIOS()) return 0x0002 | 0x0200 | 0x0100 | 0x0100_0000;
        if (OperatingSystem.IsFreeBSD()) return 0x0002 | 0x0200 | 0x0100 | 0x0010_0000;
        return 0x0002 | 0x0040 | 0x2_0000 | 0x8_0000;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}

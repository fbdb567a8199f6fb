using System.Buffers;
using System.Runtime.ExceptionServices;

namespace Timberhex.Platform.Saving;

/// <summary>
/// Writes one file atomically (<see cref="AtomicFile"/>: temporary file, flush to the disk, rename) on a thread
/// of its own, so the caller's frame never waits for the disk. One write at a time: <see cref="Begin"/> waits for
/// the previous one and hands out the buffer to fill, <see cref="Commit"/> sends it off. Each result is taken
/// once, on the caller's thread. Nothing is allocated per write on either thread (on Windows, the file's
/// handle on the writing thread).
/// </summary>
internal sealed class BackgroundFileWriter : IDisposable
{
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    // Waited on by the caller, pulsed by the writing thread. A plain monitor: an event that makes its lock the first
    // time someone really waits would allocate then, in the middle of play, long after the game has settled.
    private readonly object _idle = new();
    private volatile bool _busy;
    // The writing thread, made at the first write and kept: a pool thread that retired while the game stood still
    // would be made again, with its objects, at the next save.
    private Thread? _thread;
    private bool _queued;
    private bool _stopping;
    private bool _hasResult;
    private Exception? _error;

    private readonly string _temp;
    private readonly byte[] _nativeTemp;
    private readonly string? _folder;

    public BackgroundFileWriter(string path)
    {
        Path = path;
        // Worked out once: each write would otherwise build the same two strings again.
        _temp = AtomicFile.TempPathFor(path);
        _nativeTemp = AtomicFile.NativePath(_temp);
        _folder = System.IO.Path.GetDirectoryName(path);
    }

    public string Path { get; }

    private long _threadBytes;

    /// <summary>Managed bytes the writing thread has allocated in its writes so far: the game's figure of what saving costs off its own thread.</summary>
    public long ThreadBytes => Interlocked.Read(ref _threadBytes);

    /// <summary>Runs on the writing thread after the temporary file is on the disk, before the rename (tests stand a crash in here).</summary>
    public Action? BeforeRename { get; set; }

    /// <summary>True while a write is under way.</summary>
    public bool IsBusy => _busy;

    /// <summary>Waits for the write under way, if any, and returns the emptied buffer for the next one.</summary>
    public IBufferWriter<byte> Begin()
    {
        WaitForIdle();
        _buffer.ResetWrittenCount();
        return _buffer;
    }

    /// <summary>Sends what was written into the buffer since <see cref="Begin"/> to the file.</summary>
    public void Commit()
    {
        if (_busy) throw new InvalidOperationException("A write is already under way: call Begin first.");
        _busy = true;
        lock (_idle)
        {
            _queued = true;
            if (_thread is null)
            {
                _thread = new Thread(WriteLoop) { IsBackground = true, Name = "save writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_idle);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            lock (_idle)
            {
                while (!_queued && !_stopping) Monitor.Wait(_idle);
                if (!_queued) return;
                _queued = false;
            }
            Write();
        }
    }

    /// <summary>Blocks until no write is under way.</summary>
    public void WaitForIdle()
    {
        if (!_busy) return;
        lock (_idle)
        {
            while (_busy) Monitor.Wait(_idle);
        }
    }

    /// <summary>
    /// The result of the last finished write, once: true with a null error when it reached the disk, true with
    /// the error when it failed; false while none has finished since the last call.
    /// </summary>
    public bool TryTakeResult(out Exception? error)
    {
        error = null;
        if (_busy || !_hasResult) return false;
        _hasResult = false;
        error = _error;
        _error = null;
        return true;
    }

    private void Write()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Exception? error = null;
        try
        {
            AtomicFile.Write(Path, _temp, _nativeTemp, _folder, _buffer.WrittenSpan, BeforeRename);
        }
        catch (Exception e)
        {
            // Handed to the caller, whatever it is: the writing thread must not die of it.
            error = e;
        }
        _error = error;
        _hasResult = true;
        Interlocked.Add(ref _threadBytes, GC.GetAllocatedBytesForCurrentThread() - before);
        lock (_idle)
        {
            _busy = false;
            Monitor.PulseAll(_idle);
        }
    }

    /// <summary>Rethrows an error that is not the disk's refusal (a bug, a crash stood in by a test) on the caller's thread.</summary>
    public static void ThrowIfNotFileSystem(Exception error)
    {
        if (error is IOException or UnauthorizedAccessException) return;
        ExceptionDispatchInfo.Throw(error);
    }

    /// <summary>Waits for the write under way; the file is then whole.</summary>
    public void Dispose()
    {
        WaitForIdle();
        lock (_idle)
        {
            _stopping = true;
            Monitor.PulseAll(_idle);
        }
    }
}

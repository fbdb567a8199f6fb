using System.Globalization;
using Timberhex.Desktop.SaveFolder;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Running;

/// <summary>
/// Writes the debug log to <c>timberhex.log</c> in the save folder, one line per entry, flushed as written.
/// Debug lines (diagnostics written many times a level) are left out unless the sink is verbose.
/// The file is capped: past <see cref="MaxBytes"/> it becomes <c>timberhex.log.1</c> (replacing the older one)
/// and a new file starts, so a long run never takes the disk the save needs.
/// </summary>
internal sealed class FileLogSink : IDisposable
{
    public const string FileName = SaveFolderFiles.Log;
    /// <summary>Suffix of the one older log kept when the file is rotated.</summary>
    public const string OldSuffix = SaveFolderFiles.OldLogSuffix;
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly bool _verbose;
    private readonly char[] _stamp = new char[32];
    private StreamWriter _writer;
    private long _bytes;
    private bool _broken;

    /// <exception cref="IOException">The log cannot be opened, or something other than a file stands under its name.</exception>
    public FileLogSink(string folder, bool verbose = false, long maxBytes = DefaultMaxBytes)
    {
        _verbose = verbose;
        MaxBytes = maxBytes;
        Path = System.IO.Path.Combine(folder, FileName);
        // A pipe under the log's name would block the start on opening it.
        if (Timberhex.Platform.Saving.RegularFile.Of(Path) is Timberhex.Platform.Saving.RegularFile.Kind.Special or Timberhex.Platform.Saving.RegularFile.Kind.Directory)
            throw new IOException($"{Path} is not a regular file.");
        _writer = Open(Path);
    }

    public string Path { get; }
    public long MaxBytes { get; }

    // Never through a link under the log's name: the link goes, and the log is a file of its own.
    private static StreamWriter Open(string path) =>
        new(Timberhex.Platform.Saving.RegularFile.OpenWrite(path, append: false)) { AutoFlush = true };

    public void Write(LogLevel level, string line)
    {
        if (_broken || (level == LogLevel.Debug && !_verbose)) return;
        var tag = level switch { LogLevel.Debug => "DEBUG", LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        try
        {
            if (_bytes >= MaxBytes) Rotate();
            // Formatted into a kept buffer: a line costs no garbage beyond its own text.
            DateTime.UtcNow.TryFormat(_stamp, out var n, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            _writer.Write(_stamp.AsSpan(0, n));
            _writer.Write(' ');
            _writer.Write(tag);
            _writer.Write(' ');
            _writer.WriteLine(line);
            _bytes += n + 7 + System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not end the game, and the error handlers log too: the log goes quiet instead.
            _broken = true;
        }
    }

    private void Rotate()
    {
        _writer.Dispose();
        File.Move(Path, Path + OldSuffix, overwrite: true);
        _writer = Open(Path);
        _bytes = 0;
    }

    public void Dispose()
    {
        try { _writer.Dispose(); }
        catch (IOException) { /* the lines that did not fit are lost; the run is over anyway */ }
    }
}

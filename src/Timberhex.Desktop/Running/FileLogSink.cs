using System.Globalization;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Running;

/// <summary>
/// Writes the debug log to <c>timberhex.log</c> in the save folder, one line per entry, flushed as written.
/// Debug lines (diagnostics written many times a level) are left out unless the sink is verbose.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "timberhex.log";

    private readonly StreamWriter _writer;
    private readonly bool _verbose;
    private bool _broken;

    public FileLogSink(string folder, bool verbose = false)
    {
        _verbose = verbose;
        Path = System.IO.Path.Combine(folder, FileName);
        var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string line)
    {
        if (_broken || (level == LogLevel.Debug && !_verbose)) return;
        var tag = level switch { LogLevel.Debug => "DEBUG", LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        try
        {
            _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            _writer.Write(' ');
            _writer.Write(tag);
            _writer.Write(' ');
            _writer.WriteLine(line);
        }
        catch (IOException)
        {
            // A full disk must not end the game, and the error handlers log too: the log goes quiet instead.
            _broken = true;
        }
    }

    public void Dispose()
    {
        try { _writer.Dispose(); }
        catch (IOException) { /* the lines that did not fit are lost; the run is over anyway */ }
    }
}

using System.Globalization;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Running;

/// <summary>Writes the debug log to <c>timberhex.log</c> in the save folder, one line per entry, flushed as written.</summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "timberhex.log";

    private readonly StreamWriter _writer;

    public FileLogSink(string folder)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        var stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogLevel level, string line)
    {
        var tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        _writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        _writer.Write(' ');
        _writer.Write(tag);
        _writer.Write(' ');
        _writer.WriteLine(line);
    }

    public void Dispose() => _writer.Dispose();
}

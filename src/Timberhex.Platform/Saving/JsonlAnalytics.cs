using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Timberhex.Platform.Services;

namespace Timberhex.Platform.Saving;

/// <summary>
/// Analytics kept on the device: every event is one JSON object per line, appended to
/// <c>analytics.jsonl</c> in the given folder, e.g.
/// <c>{"event":"progression","status":"Complete","name":"1","time":12.5}</c>. Only what the game reports
/// is written: no device or user identifiers. A failing disk never stops the game; the failure goes to
/// the log (the first one, then every hundredth).
/// </summary>
public sealed class JsonlAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Longer names are cut: a name is a level or step label, never a document.</summary>
    public const int MaxNameLength = 200;

    private readonly DebugLog _log;
    private readonly Func<double> _time;
    private readonly ArrayBufferWriter<byte> _line = new();
    private int _failures;

    /// <param name="folder">Folder of the file; made when missing.</param>
    /// <param name="log">Where failures are reported.</param>
    /// <param name="time">Seconds written as each event's time; by default Unix time in seconds.</param>
    public JsonlAnalytics(string folder, DebugLog log, Func<double>? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentNullException.ThrowIfNull(log);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _log = log;
        _time = time ?? (static () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>Lines written since this instance was made.</summary>
    public int EventsWritten { get; private set; }
    public int Failures => _failures;

    public void Initialize() => Write("initialize", null, null);

    public void Progression(ProgressionStatus status, string progressionName) =>
        Write("progression", status.ToString(), progressionName ?? "");

    private void Write(string name, string? status, string? progression)
    {
        try
        {
            _line.Clear();
            using (var json = new Utf8JsonWriter(_line))
            {
                json.WriteStartObject();
                json.WriteString("event", name);
                if (status is not null) json.WriteString("status", status);
                if (progression is not null) json.WriteString("name", Clip(progression));
                var time = _time();
                if (double.IsFinite(time)) json.WriteNumber("time", Math.Round(time, 3));
                json.WriteEndObject();
            }
            _line.Write("\n"u8);
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }

        try
        {
            Directory.CreateDirectory(Folder);
            // A pipe under the file's name would block the game on opening it for writing.
            if (RegularFile.Of(FilePath) is RegularFile.Kind.Special or RegularFile.Kind.Directory)
                throw new IOException($"{FilePath} is not a regular file.");
            // Never through a link under the file's name: the link goes, and the file is one of our own.
            using var file = RegularFile.OpenWrite(FilePath, append: true);
            file.Write(_line.WrittenSpan);
            file.Flush(flushToDisk: false);
            EventsWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException)
        {
            Fail(e);
        }
    }

    private static string Clip(string s)
    {
        if (s.Length <= MaxNameLength) return s;
        // Do not split a surrogate pair at the cut.
        var cut = char.IsHighSurrogate(s[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return s[..cut];
    }

    private void Fail(Exception e)
    {
        _failures++;
        if (_failures == 1 || _failures % 100 == 0)
            _log.Warning(string.Create(CultureInfo.InvariantCulture, $"analytics: could not write {FileName} ({_failures} failure(s)): {e.GetType().Name}: {e.Message}"));
    }
}

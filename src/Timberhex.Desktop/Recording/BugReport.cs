using System.Globalization;
using System.IO.Compression;
using System.Text;
using Timberhex.Desktop.Reporting;
using Timberhex.Desktop.SaveFolder;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Recording;

/// <summary>
/// A bug report: the run's recording so far, its log and its report in one zip archive in the save folder
/// (<c>bug-report-UTC-TIME.zip</c>), written when the player asks for one (the pause panel) or when the run ends
/// on an unhandled error. <c>--replay</c> takes the archive as it takes a recording, and reaches the same moment.
/// </summary>
internal static class BugReport
{
    public const string Prefix = "bug-report-";
    public const string Suffix = ".zip";
    public const string RecordingEntry = "recording.thxrec";
    public const string LogEntry = "timberhex.log";
    public const string ReportEntry = "report.json";
    public const string AboutEntry = "about.txt";
    /// <summary>A log past this is cut to its last part: the end of it tells of the error.</summary>
    public const int MaxLogBytes = 4 * 1024 * 1024;
    /// <summary>A recording past this (hours of play) is left out: the archive is made in memory.</summary>
    public const int MaxRecordingBytes = 256 * 1024 * 1024;

    /// <summary>Writes the archive; its path, or null (with a log line) when it could not be written.</summary>
    public static string? Write(string saveFolder, RunRecorder? recorder, RunReport report, string why, DebugLog log)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            {
                var about = new StringBuilder();
                about.AppendLine(CultureInfo.InvariantCulture, $"Timberhex {RecordingHeaders.ProgramVersion} bug report, {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC");
                about.AppendLine(why);
                if (recorder is null) about.AppendLine("The run was not recorded (a headless run without --record): the log and the report tell what there is.");
                else about.AppendLine(CultureInfo.InvariantCulture, $"Replay it with: timberhex --replay <this file>  ({recorder.Frames} frames recorded)");
                Text(zip, AboutEntry, about.ToString());
                if (recorder is not null) Copy(zip, RecordingEntry, recorder.Path, MaxRecordingBytes, tail: false, log);
                Copy(zip, LogEntry, Path.Combine(saveFolder, SaveFolderFiles.Log), MaxLogBytes, tail: true, log);
                Text(zip, ReportEntry, report.ToJson());
            }
            var path = FreeName(saveFolder);
            AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            log.Info($"bug report written to {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"the bug report cannot be written in {saveFolder}: {e.Message}");
            return null;
        }
    }

    private static string FreeName(string folder)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? $"{Prefix}{stamp}{Suffix}" : $"{Prefix}{stamp}-{n}{Suffix}");
            if (!File.Exists(path) && !Directory.Exists(path) && !RegularFile.IsLink(path)) return path;
        }
    }

    private static void Text(ZipArchive zip, string name, string text)
    {
        using var stream = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        stream.Write(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// The file's bytes as an entry; one longer than <paramref name="maxBytes"/> gives its last part (<paramref name="tail"/>)
    /// or nothing; a file that cannot be read is a line in the log.
    /// </summary>
    private static void Copy(ZipArchive zip, string name, string path, long maxBytes, bool tail, DebugLog log)
    {
        try
        {
            using var source = RegularFile.OpenRead(path);
            if (source is null) return;
            if (source.Length > maxBytes)
            {
                if (!tail)
                {
                    log.Warning($"the bug report goes without {name}: it is {source.Length} bytes, more than {maxBytes}");
                    return;
                }
                source.Seek(-maxBytes, SeekOrigin.End);
            }
            using var entry = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
            source.CopyTo(entry);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the bug report goes without {name}: {e.Message}");
        }
    }
}

using System.Diagnostics;
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Recording;
using Timberhex.Desktop.Running;
using Timberhex.Desktop.SaveFolder;
using Timberhex.Desktop.Windowing;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Saving;

namespace Timberhex.Desktop;

/// <summary>The program: reads the command line, runs the game windowed or headless, writes the report, picks the exit code.</summary>
internal static class DesktopProgram
{
    public const int Success = 0;
    public const int UnhandledError = 1;
    /// <summary>Another running game holds the save folder: this one does not start on it.</summary>
    public const int SaveFolderInUse = 3;

    /// <summary>The recording a windowed game keeps of itself in the save folder (its last run), for a bug report.</summary>
    public const string LastRunFileName = SaveFolderFiles.LastRun;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        using var signals = new StopSignals();
        var parsed = ProgramCommandLine.Parse(args, output, error);
        if (parsed.Options is not { } options) return parsed.ExitCode;
        if (options.ReplayFile is not null) return ReplayRunner.Run(options, error, signals);

        // Before anything opens a file in the folder: a second game would truncate the first's log, and the two
        // would put their saves over each other's.
        if (!LockFolder(options.SaveFolder, error, out var taken))
        {
            // Started from a menu, a player sees no error line: a windowed start says so in a window too.
            if (!options.Headless) InUseNotice.Show(options.Seconds ?? 15, options.ScreenshotFile);
            return SaveFolderInUse;
        }
        using var folderLock = taken;

        if (options.SeedFromClock) output.WriteLine($"timberhex: seed {options.Seed}");
        var wall = Stopwatch.StartNew();
        using var run = options.Headless ? HeadlessRunner.Create(options) : WindowedRunner.Create(options);
        using var recorder = StartRecording(run, options, error);
        if (options.RecordFile is not null && recorder is null) return ProgramCommandLine.BadOption;
        signals.Attach(run);
        run.Notice = error.WriteLine;
        try
        {
            if (options.Headless) HeadlessRunner.Run(run, options);
            else WindowedRunner.Run(run, options, () => Finish(run, options, wall, error));
        }
        catch (Exception e)
        {
            run.Fail(e, "program");
            run.Quit();
        }
        return Finish(run, options, wall, error);
    }

    /// <summary>Takes the save folder for this run; false (with the line said) when another running game holds it.</summary>
    internal static bool LockFolder(string folder, TextWriter error, out SaveFolderLock? taken)
    {
        switch (SaveFolderLock.TryTake(folder, out taken, out var holder))
        {
            case SaveFolderLock.Outcome.Held:
                error.WriteLine($"timberhex: the save folder '{folder}' is in use by another running game ({holder}); " +
                                "close that one first, or give another --save-dir.");
                return false;
            case SaveFolderLock.Outcome.Unavailable:
                // A read-only folder, say: nothing can write it, so nothing is lost by going on without the lock.
                error.WriteLine($"timberhex: cannot lock the save folder '{folder}' ({holder}); going on without the lock.");
                break;
        }
        return true;
    }

    /// <summary>With --record: the recorder, holding the save folder's start files as they are before the game reads them.</summary>
    private static RunRecorder? StartRecording(GameRun run, RunOptions options, TextWriter error)
    {
        // A windowed game always keeps its recording, in the save folder: a bug report takes it along.
        var file = options.RecordFile ?? (options.Headless ? null : Path.Combine(options.SaveFolder, LastRunFileName));
        if (file is null) return null;
        var log = run.Services.Log;
        try
        {
            var recorder = RunRecorder.Create(file, RecordingHeaders.For(options, RunRecorder.ReadStartFiles(options.SaveFolder, log)), log);
            run.Recorder = recorder;
            log.Info($"recording the run to {file}");
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (options.RecordFile is null)
            {
                // The game's own recording is a help, not a need: the game plays without it.
                log.Warning($"cannot keep the run's recording in {file} ({e.Message}); a bug report will go without it");
                return null;
            }
            error.WriteLine($"timberhex: cannot write the recording '{file}': {e.Message}");
            return null;
        }
    }

    /// <summary>Writes the report and picks the exit code; the run has been quit (and saved) before.</summary>
    internal static int Finish(GameRun run, RunOptions options, Stopwatch wall, TextWriter error)
    {
        var report = run.Report(wall.Elapsed.TotalSeconds);
        if (options.ReportFile is { } file)
        {
            try { report.WriteTo(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"timberhex: cannot write the report '{file}': {e.Message}");
                return UnhandledError;
            }
        }
        if (run.Failed && report.Errors[^1].Type == typeof(GameDataException).FullName)
        {
            // A designer's typo: the line names the file and the field, the rest of the log adds nothing.
            error.WriteLine($"timberhex: the game data cannot be used: {report.Errors[^1].Message}");
            return UnhandledError;
        }
        if (run.Failed)
        {
            // Everything needed to see it again in one file (a replay's own error is the recording's, already reported).
            var bundle = options.ReplayFile is null ? run.WriteBugReport("The run ended on an unhandled error.", report) : null;
            error.WriteLine($"timberhex: the run ended on an unhandled error: {report.Errors[^1].Type}: {report.Errors[^1].Message} " +
                            $"(see {(bundle is null ? Path.Combine(options.SaveFolder, FileLogSink.FileName) : $"the bug report {bundle}")})");
            return UnhandledError;
        }
        // Saved and reported like a closed window, but a caller (a shell, a service manager) sees the signal.
        if (run.StopSignal is { } signal) return StopSignals.ExitCode(signal);
        return Success;
    }
}

using System.Diagnostics;
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Recording;
using Timberhex.Desktop.Running;
using Timberhex.Game.Session;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop;

/// <summary>
/// <c>--replay FILE</c>: the recorded run played again from its start files, options and frames, headless and as
/// fast as it can, in a fresh temporary save folder (or --save-dir). It writes the report and digest a run does,
/// compares its state with the recording's digests and says at which frame they first part; it ends where the
/// recording ends (at its last whole frame when it was cut off or damaged, with a line saying so).
/// </summary>
internal static class ReplayRunner
{
    /// <summary>Exit code of a replay whose state parted from the recording's.</summary>
    public const int Departed = 4;

    /// <summary>
    /// Needs asked.ReplayFile to be set. Problems met before play begins return their own exit code
    /// with a line on the error writer; after that the code comes from Play.
    /// </summary>
    public static int Run(RunOptions asked, TextWriter error, StopSignals signals)
    {
        var file = asked.ReplayFile!;
        RecordingReader reader;
        ReplayKeyboard keyboard;
        ReplayGamepad gamepad;
        try
        {
            reader = RecordingReader.Open(file);
            // The using that owns the reader begins only further down, so a throw from either
            // constructor must dispose it here. The rethrow lets an InvalidDataException from them
            // end as a bad option, just like one from opening the file.
            try
            {
                keyboard = new ReplayKeyboard(reader.Header.KeyNames);
                gamepad = new ReplayGamepad(reader.Header.PadButtonNames);
            }
            catch
            {
                reader.Dispose();
                throw;
            }
        }
        catch (InvalidDataException e)
        {
            error.WriteLine($"timberhex: cannot replay '{file}': {e.Message}");
            return ProgramCommandLine.BadOption;
        }

        using (reader)
        {
            var h = reader.Header;
            string folder;
            try { folder = asked.SaveFolderGiven ? asked.SaveFolder : Directory.CreateTempSubdirectory("timberhex-replay-").FullName; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"timberhex: cannot make a save folder for the replay: {e.Message}");
                return ProgramCommandLine.BadOption;
            }
            // A folder a running game holds keeps its files: the replay's start files would go over its save.
            if (!DesktopProgram.LockFolder(folder, error, out var taken)) return DesktopProgram.SaveFolderInUse;
            // Holds the lock through every return below. When the folder is deleted the lock is
            // disposed by hand first, so its Dispose runs twice on that path and must tolerate it.
            using var folderLock = taken;
            try { PrepareFolder(folder, h); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"timberhex: cannot make a save folder for the replay: {e.Message}");
                return ProgramCommandLine.BadOption;
            }
            // What shaped the recorded run comes from its header and overrides the command line;
            // options not listed, such as the report or screenshot file, stay as asked. Seconds is
            // cleared so that a time limit given now does not carry into the replay.
            var options = asked with
            {
                SaveFolder = folder,
                Seed = h.Seed,
                SeedFromClock = false,
                Bot = h.Bot,
                Person = h.Person,
                Keys = h.Keys,
                Debug = h.Debug,
                LevelOverride = h.LevelOverride,
                Size = h.Size,
                SizeGiven = true,
                Headless = !asked.ReplayWindow,
                Seconds = null,
            };
            // Starts true for a folder the user named, which is therefore never deleted. Play only
            // ever raises the flag to true.
            var keepFolder = asked.SaveFolderGiven;
            var code = Play(reader, keyboard, gamepad, options, error, signals, ref keepFolder);
            if (!keepFolder)
            {
                // The lock is let go before the folder is removed. A failed deletion is ignored:
                // it leaves files behind but does not change the exit code.
                folderLock?.Dispose();
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return code;
        }
    }

    /// <summary>
    /// Returns the exit code, and sets keepFolder when the run failed or parted from the recording,
    /// so that its save and log can be studied.
    /// </summary>
    private static int Play(RecordingReader reader, ReplayKeyboard keyboard, ReplayGamepad gamepad, RunOptions options, TextWriter error, StopSignals signals, ref bool keepFolder)
    {
        var h = reader.Header;
        var pointer = new ReplayPointer();
        var screen = new FixedScreen(h.Start.Screen.Width, h.Start.Screen.Height);
        var sound = new SilentSoundEffects { Muted = h.Start.Muted, Volume = h.Start.Volume };
        var window = new ReplayWindowControl(switchesAtOnce: !h.Windowed, h.Start.Fullscreen);
        var wall = Stopwatch.StartNew();
        using var run = new GameRun(options, pointer, keyboard, screen, sound, window, gamepad);
        var log = run.Services.Log;
        log.Info($"replaying {options.ReplayFile}: recorded by Timberhex {h.ProgramVersion}, {(h.Windowed ? "windowed" : "headless")}{(h.Bot ? " with the bot" : "")}, " +
                 $"seed {h.Seed}, in {options.SaveFolder}");
        using var recorder = Rerecorder(options, h, log, error);
        run.Recorder = recorder;
        signals.Attach(run);
        using var check = new DigestCheck();
        var frame = new RecordedFrame();
        ReplayWindow? view = null;
        try
        {
            if (options.ReplayWindow) view = new ReplayWindow(run, h.Start.Screen, options.ReplaySpeed);
            else if (options.ScreenshotFile is not null) log.Warning("--screenshot is for a replay with --window: a headless one draws nothing");
            // A windowed game took the player's settings from its settings.json (a start file): so does its replay.
            var settings = h.Windowed ? Settings.SettingsFile.Load(options.SaveFolder, log) : null;
            // Access settings are restored before Start and key bindings after it. Both are
            // skipped for a headless recording, where settings is null.
            if (settings is not null) WindowedRunner.RestoreAccess(run, settings);
            run.Start();
            if (settings is not null) WindowedRunner.RestoreBindings(run, settings);
            using var digest = StateDigest.FromEnvironment(log, options.SaveFolder);
            // Reading the next frame comes last in the condition, so a failed, stopped or closed
            // replay takes no further frame from the reader. Without a window view is null, and
            // that test passes.
            while (!run.Failed && !run.StopRequested && view is not { Closed: true } && reader.Next(frame))
            {
                // Input must be in place before the frame runs. The step then uses the recorded
                // delta, not the clock, so the replay's speed on this machine does not alter what
                // the game computes.
                Apply(frame, run, pointer, keyboard, gamepad, screen, window);
                view?.BeforeFrame(frame);
                run.Frame(frame.RealDeltaSeconds, view?.Draw);
                view?.AfterFrame(frame.RealDeltaSeconds);
                digest?.AfterFrame(run.Scene);
                if (frame.HasDigest && !run.Failed && check.Compare(run.Scene, frame.DigestFixedSteps, frame.Digest)) Say(log, error, check);
            }
            if (view is { Closed: true }) log.Info($"the replay's window was closed at frame {run.Scene.Time.FrameCount}");
            if (view is not null && options.ScreenshotFile is { } shot) run.Guard(() => view.Screenshot(shot), "program: screenshot");
            // The closing digest describes the state after exactly end.Frames frames. If the
            // recording ended at 1200 and the replay stopped at 800, comparing would report a
            // false departure, so the counts must match.
            if (reader.End is { Digest: { } last } end && !run.Failed && !run.StopRequested && run.Scene.Time.FrameCount == end.Frames &&
                check.Compare(run.Scene, end.FixedSteps, last))
                Say(log, error, check);
            // An error that does not come back is a departure too, even when no digest differed.
            // This return skips the common ending below, so Quit and Finish are called here and
            // Finish's own code gives way to Departed.
            if (reader.End is { Reason: EndReason.Error } && !run.Failed && check.Departure is null)
            {
                log.Warning("the recorded run ended on an error that the replay did not meet");
                error.WriteLine("timberhex: the recorded run ended on an error that the replay did not meet");
                keepFolder = true;
                run.Quit();
                DesktopProgram.Finish(run, options, wall, error);
                return Departed;
            }
        }
        catch (Exception e)
        {
            // Turned into a failure of the run, so the ending below still finishes it and keeps
            // the folder.
            run.Fail(e, "program: replay");
        }
        finally
        {
            view?.Dispose();
        }
        // Passed on only when nothing asked this replay to stop; otherwise the recording's reason
        // would not be why it ended.
        if (reader.End is { } ended && !run.StopRequested) run.RecordedEnd = ended.Reason;
        if (reader.StopReason is { } why && !run.StopRequested)
        {
            log.Warning($"replayed {reader.Frames} frames: {why}");
            error.WriteLine($"timberhex: replayed the {reader.Frames} whole frames of '{options.ReplayFile}': {why}");
        }
        run.Quit();
        var code = DesktopProgram.Finish(run, options, wall, error);
        if (check.Departure is not null || run.Failed) keepFolder = true;
        if (keepFolder && !options.SaveFolderGiven) error.WriteLine($"timberhex: the replay's save folder and log are kept in {options.SaveFolder}");
        // Departed replaces only a success; any other code from Finish stands, even when the
        // states also parted.
        return code == DesktopProgram.Success && check.Departure is not null ? Departed : code;
    }

    private static void Say(DebugLog log, TextWriter error, DigestCheck check)
    {
        log.Warning($"the replay departs from the recording at {check.Departure}");
        error.WriteLine($"timberhex: the replay departs from the recording at {check.Departure}");
    }

    /// <summary>The recorded frame's changes and input, put where the game will read them.</summary>
    private static void Apply(RecordedFrame frame, GameRun run, ReplayPointer pointer, ReplayKeyboard keyboard, ReplayGamepad gamepad, FixedScreen screen,
        ReplayWindowControl window)
    {
        // Only what the frame marks as changed is written; the rest keeps its value from earlier
        // frames. A recorded size of 0 by 0 becomes 1 by 1, so the game never sees an empty
        // screen.
        if (frame.ScreenChanged)
        {
            screen.Width = Math.Max(1, frame.Width);
            screen.Height = Math.Max(1, frame.Height);
        }
        if (frame.FullscreenChanged) window.IsFullscreen = frame.Fullscreen;
        for (var i = 0; i < frame.ActivationCount; i++) run.Activate(frame.Activation(i));
        if (frame.PointerChanged) pointer.Set(frame.Pointer, frame.PointerFlags);
        if (frame.KeysChanged) keyboard.Set(frame.KeysWentDown, frame.KeysDown);
        if (frame.PadChanged) gamepad.Set(frame.PadConnected, frame.PadWentDown, frame.PadDown, frame.PadStick);
    }

    /// <summary>With --record, the replay is written again: the same start files and options, this program's digests.</summary>
    private static RunRecorder? Rerecorder(RunOptions options, RecordingHeader h, DebugLog log, TextWriter error)
    {
        // Null means no new recording, either because none was asked for or because the file could
        // not be created. The latter is reported but does not stop the replay.
        if (options.RecordFile is not { } path) return null;
        try { return RunRecorder.Create(path, h with { ProgramVersion = RecordingHeaders.ProgramVersion, KeyNames = RunRecorder.KeyNames, PadButtonNames = RunRecorder.PadButtonNames }, log); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"timberhex: cannot write the recording '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>The save folder the replay plays in, holding the recorded start files and nothing else of the program's.</summary>
    private static void PrepareFolder(string folder, RecordingHeader h)
    {
        // Walks the known names, not the recording's list, so a name outside StartFileNames is
        // never written. A known file the recording lacks is deleted, since one left in a reused
        // folder would start the game from a different state.
        foreach (var name in RecordingFormat.StartFileNames)
        {
            var path = Path.Combine(folder, name);
            var recorded = h.StartFiles.FirstOrDefault(f => f.Name == name);
            // Only regular files are replaced: a folder or a link under the name is left to the game's own rules.
            if (recorded is null)
            {
                if (File.Exists(path) && !Directory.Exists(path)) File.Delete(path);
                continue;
            }
            Platform.Saving.AtomicFile.Write(path, recorded.Bytes);
        }
    }
}

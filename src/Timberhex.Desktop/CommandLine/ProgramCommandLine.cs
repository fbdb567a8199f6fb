/*
 * Turns the program's arguments into RunOptions to start with, or into an exit code that ends the
 * run. Parse builds a fresh Symbols, lets System.CommandLine read the arguments against it, then
 * checks what the parser cannot know: paths, folders and which options go together. The first
 * check that fails goes through Fail, so a later check can rely on the ones before it. The save
 * folder is made before the output paths are compared with it, and the probes for writable files,
 * which may make further folders, come after those comparisons. Nothing is kept in memory between
 * calls, but folders made before a later refusal stay on disk.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Timberhex.Desktop.SaveFolder;
using Timberhex.Desktop.Windowing;
using Timberhex.Platform.Diagnostics;
using Timberhex.Platform.Saving;

namespace Timberhex.Desktop.CommandLine;

/// <summary>
/// The program's command line: every option, its help, and the checks that turn a bad option or value
/// into exit code 2 with a one-line message and the usage on the error stream.
/// </summary>
internal static class ProgramCommandLine
{
    /// <summary>
    /// Fail is where this code is returned, for the parser's errors and for the checks made here
    /// alike.
    /// </summary>
    public const int BadOption = 2;

    /// <summary>Reads <paramref name="args"/>; creates the save folder (a folder that cannot be made is a bad value).</summary>
    public static ParseOutcome Parse(string[] args, TextWriter output, TextWriter error, Func<int>? clockSeed = null)
    {
        // Values are looked up by option object, not by name, so the instance that parses must
        // also be the one asked in all the checks below and in CheckReplayOptions.
        var o = new Symbols();
        // Options come from the command line only: a value starting with @ is that text, never a file to read.
        var result = o.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Tested before the action below: a failed parse carries an error action of its own, and
        // invoking that would give the library's output and exit code in place of BadOption. Only
        // the first error is shown.
        if (result.Errors.Count > 0)
            return Fail(o, error, result.Errors[0].Message);

        // Root is given no action, so this is null for a plain run; it is set when a built-in
        // option such as --help was used.
        if (result.Action is not null)
        {
            // --help (or another built-in action such as --version) answers and ends the run.
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            // Null options make ShouldRun false, so the caller ends with this code. No folder has
            // been made at this point.
            return new ParseOutcome(null, code);
        }

        // Given but empty (an unset variable in a script, say): never quietly the player's own save or no report.
        foreach (var path in new[] { o.SaveDir, o.Report, o.Screenshot, o.Record, o.Replay })
        {
            // An option that was not given yields null and passes; only a given blank value is
            // refused. For example, --report "" ends with "--report must name a file (got an empty
            // value)."
            if (result.GetValue(path) is { } given && string.IsNullOrWhiteSpace(given))
                return Fail(o, error, $"{path.Name} must name a {(path == o.SaveDir ? "folder" : "file")} (got an empty value).");
        }

        var saveFolder = result.GetValue(o.SaveDir);
        // A blank given value was refused above, so this means that --save-dir was left out.
        if (string.IsNullOrWhiteSpace(saveFolder)) saveFolder = DefaultSaveFolder();
        try
        {
            // Inside the try because GetFullPath can reject the text itself. If it does,
            // saveFolder still holds the text as given, and the message shows that.
            saveFolder = Path.GetFullPath(saveFolder);
            Directory.CreateDirectory(saveFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(o, error, $"cannot create the save folder '{saveFolder}': {OneLine(e.Message)}");
        }

        // Made absolute because CheckReplayOptions compares these paths as plain strings:
        // "out.json" and "./out.json" then become the same text.
        var reportFile = FullPathOrNull(result.GetValue(o.Report));
        var screenshotFile = FullPathOrNull(result.GetValue(o.Screenshot));
        if (SaveFolderFiles.Overwritten(saveFolder, reportFile) is { } r)
            return Fail(o, error, $"--report must not be the save folder's own file '{r}'.");
        if (SaveFolderFiles.Overwritten(saveFolder, screenshotFile) is { } s)
            return Fail(o, error, $"--screenshot must not be the save folder's own file '{s}'.");
        var recordFile = FullPathOrNull(result.GetValue(o.Record));
        var replayFile = FullPathOrNull(result.GetValue(o.Replay));
        // Runs before the probes below, so options that contradict each other are refused before a
        // folder is made for their files.
        if (CheckReplayOptions(o, result, saveFolder, recordFile, replayFile, reportFile) is { } whyNot) return Fail(o, error, whyNot);
        // Found out now, not after the whole run: a file that can never be written.
        if (WhyNotWritable(reportFile) is { } whyReport) return Fail(o, error, $"--report cannot be written: {whyReport}");
        if (WhyNotWritable(screenshotFile) is { } whyShot) return Fail(o, error, $"--screenshot cannot be written: {whyShot}");
        if (WhyNotWritable(recordFile) is { } whyRecord) return Fail(o, error, $"--record cannot be written: {whyRecord}");

        // --person and --keys only change how the bot plays, so each is refused without --bot;
        // giving both together with --bot passes.
        if (result.GetValue(o.Person) && !result.GetValue(o.Bot)) return Fail(o, error, "--person is a way for the bot to play: give --bot with it.");
        if (result.GetValue(o.Keys) && !result.GetValue(o.Bot)) return Fail(o, error, "--keys is a way for the bot to play: give --bot with it.");

        var seedGiven = result.GetValue(o.Seed);
        var headless = result.GetValue(o.Headless);
        var seconds = result.GetValue(o.Seconds);
        // Only a missing value is replaced: --headless --seconds 0 keeps its 0. In a window a
        // missing value stays null, which means no time limit.
        if (seconds is null && headless) seconds = RunOptions.DefaultHeadlessSeconds;

        // The clock is read only when no seed was given, and SeedFromClock records which case it
        // was. LevelOverride uses -1 for "not given", which cannot clash with a real value because
        // --level accepts 0 and up. SizeGiven needs the Implicit test because --size has a
        // default, which the parser reports as a result of its own.
        var options = new RunOptions
        {
            SaveFolder = saveFolder,
            Seed = seedGiven ?? (clockSeed ?? ClockSeed)(),
            SeedFromClock = seedGiven is null,
            Headless = headless,
            Seconds = seconds,
            Bot = result.GetValue(o.Bot),
            Person = result.GetValue(o.Person),
            Keys = result.GetValue(o.Keys),
            ReportFile = reportFile,
            ScreenshotFile = screenshotFile,
            Size = result.GetValue(o.Size),
            SizeGiven = result.GetResult(o.Size) is { Implicit: false },
            LevelOverride = result.GetValue(o.Level) ?? -1,
            Debug = result.GetValue(o.Debug),
            Verbose = result.GetValue(o.Verbose),
            Uncapped = result.GetValue(o.Uncapped),
            RecordFile = recordFile,
            ReplayFile = replayFile,
            SaveFolderGiven = !string.IsNullOrWhiteSpace(result.GetValue(o.SaveDir)),
            ReplayWindow = result.GetValue(o.Window),
            ReplaySpeed = result.GetValue(o.Speed) ?? 1,
        };
        return new ParseOutcome(options, 0);
    }

    /// <summary>Why the recording options do not go together, or null when they do.</summary>
    private static string? CheckReplayOptions(Symbols o, ParseResult result, string saveFolder, string? recordFile, string? replayFile, string? reportFile)
    {
        if (SaveFolderFiles.Overwritten(saveFolder, recordFile) is { } own) return $"--record must not be the save folder's own file '{own}'.";
        // Only a special file is turned away here; whether an ordinary one can be written is left
        // to WhyNotWritable.
        if (recordFile is not null && RegularFile.Of(recordFile) is RegularFile.Kind.Special)
            return $"--record must name a regular file ('{recordFile}' is a pipe, a device or a socket).";
        // Two nulls cannot match by accident, since recordFile is known to be set here. The inner
        // choice names --report first if all three paths are the same.
        if (recordFile is not null && (recordFile == reportFile || recordFile == replayFile))
            return $"--record must not be the file of {(recordFile == reportFile ? "--report" : "--replay")}.";
        // Without --replay only the options that depend on it need checking; past this block a
        // replay is certain.
        if (replayFile is null)
        {
            if (result.GetValue(o.Window)) return "--window is for --replay: a game without it opens a window anyway.";
            // Speed has no default, so any result at all means it was typed. That catches --speed
            // 1 too, which a comparison with the default pace would miss.
            if (result.GetResult(o.Speed) is not null) return "--speed is for --replay with --window.";
            return null;
        }
        // The Implicit test matters for --size: its default yields a result even when it was not
        // typed, and without the test a plain --replay would be refused. A new option that shapes
        // a recorded run belongs in this list as well.
        foreach (var from in new Option[] { o.Seed, o.Bot, o.Person, o.Keys, o.Level, o.Size, o.Seconds, o.Debug, o.Uncapped })
            if (result.GetResult(from) is { Implicit: false })
                return $"{from.Name} cannot go with --replay: the recording holds the run's options.";
        if (result.GetValue(o.Window) && result.GetValue(o.Headless)) return "--window and --headless contradict each other.";
        if (result.GetResult(o.Speed) is not null && !result.GetValue(o.Window)) return "--speed is for a replay with --window (headless replays go as fast as they can).";
        return null;
    }

    /// <summary>The user's local data folder + "timberhex" (~/.local/share/timberhex on Linux).</summary>
    public static string DefaultSaveFolder()
    {
        // DoNotVerify returns the path even if the folder does not exist yet; with the default
        // option a missing folder would come back as an empty string.
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // With no local data folder known, this is a path relative to the current directory, which
        // Parse makes absolute.
        return Path.Combine(string.IsNullOrEmpty(local) ? "." : local, "timberhex");
    }

    /// <summary>
    /// The remainder lies between 0 and int.MaxValue - 1, so the cast cannot overflow and the seed
    /// is not negative. For example, 2147483650 ticks would give 3.
    /// </summary>
    private static int ClockSeed() => (int)(DateTime.UtcNow.Ticks % int.MaxValue);

    /// <summary>
    /// Why <paramref name="file"/> could not be written at the end of the run (its folder cannot be made, or takes
    /// no new file, or the name is a folder or a file that cannot be opened for writing), or null when it can.
    /// Makes the folder; leaves no file behind.
    /// </summary>
    internal static string? WhyNotWritable(string? file)
    {
        // Null stands for an option that was not given: there is nothing to write, so nothing to
        // complain about.
        if (file is null) return null;
        if (Directory.Exists(file)) return $"'{file}' is a folder";
        // A pipe would hold the end of the run until something reads it; a device would take the bytes nowhere.
        if (RegularFile.Of(file) == RegularFile.Kind.Special) return $"'{file}' is not a regular file (a pipe or a device)";
        // The folder part is empty for a bare file name and null for a root, so both fall back to
        // the current directory.
        var folder = Path.GetDirectoryName(file);
        if (string.IsNullOrEmpty(folder)) folder = ".";
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (IsFileError(e)) { return $"its folder '{folder}' cannot be made ({OneLine(e.Message)})"; }
        try
        {
            // An existing file is tested itself, since a folder that takes new files can still
            // hold a read-only one. FileMode.Open neither creates nor truncates.
            if (File.Exists(file))
            {
                // Opened as the writer will, without touching what is in it.
                using (new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
                return null;
            }
            // The target does not exist, so a file with a random name is made in its folder
            // instead. CreateNew cannot open someone else's file, and DeleteOnClose removes the
            // probe as soon as the using ends.
            var probe = Path.Combine(folder, $".timberhex-probe-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Both probes end up here; whether the target exists tells which of them failed.
            return File.Exists(file) ? $"'{file}' cannot be opened for writing" : $"no file can be made in the folder '{folder}'";
        }
    }

    /// <summary>
    /// The failures that a bad path, missing rights or the disk can cause. Other exceptions pass
    /// through as programming errors.
    /// </summary>
    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private static string? FullPathOrNull(string? path) => string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);

    /// <summary>
    /// The way out for every refused command line: message, blank line, usage, then BadOption.
    /// </summary>
    private static ParseOutcome Fail(Symbols o, TextWriter error, string message)
    {
        error.WriteLine($"timberhex: {OneLine(message)}");
        error.WriteLine();
        // Parses --help with the same symbols to print the usage, sent to the error stream. Its
        // own exit code is dropped, so that asking for help does not turn the failure into a
        // success.
        o.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
        return new ParseOutcome(null, BadOption);
    }

    /// <summary>
    /// Exception and parser messages may span lines; "a\r\nb" becomes "a b", which keeps the report
    /// to one line.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    /// <summary>The options, built afresh for every parse (System.CommandLine symbols are not shared between parses here).</summary>
    private sealed class Symbols
    {
        public readonly Option<string?> SaveDir = new("--save-dir")
        {
            HelpName = "DIR",
            Description = "Folder of the save file, log and analytics [default: the user's local data folder + timberhex]",
        };

        /// <summary>
        /// Nullable so that Parse can tell --seed 0 from no seed at all. Negative seeds are
        /// accepted, down to int.MinValue.
        /// </summary>
        public readonly Option<int?> Seed = new("--seed")
        {
            HelpName = "N",
            Description = "Seed of the random source [default: from the clock]",
            CustomParser = static r => WholeNumber(r, "--seed", "a whole number", int.MinValue),
        };

        public readonly Option<bool> Headless = new("--headless")
        {
            Description = "No window and no GPU: the loop runs as fast as it can with a frame time of 1/60 s",
        };

        public readonly Option<double?> Seconds = new("--seconds")
        {
            HelpName = "S",
            Description = "Quit after S seconds of game time [default: windowed: never; headless: 10]",
            CustomParser = ParseSeconds,
        };

        public readonly Option<bool> Bot = new("--bot") { Description = "The game plays itself, through the pointer a player uses" };

        public readonly Option<bool> Person = new("--person")
        {
            Description = "With --bot: the bot plays at a person's pace (a reaction time of 1 to 3 s, a hand's drags) on what the screen shows only",
        };

        public readonly Option<bool> Keys = new("--keys")
        {
            Description = "With --bot: the bot plays through the keys only (the board cursor and the panels' focus), no pointer event at all",
        };

        public readonly Option<string?> Report = new("--report")
        {
            HelpName = "FILE",
            Description = "At exit, write the run report (JSON) to FILE",
        };

        public readonly Option<string?> Screenshot = new("--screenshot")
        {
            HelpName = "FILE",
            Description = "Windowed: at exit, write the last frame as a PNG to FILE",
        };

        /// <summary>
        /// The default means GetValue yields a usable size without --size, but also that a result
        /// exists then, marked Implicit. Code that asks whether the player chose a size must test
        /// that mark.
        /// </summary>
        public readonly Option<ScreenSize> Size = new("--size")
        {
            HelpName = "WxH",
            Description = "Window or virtual screen size in pixels; windowed, without it the window takes the size kept in settings.json",
            DefaultValueFactory = _ => ScreenSize.Default,
            CustomParser = ParseSize,
        };

        public readonly Option<int?> Level = new("--level")
        {
            HelpName = "N",
            Description = "Level index to start at, replacing the saved one; counts from 0 (--level 0 is Level 1 on the screen)",
            CustomParser = static r => WholeNumber(r, "--level", "a level index, a whole number", 0),
        };

        public readonly Option<bool> Debug = new("--debug")
        {
            Description = "Authoring mode: the tap marker, frame figures and debug keys work (Esc completes the level, F fails it, " +
                          "L raises the last-dragged lumberjack's class, S saves now; P pauses); the log keeps its debug lines",
        };

        public readonly Option<bool> Verbose = new("--verbose") { Description = "The log keeps its debug lines (diagnostics written many times a level)" };

        public readonly Option<bool> Uncapped = new("--uncapped") { Description = "Windowed: no frame-rate cap and no vertical sync (for measuring)" };

        public readonly Option<string?> Record = new("--record")
        {
            HelpName = "FILE",
            Description = "Write the run as it goes to FILE (options, the save folder's start files, every frame's time and input), for --replay",
        };

        public readonly Option<string?> Replay = new("--replay")
        {
            HelpName = "FILE",
            Description = "Play a recording again, headless and as fast as it can, in a fresh temporary save folder (or --save-dir)",
        };

        public readonly Option<bool> Window = new("--window") { Description = "With --replay: play it in a window, at the recorded pace" };

        /// <summary>
        /// No default is set here, although the help names one: Parse fills in 1, and null lets
        /// CheckReplayOptions see that the option was not typed.
        /// </summary>
        public readonly Option<double?> Speed = new("--speed")
        {
            HelpName = "N",
            Description = "With --replay --window: N times the recorded pace (0.1 to 100) [default: 1]",
            CustomParser = ParseSpeed,
        };

        public readonly RootCommand Root = new("Timberhex: hire lumberjacks, merge them, chop the island's trees and sell the logs.");

        public Symbols()
        {
            // An option field missing from this list is unknown to the parser, and typing it would
            // be an error.
            foreach (var option in new Option[] { SaveDir, Seed, Headless, Seconds, Bot, Person, Keys, Report, Screenshot, Size, Level, Debug, Verbose, Uncapped, Record, Replay, Window, Speed })
                Root.Options.Add(option);
            // --version prints the game's own line rather than the raw assembly stamp.
            foreach (var option in Root.Options)
                if (option is VersionOption version) version.Action = new PrintVersion();
        }

        private sealed class PrintVersion : SynchronousCommandLineAction
        {
            public override int Invoke(ParseResult parseResult)
            {
                // Writes to the writer that Parse put in the InvocationConfiguration, not straight
                // to the console, so a caller can capture it.
                parseResult.InvocationConfiguration.Output.WriteLine($"timberhex {BuildVersion.Display}");
                return 0;
            }
        }

        private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

        // Said in plain words: the parser's own message names the .NET type it wanted.
        private static int? WholeNumber(ArgumentResult r, string option, string what, int least)
        {
            var text = Token(r);
            // Read as a long so that a number just outside int still parses and is then refused by
            // the range test: 2147483648 fails n <= int.MaxValue. AllowLeadingSign alone shuts out
            // spaces, decimal points and group separators.
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= least && n <= int.MaxValue)
                return (int)n;
            // The error joins result.Errors, where Parse picks it up and stops, so the null
            // returned after it is not taken for "not given".
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{option} must be {what} from {least} to {int.MaxValue} (got '{text}')."));
            return null;
        }

        private static double? ParseSeconds(ArgumentResult r)
        {
            var text = Token(r);
            // The invariant culture makes "2.5" mean the same on every machine. Exponents are
            // allowed, so 1e3 is 1000 seconds. NaN fails s >= 0, and infinity needs the IsFinite
            // test.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)) return s;
            r.AddError($"--seconds must be a number of seconds, 0 or more, such as 90 or 2.5 (got '{text}').");
            return null;
        }

        private static double? ParseSpeed(ArgumentResult r)
        {
            var text = Token(r);
            // The two bounds also shut out NaN and both infinities, so no IsFinite test is needed
            // here.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0.1 && s <= 100) return s;
            r.AddError($"--speed must be a number from 0.1 to 100, such as 2 or 0.5 (got '{text}').");
            return null;
        }

        private static ScreenSize ParseSize(ArgumentResult r)
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (ScreenSize.TryParse(text, out var size)) return size;
            r.AddError(string.Create(CultureInfo.InvariantCulture,
                $"--size must be WIDTHxHEIGHT in pixels, each 1 to {ScreenSize.MaximumSide}, e.g. 540x960 (got '{text}')."));
            // ScreenSize has to be returned even on failure; the error just added makes Parse stop
            // before this value is used.
            return ScreenSize.Default;
        }
    }
}

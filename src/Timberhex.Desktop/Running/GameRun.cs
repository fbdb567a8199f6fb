using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Recording;
using Timberhex.Desktop.Reporting;
using Timberhex.Desktop.Windowing;
using Timberhex.Game.Contracts;
using Timberhex.Game.Session;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Diagnostics;
using Timberhex.Platform.Events;
using Timberhex.Platform.Input;
using Timberhex.Platform.Saving;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Running;

/// <summary>
/// One run of the game, windowed or headless: the scene with the program's services, the authored game
/// built into it, the game seconds played, the quit hook, and the report at the end.
/// An exception that escapes the loop ends the run; it is recorded so the report still tells of it.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly RunOptions _options;
    private readonly FileLogSink? _logFile;
    private readonly List<SceneError> _fatal = new();
    private bool _quitSent;
    private bool _stallReported;
    private readonly System.Diagnostics.Stopwatch _wall = System.Diagnostics.Stopwatch.StartNew();

    public GameRun(RunOptions options, IPointerInput pointer, IKeyboardInput keyboard, FixedScreen screen, ISoundEffects? sound = null,
        IWindowControl? window = null, IGamepadInput? gamepad = null)
    {
        _options = options;
        var log = new DebugLog();
        try
        {
            _logFile = new FileLogSink(options.SaveFolder, verbose: options.Debug || options.Verbose);
            log.Sink = _logFile.Write;
        }
        catch (IOException) { /* a log we cannot open must not stop the game */ }
        catch (UnauthorizedAccessException) { }

        Screen = screen;
        Services = new SceneServices
        {
            Log = log,
            Pointer = pointer,
            Keyboard = keyboard,
            Gamepad = gamepad ?? new ScriptedGamepad(),
            Screen = screen,
            // A desktop has nothing to vibrate; a record of every pattern would only grow for as long as the game runs.
            Haptics = new NoHaptics(),
            Sound = sound ?? new SilentSoundEffects(),
            Window = window ?? new HeadlessWindowControl(),
            Analytics = new JsonlAnalytics(options.SaveFolder, log),
            IsAuthoring = options.Debug,
        };
        Scene = new Scene(Services, options.Seed) { CatchErrors = true };
        log.Info($"timberhex starting: seed {options.Seed}{(options.SeedFromClock ? " (from the clock)" : "")}, " +
                 $"{(options.Headless ? "headless" : "windowed")} {options.Size}, save folder {options.SaveFolder}, version {BuildVersion.Display}");
    }

    public Scene Scene { get; }
    public SceneServices Services { get; }
    public FixedScreen Screen { get; }
    public GameSession? Session { get; private set; }

    /// <summary>The tuned values the game is built from, when set before <see cref="Start"/>; null: the data files shipped with the program.</summary>
    public GameData? Data { get; init; }

    /// <summary>Writes the run as it goes (--record), when set before <see cref="Start"/>.</summary>
    public RunRecorder? Recorder { get; set; }

    /// <summary>A replay recorded again ends for the reason its recording did (set before <see cref="Quit"/>).</summary>
    public EndReason? RecordedEnd { get; set; }

    /// <summary>Game seconds played so far (the sum of the frames' game times).</summary>
    public double GameSeconds { get; private set; }

    private int _stopSignal;

    /// <summary>
    /// Asks the loop to end after its current frame, as closing the window does (any thread). True the first
    /// time; false once a stop is already under way.
    /// </summary>
    public bool RequestStop(System.Runtime.InteropServices.PosixSignal signal) =>
        Interlocked.CompareExchange(ref _stopSignal, (int)signal, 0) == 0;

    /// <summary>True once a signal asked the run to end.</summary>
    public bool StopRequested => Volatile.Read(ref _stopSignal) != 0;

    /// <summary>The signal that ended the run, if one did.</summary>
    public System.Runtime.InteropServices.PosixSignal? StopSignal =>
        Volatile.Read(ref _stopSignal) is var s and not 0 ? (System.Runtime.InteropServices.PosixSignal)s : null;

    /// <summary>True once an exception escaped the loop: the run must end.</summary>
    public bool Failed => _fatal.Count > 0;

    /// <summary>True once the game asked to quit (the pause panel's Quit): the run ends as a closed window does.</summary>
    public bool QuitRequested => Services.Window.QuitRequested;

    /// <summary>True when --seconds is given and that much game time has been played.</summary>
    public bool TimeIsUp => _options.Seconds is { } s && GameSeconds >= s - 1e-6;

    /// <summary>
    /// True when --seconds is given but real time has run far past it (ten times it, plus a minute):
    /// a game that stopped its clock (time scale 0) would otherwise never reach the end.
    /// </summary>
    public bool StalledPastTheEnd
    {
        get
        {
            if (_options.Seconds is not { } s || Scene.Time.RealTime < s * 10 + 60) return false;
            if (!_stallReported)
            {
                _stallReported = true;
                Services.Log.Warning($"run stopped after {Scene.Time.RealTime:F1} s of real time: game time stood at {GameSeconds:F3} s of the {s} asked");
            }
            return true;
        }
    }

    /// <summary>Told of what the player must know even when the log cannot be written (a save folder that cannot be read).</summary>
    public Action<string>? Notice { get; set; }

    /// <summary>Builds the authored game into the scene.</summary>
    public void Start()
    {
        Recorder?.Begin(new StartEnvironment(new ScreenSize(Screen.Width, Screen.Height), Services.Window.IsFullscreen, Services.Sound.Muted, Services.Sound.Volume));
        Guard(() =>
        {
            Session = GameBootstrap.Create(Scene, new GameOptions
            {
                Seed = _options.Seed,
                SaveFolder = _options.SaveFolder,
                Bot = _options.Bot,
                Person = _options.Person,
                Keys = _options.Keys,
                LevelOverride = _options.LevelOverride,
                Debug = _options.Debug,
                Data = Data,
            });
        }, "program: game start-up");
        if (Scene.SaveStore.HeldBack is { } why)
            Notice?.Invoke($"timberhex: {why}; playing on without saving, so that it is not written over (let the game read its folder and start again).");
    }

    /// <summary>One frame of the loop with the given real frame time.</summary>
    public void Frame(float realDeltaSeconds, Action? draw)
    {
        if (Failed) return;
        Recorder?.BeforeFrame(Screen.Width, Screen.Height, Services.Window.IsFullscreen);
        try { Scene.RunFrame(realDeltaSeconds, draw); }
        catch (Exception e)
        {
            Fail(e, $"program: frame {Scene.Time.FrameCount}");
            Recorder?.AfterFrame(Scene, realDeltaSeconds, failed: true);
            return;
        }
        GameSeconds += Scene.Time.DeltaTime;
        Recorder?.AfterFrame(Scene, realDeltaSeconds, failed: false);
        if (Services.Window.TakeBugReport()) WriteBugReport("The player asked for it from the pause panel.");
    }

    /// <summary>Writes a bug report (the recording so far, the log, the report now) into the save folder; its path, or null.</summary>
    public string? WriteBugReport(string why, RunReport? report = null)
    {
        var path = BugReport.Write(_options.SaveFolder, Recorder, report ?? Report(_wall.Elapsed.TotalSeconds), why, Services.Log);
        if (path is not null) Services.Window.BugReportWritten(path);
        return path;
    }

    /// <summary>Tells the game that the window became, or stopped being, the one the player looks at (pause and focus hooks).</summary>
    public void Activate(bool active)
    {
        Recorder?.Activation(active);
        if (active)
        {
            Guard(() => Scene.SendApplicationPause(false), "program: resume");
            Guard(() => Scene.SendApplicationFocus(true), "program: focus");
        }
        else
        {
            Guard(() => Scene.SendApplicationPause(true), "program: pause");
            Guard(() => Scene.SendApplicationFocus(false), "program: focus lost");
        }
    }

    /// <summary>Sends the quit hook once, which also saves at once.</summary>
    public void Quit()
    {
        if (_quitSent) return;
        _quitSent = true;
        Recorder?.End(Failed ? EndReason.Error : RecordedEnd is { } recorded ? recorded : StopRequested ? EndReason.Signal : TimeIsUp ? EndReason.TimeUp : EndReason.Closed, Scene);
        Guard(Scene.SendApplicationQuit, "program: quit");
    }

    /// <summary>Records an exception that escaped the loop; the run ends on it.</summary>
    public void Fail(Exception e, string where)
    {
        _fatal.Add(new SceneError(e.GetType().FullName ?? e.GetType().Name, e.Message, where));
        Services.Log.Error($"{where}: unhandled {e}");
    }

    public void Guard(Action action, string where)
    {
        try { action(); }
        catch (Exception e) { Fail(e, where); }
    }

    public RunReport Report(double wallSeconds)
    {
        GameStats stats;
        try { stats = Session?.Stats() ?? new GameStats(); }
        catch (Exception e)
        {
            Fail(e, "program: reading the game's stats");
            stats = new GameStats();
        }
        var errors = new List<SceneError>(Scene.Errors);
        errors.AddRange(_fatal);
        return new RunReport
        {
            Seed = _options.Seed,
            SimulatedSeconds = Math.Round(GameSeconds, 3),
            WallSeconds = Math.Round(wallSeconds, 3),
            Frames = Scene.Time.FrameCount,
            FixedSteps = Scene.Time.FixedStepCount,
            Game = stats,
            Events = RunReport.SortedEvents(Scene.Events.SentCounts),
            Errors = errors,
            FilesWritten = Scene.SaveStore.WriteCount,
            SavesFailed = Scene.SaveStore.FailedWriteCount,
        };
    }

    public void Dispose()
    {
        try { Scene.Dispose(); }
        finally
        {
            Services.Log.Sink = null;
            _logFile?.Dispose();
        }
    }
}

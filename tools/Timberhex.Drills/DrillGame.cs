using Timberhex.Game.Authoring;
using Timberhex.Game.Contracts;
using Timberhex.Game.Session;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Drills;

/// <summary>
/// The whole game, headless, on the simulated clock and a scripted finger, over a save folder; with
/// <c>recordTo</c>, each <see cref="Frame"/> is recorded as the program's --record would, for its --replay.
/// </summary>
internal sealed class DrillGame : IDisposable
{
    private readonly Desktop.Recording.RunRecorder? _recorder;

    public DrillGame(string saveFolder, int seed, bool bot, int levelOverride = -1, string? recordTo = null)
    {
        Pointer = new ScriptedPointer();
        Scene = new Scene(new SceneServices
        {
            Pointer = Pointer,
            Keyboard = new ScriptedKeyboard(),
            Screen = new FixedScreen(540, 960),
            Window = new HeadlessWindowControl(),
        }, seed)
        { CatchErrors = true };
        if (recordTo is not null)
        {
            // The start files as the game is about to find them, and the options a headless program run would have.
            var options = new Desktop.CommandLine.RunOptions { SaveFolder = saveFolder, Seed = seed, Bot = bot, LevelOverride = levelOverride, Headless = true };
            _recorder = Desktop.Recording.RunRecorder.Create(recordTo,
                Desktop.Recording.RecordingHeaders.For(options, Desktop.Recording.RunRecorder.ReadStartFiles(saveFolder, Scene.Log)), Scene.Log);
            _recorder.Begin(new Desktop.Recording.StartEnvironment(options.Size, false, false, 1f));
        }
        Session = GameBootstrap.Create(Scene, new GameOptions { Seed = seed, SaveFolder = saveFolder, Bot = bot, LevelOverride = levelOverride });
        Clock = new SimulatedClock(Scene);
    }

    /// <summary>One frame of the clock, recorded when the game is.</summary>
    public void Frame()
    {
        _recorder?.BeforeFrame(540, 960, fullscreen: false);
        Clock.Frame();
        _recorder?.AfterFrame(Scene, Clock.FrameTime, failed: false);
    }

    public Scene Scene { get; }
    public GameSession Session { get; }
    public AuthoredScene World => Session.World;
    public SimulatedClock Clock { get; }
    public ScriptedPointer Pointer { get; }

    public void Dispose()
    {
        if (_recorder is not null)
        {
            _recorder.End(Desktop.Recording.EndReason.Closed, Scene);
            _recorder.Dispose();
        }
        Scene.Dispose();
    }
}

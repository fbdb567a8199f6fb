using Timberhex.Game.Authoring;
using Timberhex.Game.Authoring.Tuning;
using Timberhex.Game.Session;
using Timberhex.Platform.Events;
using Timberhex.Platform.Input;
using Timberhex.Platform.Timing;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>
/// The whole authored game in a headless scene on the simulated clock, with a journal of every event sent.
/// With <c>screens: false</c> the interface does not ask for the first level, so a test sends "LoadLevel" itself.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    private readonly string? _folder;

    public GameFixture(bool screens = true, string? saveFolder = null, int levelOverride = -1, bool useTempFolder = false, int seed = 7, bool debug = false, IScreen? screen = null, bool bot = false, GameData? data = null)
    {
        if (useTempFolder)
        {
            _folder = Path.Combine(Path.GetTempPath(), "timberhex-tests-" + Guid.NewGuid().ToString("N"));
            saveFolder = _folder;
        }
        SaveFolder = saveFolder;
        Pointer = new ScriptedPointer();
        Keyboard = new ScriptedKeyboard();
        Analytics = new RecordingAnalytics();
        Sound = new RecordingSoundEffects();
        Window = new HeadlessWindowControl();
        Scene = new Scene(new SceneServices { Pointer = Pointer, Keyboard = Keyboard, Analytics = Analytics, Sound = Sound, Window = Window, IsAuthoring = debug, Screen = screen ?? new FixedScreen(540, 960) }, seed);
        Journal = new EventJournal(Scene);
        Session = GameBootstrap.Create(Scene, new GameOptions { Seed = seed, SaveFolder = saveFolder, LevelOverride = levelOverride, Debug = debug, Bot = bot, Data = data });
        if (!screens) World.Screens.SceneObject.SetActive(false);
        Clock = new SimulatedClock(Scene);
    }

    public Scene Scene { get; }
    public GameSession Session { get; }
    public AuthoredScene World => Session.World;
    public SimulatedClock Clock { get; }
    public ScriptedPointer Pointer { get; }
    public ScriptedKeyboard Keyboard { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingSoundEffects Sound { get; }
    public HeadlessWindowControl Window { get; }
    public string? SaveFolder { get; }
    public EventJournal Journal { get; }

    public int Count(string name) => Journal.CountOf(name);
    public EventJournal.Sent First(string name) => Journal.First(name);
    public void Send(string name) => Scene.Events.Send(name);

    /// <summary>Presses the key (down and up before the next frame) and runs that frame.</summary>
    public void Press(Key key)
    {
        Keyboard.Press(key);
        Clock.Frame();
    }

    /// <summary>Runs frames until the event has been sent (at most <paramref name="seconds"/>).</summary>
    public void RunUntil(string name, double seconds = 10) =>
        Assert.True(Clock.RunUntil(() => Count(name) > 0, seconds), $"\"{name}\" was not sent within {seconds} s");

    public void Dispose()
    {
        Scene.Dispose();
        if (_folder is not null && Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}

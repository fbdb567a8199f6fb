using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Session;
using Timberhex.Platform.Events;
using Timberhex.Platform.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>
/// The game, or as much of it as <see cref="TestGameOptions.Parts"/> asks for, in a headless scene on the simulated
/// clock: a scripted pointer and keyboard, recording analytics and sound, and a journal of every event sent.
/// </summary>
internal sealed class TestGame : IDisposable
{
    private readonly string? _tempFolder;
    private readonly Camera? _camera;
    private readonly GameManager? _manager;
    private readonly TestTrees? _trees;
    private readonly TestIndicators? _indicators;
    private readonly GameSession? _session;
    private readonly AuthoredScene? _world;
    private readonly HexGridSpawner? _spawner;

    public TestGame() : this(new TestGameOptions()) { }

    public TestGame(TestGameOptions options)
    {
        Options = options;
        SaveFolder = options.SaveFolder;
        if (options.TempSaveFolder)
        {
            _tempFolder = Path.Combine(Path.GetTempPath(), "timberhex-tests-" + Guid.NewGuid().ToString("N"));
            SaveFolder = _tempFolder;
        }
        Pointer = new ScriptedPointer();
        Keyboard = new ScriptedKeyboard();
        Pad = new ScriptedGamepad();
        Analytics = new RecordingAnalytics();
        Sound = new RecordingSoundEffects();
        Window = new HeadlessWindowControl();
        var services = new SceneServices { Pointer = Pointer, Keyboard = Keyboard, Gamepad = Pad, Analytics = Analytics, Sound = Sound, Window = Window, IsAuthoring = options.Debug, Screen = options.Screen };
        Scene = new Scene(services, options.Seed);
        var gameOptions = new GameOptions { Seed = options.Seed, SaveFolder = SaveFolder, LevelOverride = options.LevelOverride, Debug = options.Debug, Bot = options.Bot, Person = options.Person, Keys = options.Keys, Data = options.Data };

        switch (options.Parts)
        {
            case TestParts.Trees:
                Clock = new SimulatedClock(Scene, options.FrameTime);
                _trees = new TestTrees(this);
                Journal = new EventJournal(Scene);
                break;

            case TestParts.Board:
            case TestParts.Field:
                Journal = new EventJournal(Scene);
                _world = new AuthoredScene(Scene, gameOptions);
                World.TileTemplate = BoardAuthoring.TileTemplate(World);
                _spawner = BoardAuthoring.Spawner(World);
                if (options.Lattice is { } lattice) Spawner._hexGrid = lattice;
                if (options.BoardRadius is { } radius) Spawner.SpawnRadius = radius;
                if (options.Parts == TestParts.Field) (_camera, _manager) = BuildField();
                Clock = new SimulatedClock(Scene, options.FrameTime);
                break;

            case TestParts.Authored:
                _world = GameSceneBuilder.Build(Scene, gameOptions);
                _spawner = World.HexGridSpawner;
                // The scene's own shop would claim tiles: tests put shops where they need them.
                World.SceneShop?.SetActive(false);
                // No level is loaded: the board, trees and crew are the test's own.
                World.Screens.SceneObject.SetActive(false);
                if (!options.LevelRules) World.GameManager.SceneObject.SetActive(false);
                if (options.SetUpIndicators) _indicators = new TestIndicators(this);
                Clock = new SimulatedClock(Scene, options.FrameTime);
                if (options.BoardRadius is { } generated)
                {
                    Spawner.SpawnRadius = generated;
                    Spawner.SpawnHexTiles();
                }
                // Past the first frame with the journal empty: a test sees only what it sets off.
                Journal = new EventJournal(Scene);
                Clock.Frame();
                Journal.Clear();
                break;

            case TestParts.Game:
                Journal = new EventJournal(Scene);
                _session = GameBootstrap.Create(Scene, gameOptions);
                _world = Session.World;
                _spawner = World.HexGridSpawner;
                if (!options.Screens) World.Screens.SceneObject.SetActive(false);
                Clock = new SimulatedClock(Scene, options.FrameTime);
                break;

            default:
                throw new ArgumentOutOfRangeException(nameof(options), options.Parts, "no such test parts");
        }
    }

    public TestGameOptions Options { get; }
    public Scene Scene { get; }
    public SimulatedClock Clock { get; }
    public EventJournal Journal { get; }
    public ScriptedPointer Pointer { get; }
    public ScriptedKeyboard Keyboard { get; }
    /// <summary>The gamepad, unplugged until a test connects it.</summary>
    public ScriptedGamepad Pad { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingSoundEffects Sound { get; }
    public HeadlessWindowControl Window { get; }
    public string? SaveFolder { get; }

    /// <summary>The session the program would run (whole game only).</summary>
    public GameSession Session => _session ?? throw Missing("the session", TestParts.Game);

    /// <summary>The authored scene's parts (every part but hand-made trees).</summary>
    public AuthoredScene World => _world ?? throw Missing("the authored scene", TestParts.Board);

    public HexGridSpawner Spawner => _spawner ?? throw Missing("a board", TestParts.Board);
    public GameManager Manager => _manager ?? World.GameManager;
    public Camera Camera => _camera ?? World.Camera;
    public HiringHandler Hiring => World.HiringHandler;
    public IReadOnlyList<LumberjackClass> Classes => World.LumberjackClasses;
    public TestTrees Trees => _trees ?? throw Missing("hand-made trees", TestParts.Trees);
    public TestIndicators Indicators => _indicators ?? throw new InvalidOperationException("This test game was built without SetUpIndicators.");

    /// <summary>How many times the event was sent, only with this payload when one is given.</summary>
    public int Count(string name, object? payload = null)
    {
        var n = 0;
        foreach (var e in Journal)
            if (e.Name == name && (payload is null || ReferenceEquals(e.Payload, payload))) n++;
        return n;
    }

    public EventJournal.Sent First(string name) => Journal.First(name);
    public void Send(string name) => Scene.Events.Send(name);
    public void Run(double seconds) => Clock.Run(seconds);

    /// <summary>Presses the key (down and up before the next frame) and runs that frame.</summary>
    public void Press(Key key)
    {
        Keyboard.Press(key);
        Clock.Frame();
    }

    /// <summary>Taps the screen at <paramref name="at"/> and runs two frames: the tap's and the one that answers it.</summary>
    public void Tap(Vector2 at)
    {
        Pointer.Tap(at);
        Clock.Frames(2);
    }

    /// <summary>Runs frames until the event has been sent (at most <paramref name="seconds"/>).</summary>
    public void RunUntil(string name, double seconds = 10) =>
        Assert.True(Clock.RunUntil(() => Count(name) > 0, seconds), $"\"{name}\" was not sent within {seconds} s");

    public List<Tile> Tiles()
    {
        var all = new List<Tile>();
        foreach (var row in Spawner.HexTiles) all.AddRange(row);
        return all;
    }

    public Tile TileNearest(Vector3 point) => Tiles().MinBy(t => Vector3.Distance(t.Transform.Position, point))!;

    /// <summary>The board tile whose centre is nearest to (x, 0, z).</summary>
    public Tile TileNearest(float x, float z) => TileNearest(new Vector3(x, 0f, z));

    /// <summary>The tile about <paramref name="distance"/> from the board's middle, in the direction of <paramref name="angleDegrees"/> (0 is +z, 90 is +x).</summary>
    public Tile TileAround(float distance, float angleDegrees = 0f)
    {
        var a = angleDegrees * MathF.PI / 180f;
        return TileNearest(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * distance);
    }

    /// <summary>Where a world point is seen on the screen, in pixels.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public Vector2 ScreenOf(Tile tile) => ScreenOf(tile.Transform.Position);

    public void Dispose()
    {
        Scene.Dispose();
        if (_tempFolder is not null && Directory.Exists(_tempFolder)) Directory.Delete(_tempFolder, recursive: true);
    }

    private (Camera, GameManager) BuildField()
    {
        Spawner!.SpawnHexTiles();

        var cameraObject = new SceneObject(Scene, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 30f, 0f);
        cameraObject.Transform.Rotation = MathUtil.FromEuler(90f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();

        var managerObject = new SceneObject(Scene, "Game Manager", active: false);
        var manager = managerObject.AddComponent<GameManager>();
        manager._hexGridSpawner = Spawner;
        manager._totalMoney = World.TotalMoney;
        manager._hireLevel = World.HireLevel;
        managerObject.SetActive(true);
        return (camera, manager);
    }

    private InvalidOperationException Missing(string what, TestParts from) =>
        new($"This test game was built with {Options.Parts}: {what} needs {from} or more.");
}

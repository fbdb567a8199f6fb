using System.Globalization;
using Timberhex.Game.Authoring;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.Session;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Events;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Balance;

/// <summary>
/// One seed's game from the first level, headless, with the bot playing through the pointer, until the asked
/// number of levels is completed or a level runs past the cap. Runs on the calling thread from start to end
/// (the game's singletons are per thread); the tool runs each seed on the main thread of a process of its own,
/// as the program does.
/// </summary>
internal sealed class SeedRun
{
    private const float FrameTime = 1f / 60f;
    // The screen a headless run of the program has: a replay of the recording plays on the same one.
    private const int Width = 540;
    private const int Height = 960;

    private readonly int _seed;
    private readonly int _levels;
    private readonly double _cap;
    private readonly GameData _data;
    private readonly bool _person;
    private readonly Action<LevelRow> _levelDone;

    // What the crew did last: the longest stretch of a level without it is the bot's longest stall.
    private double _lastUseful;
    private double _longestQuiet;

    /// <summary>With a recording asked for: the game from its start to the end of level <c>Level</c> (counted from 1, as the rows do) goes to <c>File</c>.</summary>
    public (int Level, string File)? Record { get; init; }

    /// <summary>Where the recording went, once it is whole.</summary>
    public string? Recorded { get; private set; }

    public SeedRun(int seed, int levels, double capSeconds, GameData data, bool person, Action<LevelRow> levelDone)
    {
        _person = person;
        _seed = seed;
        _levels = levels;
        _cap = capSeconds;
        _data = data;
        _levelDone = levelDone;
    }

    public List<LevelRow> Rows { get; } = new();

    /// <summary>What the board looked like when a level got stuck, or null.</summary>
    public string? Stuck { get; private set; }

    /// <summary>The recorder of the asked recording: the header a headless bot run of the program with this seed would write.</summary>
    private Timberhex.Desktop.Recording.RunRecorder? StartRecording(Scene scene)
    {
        if (Record is not { } asked) return null;
        var options = new Timberhex.Desktop.CommandLine.RunOptions { SaveFolder = "", Seed = _seed, Bot = true, Person = _person, Headless = true };
        var recorder = Timberhex.Desktop.Recording.RunRecorder.Create(asked.File, Timberhex.Desktop.Recording.RecordingHeaders.For(options, []), scene.Log);
        recorder.Begin(new Timberhex.Desktop.Recording.StartEnvironment(new Timberhex.Desktop.Windowing.ScreenSize(Width, Height), false, false, 1f));
        return recorder;
    }

    private static string Describe(AuthoredScene world)
    {
        var manager = world.GameManager;
        var b = new System.Text.StringBuilder();
        var standing = 0;
        foreach (var tree in world.TreeSpawner.Trees)
            if (tree.IsPresent() && !tree.IsCompletelyDestroyed) standing++;
        b.Append(CultureInfo.InvariantCulture, $"active {manager.GameActive}, money {world.TotalMoney.Value}, trees standing {standing}, free tiles {world.HexGridSpawner.GetUnoccupiedTiles().Count}, crew:");
        foreach (var unit in world.HiringHandler.Lumberjacks)
        {
            if (!unit.IsPresent()) continue;
            var p = unit.Transform.Position;
            b.Append(CultureInfo.InvariantCulture, $" [class {unit.LumberjackClass.level} logs {unit.LogCount}/{unit.LumberjackClass.stats.maxCapacity} at {p.X:0.#},{p.Z:0.#} tile {Timberhex.Game.Board.Tile.GetTile(unit) is not null} chop {unit.IsChopping} sell {unit.IsSelling} forced {unit.IsForcedToSell}]");
        }
        return b.ToString();
    }

    public void Run()
    {
        var services = new SceneServices { Pointer = new ScriptedPointer(), Keyboard = new ScriptedKeyboard(), Screen = new FixedScreen(540, 960) };
        using var scene = new Scene(services, _seed) { CatchErrors = true };
        var session = GameBootstrap.Create(scene, new GameOptions { Seed = _seed, Bot = true, Person = _person, Data = _data });
        var recorder = session.World.LevelRecorder;
        scene.Events.Subscribe(e => Watch(scene, e));
        using var digest = StateDigest.FromEnvironment(scene.Log);
        var recording = StartRecording(scene);

        var errorsBefore = 0;
        var levelStart = 0.0;
        while (Rows.Count < _levels)
        {
            recording?.BeforeFrame(Width, Height, fullscreen: false);
            scene.RunFrame(FrameTime);
            recording?.AfterFrame(scene, FrameTime, failed: false);
            digest?.AfterFrame(scene);
            var now = scene.Time.Time;
            if (recorder.Levels.Count > Rows.Count)
            {
                var r = recorder.Levels[Rows.Count];
                var errors = scene.Errors.Count - errorsBefore;
                errorsBefore = scene.Errors.Count;
                Rows.Add(new LevelRow(r.LevelIndex + 1, _seed, r.Seconds, r.Hires, r.Merges, r.TopClass, r.CoinsEarned, r.LogsSold,
                    errors, Math.Max(_longestQuiet, now - _lastUseful), Finished: true, r.MoneyAtStart, r.MoneyAtEnd, r.HireOpenShare, r.UpgradesOwned, r.Stars));
                levelStart = now;
                _longestQuiet = 0;
                _lastUseful = now;
                _levelDone(Rows[^1]);
                if (recording is not null && Record is { } asked && Rows[^1].Level >= asked.Level)
                {
                    recording.End(Timberhex.Desktop.Recording.EndReason.Closed, scene);
                    recording.Dispose();
                    recording = null;
                    Recorded = asked.File;
                }
                continue;
            }
            if (now - levelStart > _cap)
            {
                // Stuck: the row says how far it got and the seed stops here; the note says what the board looked like.
                Stuck = Describe(session.World);
                Rows.Add(new LevelRow(session.World.GameManager.CurrentLevelIndex + 1, _seed, now - levelStart, 0, 0, -1, 0, 0,
                    scene.Errors.Count - errorsBefore, Math.Max(_longestQuiet, now - _lastUseful), Finished: false));
                _levelDone(Rows[^1]);
                break;
            }
        }
        // A seed that stopped (stuck, or its levels done) before the asked level: the recording ends where it did.
        if (recording is not null)
        {
            recording.End(Timberhex.Desktop.Recording.EndReason.Closed, scene);
            recording.Dispose();
            Recorded = Record!.Value.File;
        }
    }

    private void Watch(Scene scene, GameEvent e)
    {
        switch (e.Name)
        {
            case GameEvents.TreePartCollected:
            case GameEvents.TreePartSold:
            case GameEvents.LumberjackCreated:
            case GameEvents.LumberjacksMerged:
            case GameEvents.LoadingComplete:
                var now = scene.Time.Time;
                _longestQuiet = Math.Max(_longestQuiet, now - _lastUseful);
                _lastUseful = now;
                break;
        }
    }
}

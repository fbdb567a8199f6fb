using System.Numerics;
using Timberhex.Game.Autoplay;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Drills;

/// <summary>
/// The monkey: seeded random pointer input (taps, holds, drags of lumberjacks onto tiles, onto each other and onto
/// the shop, presses of HIRE, Next and Start) in phases between phases of the bot, over many levels, with the
/// game's invariants checked every few frames: money never negative; each lumberjack on exactly one tile and no
/// two on one; logs within capacity; a level completes only when its forest is gone; the level sequence has no
/// gap or repeat. A state in between (a drop under way, a merge) is allowed for a moment; one that lasts is a fault.
/// </summary>
internal sealed class Monkey
{
    /// <summary>Frames between two checks, and checks an odd state may last before it counts.</summary>
    private const int CheckEvery = 5;
    private const int Patience = 12;

    private readonly DrillGame _game;
    private readonly Random _random;
    private readonly List<string> _faults = new();
    private readonly Dictionary<string, int> _odd = new();
    private readonly List<LumberjackController> _units = new();
    private AutoPlayer? _bot;
    private int _lastLevel = -1;
    private bool _completedSinceLoad;
    private int _completions;
    private long _events;
    // The gesture under way: frames left, where it goes.
    private int _gestureFrames;
    private Func<Vector2>? _gestureTo;

    public Monkey(DrillGame game, int seed)
    {
        _game = game;
        _random = new Random(seed);
        game.Scene.Events.Subscribe(e =>
        {
            if (e.Name == GameEvents.LevelComplete) OnComplete();
            else if (e.Name == GameEvents.LoadingComplete) OnLoaded();
        });
    }

    public long Events => _events;
    public int Completions => _completions;
    public IReadOnlyList<string> Faults => _faults;

    public static int Run(long events, int levels, int seed, Action<string> print)
    {
        var folder = Directory.CreateTempSubdirectory("timberhex-monkey-").FullName;
        try
        {
            // Recorded beside the save folder: a run with a fault keeps its recording, to be replayed with the program's --replay.
            var recording = Path.Combine(Path.GetTempPath(), $"timberhex-monkey-{seed}-{Guid.NewGuid():N}.thxrec");
            int faults, result;
            using (var game = new DrillGame(folder, seed, bot: true, recordTo: recording))
            {
                var monkey = new Monkey(game, seed);
                var (frames, seconds) = monkey.Play(events, levels, maxGameSeconds: Math.Max(3600, events / 10.0), print);
                foreach (var f in monkey.Faults.Take(40)) print("  fault: " + f);
                var reached = monkey.Events >= events && monkey.Completions >= levels;
                print($"monkey: {monkey.Events} random pointer events over {monkey.Completions} completed levels (level {game.World.GameManager.CurrentLevelIndex}), "
                    + $"{frames} frames, {seconds:F0} game seconds, {monkey.Faults.Count} invariant breaks{(reached ? "" : ", stopped before the goal")}");
                faults = monkey.Faults.Count;
                result = faults + (reached ? 0 : 1);
            }
            if (faults > 0) print($"  the run is recorded in {recording} (replay it with --replay)");
            else File.Delete(recording);
            return result;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Plays until <paramref name="events"/> random events and <paramref name="levels"/> completed levels (or the game-time cap).</summary>
    public (long Frames, double GameSeconds) Play(long events, int levels, double maxGameSeconds, Action<string>? print = null)
    {
        var scene = _game.Scene;
        _bot = scene.FindFirst<AutoPlayer>();
        long frames = 0;
        var botPhase = true;
        var phaseLeft = 0;
        var nextReport = 60.0;
        while ((_events < events || _completions < levels) && scene.Time.Time < maxGameSeconds)
        {
            if (phaseLeft-- <= 0)
            {
                botPhase = !botPhase;
                // Bot phases carry the game from level to level; the monkey's phases try everything in between.
                phaseLeft = botPhase ? 300 + _random.Next(900) : 120 + _random.Next(600);
                if (_bot is not null) _bot.Enabled = botPhase;
                if (botPhase) EndGesture();
            }
            if (!botPhase) Act();
            _game.Frame();
            frames++;
            if (frames % CheckEvery == 0) Check();
            if (scene.Errors.Count > 0)
            {
                foreach (var e in scene.Errors) _faults.Add($"error at {scene.Time.Time:F1} s: {e.Type}: {e.Message} ({e.Where})");
                break;
            }
            if (print is not null && scene.Time.Time >= nextReport)
            {
                nextReport += 600;
                print($"monkey: {scene.Time.Time:F0} game s, {_events} events, {_completions} levels, {_faults.Count} breaks");
            }
        }
        return (frames, scene.Time.Time);
    }

    /// <summary>Runs <paramref name="seconds"/> of game time with the invariants checked and no input of its own.</summary>
    public void Watch(double seconds)
    {
        var end = _game.Scene.Time.Time + seconds;
        long frames = 0;
        while (_game.Scene.Time.Time < end)
        {
            _game.Frame();
            if (++frames % CheckEvery == 0) Check();
        }
    }

    // ----- the random finger -----

    private void Act()
    {
        var finger = _game.Pointer;
        if (_gestureFrames > 0)
        {
            _gestureFrames--;
            var to = _gestureTo?.Invoke() ?? RandomPoint();
            if (_gestureFrames == 0) finger.Release(to);
            else finger.Move(to + new Vector2(_random.Next(-3, 4), _random.Next(-3, 4)));
            _events++;
            return;
        }
        if (_random.Next(4) == 0) return; // a moment without a finger
        var camera = _game.Scene.MainCamera();
        switch (_random.Next(10))
        {
            case 0:
            case 1:
                finger.Tap(RandomPoint());
                break;
            case 2:
                Begin(RandomPoint(), RandomPoint, 5 + _random.Next(60));
                break;
            case 3:
            case 4:
            case 5:
                {
                    // A lumberjack dragged onto a tile, another lumberjack or the shop.
                    var unit = RandomUnit();
                    if (unit is null || camera is null) goto case 0;
                    var from = Screen(camera, unit.Rigidbody.Transform.Position + new Vector3(0, 0.5f, 0));
                    Func<Vector2> to = _random.Next(3) switch
                    {
                        0 when RandomUnit() is { } other => () => Screen(camera, other.Transform.Position),
                        1 when _game.World.SceneShop is { } shop => () => Screen(camera, shop.Transform.Position + new Vector3(_random.Next(-1, 2), 0, _random.Next(-1, 2))),
                        _ when RandomTile() is { } tile => () => Screen(camera, tile.Transform.Position),
                        _ => RandomPoint,
                    };
                    Begin(from, to, 6 + _random.Next(30));
                    break;
                }
            case 6:
            case 7:
                if (_game.Scene.FindFirst<UpgradeView>() is { } hire && hire.GetComponentInChildren<Platform.UI.Button>() is { RectTransform: { } rect })
                    finger.Tap(rect.ScreenRect.Center);
                break;
            default:
                {
                    var screens = _game.World.Screens;
                    var button = screens.IsCompleteShown ? screens.NextButton : screens.MainButton;
                    if (button?.RectTransform is { } panel) finger.Tap(panel.ScreenRect.Center + new Vector2(_random.Next(-20, 21), _random.Next(-10, 11)));
                    else goto case 0;
                    break;
                }
        }
        _events++;
    }

    private void Begin(Vector2 from, Func<Vector2> to, int frames)
    {
        _game.Pointer.Press(from);
        _gestureTo = to;
        _gestureFrames = frames;
    }

    private void EndGesture()
    {
        if (_gestureFrames <= 0) return;
        _game.Pointer.Release(_gestureTo?.Invoke() ?? RandomPoint());
        _gestureFrames = 0;
        _events++;
    }

    private Vector2 RandomPoint()
    {
        var screen = _game.Scene.Services.Screen;
        return new Vector2(_random.Next(-10, screen.Width + 10), _random.Next(-10, screen.Height + 10));
    }

    private LumberjackController? RandomUnit()
    {
        _units.Clear();
        _game.Scene.FindAll(results: _units);
        return _units.Count == 0 ? null : _units[_random.Next(_units.Count)];
    }

    private Tile? RandomTile()
    {
        var rows = _game.World.HexGridSpawner.HexTiles;
        if (rows.Count == 0) return null;
        var row = rows[_random.Next(rows.Count)];
        return row.Count == 0 ? null : row[_random.Next(row.Count)];
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // ----- the invariants -----

    private void Check()
    {
        var world = _game.World;
        var now = _game.Scene.Time.Time;
        if (world.TotalMoney.Value < 0) _faults.Add($"{now:F1} s: money {world.TotalMoney.Value}");

        var dragged = _game.Scene.FindFirst<DragInputHandler>()?.CurrentDraggable;
        var holders = new Dictionary<LumberjackController, int>();
        foreach (var row in world.HexGridSpawner.HexTiles)
            foreach (var tile in row)
                if (tile.IsPresent() && tile.OccupyingObject is LumberjackController held)
                    holders[held] = holders.GetValueOrDefault(held) + 1;
        var seen = new HashSet<string>();
        var onTile = new Dictionary<Tile, LumberjackController>();
        _units.Clear();
        _game.Scene.FindAll(results: _units);
        foreach (var unit in _units)
        {
            var cap = unit.LumberjackClass.stats.maxCapacity;
            // A merge of two full lumberjacks carries both loads on: twice the capacity is the most a back can hold.
            if (unit.LogCount > 2 * cap) Odd(seen, $"a lumberjack carries {unit.LogCount} logs, its capacity is {cap}");
            if (ReferenceEquals(dragged, unit) || unit.IsDropping) continue;
            var count = holders.GetValueOrDefault(unit);
            if (count != 1) Odd(seen, $"a lumberjack is held by {count} tiles");
            if (Tile.GetTile(unit) is { } parent)
            {
                if (onTile.TryGetValue(parent, out var other) && !ReferenceEquals(other, unit)) Odd(seen, "two lumberjacks stand on one tile");
                onTile[parent] = unit;
            }
        }
        // What was odd and is no longer is forgotten; what stays odd too long is a fault, once.
        foreach (var key in _odd.Keys.ToList())
            if (!seen.Contains(key)) _odd.Remove(key);
    }

    private void Odd(HashSet<string> seen, string what)
    {
        if (!seen.Add(what)) return;
        var n = _odd.GetValueOrDefault(what) + 1;
        _odd[what] = n;
        if (n == Patience) _faults.Add($"{_game.Scene.Time.Time:F1} s, level {_game.World.GameManager.CurrentLevelIndex}: {what}");
    }

    private void OnComplete()
    {
        var standing = 0;
        foreach (var tree in _game.World.TreeSpawner.Trees)
            if (tree.IsPresent() && !tree.IsCompletelyDestroyed) standing++;
        if (standing > 0) _faults.Add($"{_game.Scene.Time.Time:F1} s: level {_game.World.GameManager.CurrentLevelIndex} completed with {standing} trees standing");
        if (!_completedSinceLoad) _completions++;
        _completedSinceLoad = true;
    }

    private void OnLoaded()
    {
        var level = _game.World.GameManager.CurrentLevelIndex;
        if (_lastLevel >= 0)
        {
            var expected = _completedSinceLoad ? _lastLevel + 1 : _lastLevel;
            if (level != expected) _faults.Add($"{_game.Scene.Time.Time:F1} s: level {level} loaded after level {_lastLevel} ({(_completedSinceLoad ? "completed" : "not completed")})");
        }
        _lastLevel = level;
        _completedSinceLoad = false;
    }
}

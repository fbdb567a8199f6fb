using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Running;
using Timberhex.Desktop.Windowing;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Events;
using Timberhex.Platform.Input;
using Timberhex.Platform.Services;
using Timberhex.Platform.Tweening;

namespace Timberhex.Bench;

/// <summary>
/// The fixed inputs of the benchmarks, made by playing the real game headless: the largest island of the
/// catalogue (by its tiles, found by building every level), save folders holding an island with a held crew
/// of mixed classes, and fresh copies of them so no sample sees another's writes.
/// </summary>
public sealed class Fixtures : IDisposable
{
    public const float FrameTime = 1f / 60f;
    /// <summary>The crew classes a held crew cycles through: mixed, as a crew grows by hires and merges.</summary>
    public const int MixedClasses = 5;

    private readonly string _root;
    private readonly bool _owned;
    // The save folders of this process's runs: its own, removed at the end, whatever the fixtures folder.
    private readonly string _runs = Directory.CreateTempSubdirectory("timberhex-bench-runs-").FullName;
    private readonly Dictionary<(Island, int), string> _held = new();
    private GameData? _fixtureData;
    private (int Level, int Tiles, int Trees)? _largest;
    private int _copies;

    /// <param name="root">A folder to keep the fixtures in (kept after the run); null: a temporary one, removed at the end.</param>
    public Fixtures(string? root = null)
    {
        _owned = root is null;
        _root = root ?? Directory.CreateTempSubdirectory("timberhex-bench-").FullName;
        Directory.CreateDirectory(_root);
    }

    public string Root => _root;

    /// <summary>The largest island of the catalogue: the level with the most tiles (then the most trees).</summary>
    public (int Level, int Tiles, int Trees) Largest => _largest ??= FindLargest();

    public Island LargestIsland => Island.Catalogue(Largest.Level);

    /// <summary>The shipped data, or the fixture islands' catalogue for a fixture island.</summary>
    public GameData? DataFor(Island island) => island.IsFixture ? _fixtureData ??= FixtureIslands.Data() : null;

    /// <summary>A fresh, empty save folder.</summary>
    public string EmptyFolder()
    {
        var folder = Path.Combine(_runs, $"run-{_copies++}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A fresh copy of a save folder (its save file only: the log and analytics are the run's own).</summary>
    public string CopyOf(string folder)
    {
        var copy = EmptyFolder();
        File.Copy(Path.Combine(folder, "save.json"), Path.Combine(copy, "save.json"));
        return copy;
    }

    public static RunOptions Options(string folder, bool bot, int level = -1, int width = 540, int height = 960) => new()
    {
        SaveFolder = folder,
        Seed = 1,
        Headless = true,
        Bot = bot,
        LevelOverride = level,
        Size = new ScreenSize(width, height),
    };

    public GameRun Run(RunOptions options, Island island) =>
        new(options, new ScriptedPointer(), new ScriptedKeyboard(), new FixedScreen(options.Size.Width, options.Size.Height)) { Data = DataFor(island) };

    /// <summary>Runs frames until the level has been built (its loading completed), at most a minute of game time.</summary>
    public static void RunUntilLoaded(GameRun run, Action<float>? frame = null)
    {
        var loaded = false;
        void Seen(GameEvent e) { if (e.Name == GameEvents.LoadingComplete) loaded = true; }
        run.Scene.Events.Subscribe(Seen);
        try
        {
            for (var i = 0; i < 3600 && !loaded && !run.Failed; i++)
            {
                if (frame is null) run.Frame(FrameTime, null);
                else frame(FrameTime);
            }
        }
        finally { run.Scene.Events.Unsubscribe(Seen); }
        if (!loaded) throw new InvalidOperationException("The level did not finish loading within a minute of game time.");
    }

    /// <summary>
    /// A save folder: <paramref name="island"/> standing whole with a held crew of <paramref name="crew"/> lumberjacks
    /// of mixed classes (made once per run). Throws <see cref="NoRoomException"/> when the island has no room for them.
    /// </summary>
    public string HeldCrew(Island island, int crew)
    {
        if (_held.TryGetValue((island, crew), out var done)) return done;
        var folder = Path.Combine(_root, $"held-{island.Argument.Replace(':', '-')}-crew-{crew}");
        // Kept from an earlier run in the same fixtures folder (--fixtures).
        var ready = Path.Combine(folder, "ready.txt");
        var noRoom = Path.Combine(folder, "no-room.txt");
        if (File.Exists(ready)) return _held[(island, crew)] = folder;
        if (File.Exists(noRoom)) throw new NoRoomException(File.ReadAllText(noRoom));
        Directory.CreateDirectory(folder);
        using (var run = Run(Options(folder, bot: false, level: island.Level), island))
        {
            run.Start();
            RunUntilLoaded(run);
            var hiring = HiringHandler.Instance ?? throw new InvalidOperationException("The game has no hiring handler.");
            // Hired in as many frames, each hire's count-down finished at once, so the crew has no time to chop
            // and the island is saved whole.
            for (var i = 0; i < crew && hiring.Lumberjacks.Count == i; i++)
            {
                hiring.HireNewLumberjack(costOverride: 0);
                run.Scene.Tweens.KillAll(complete: true);
                run.Frame(FrameTime, null);
            }
            if (hiring.Lumberjacks.Count < crew)
            {
                var why = $"{HeadlessBench.IslandTitle(island, run.Session!.Stats().Tiles)} has room for {hiring.Lumberjacks.Count} of a crew of {crew}";
                File.WriteAllText(noRoom, why);
                throw new NoRoomException(why);
            }
            var classes = hiring.LumberjackClasses;
            for (var i = 0; i < hiring.Lumberjacks.Count; i++) hiring.Lumberjacks[i].SetClass(classes[i % Math.Min(MixedClasses, classes.Count)]);
            GameManager.Instance!.SaveLevelState();
            run.Quit();
            if (run.Failed || run.Scene.Errors.Count > 0) throw new InvalidOperationException("Building the benchmark's save failed: " + string.Join("; ", run.Scene.Errors.Select(e => e.Message)));
        }
        File.WriteAllText(ready, $"{island.Argument} crew {crew}");
        _held[(island, crew)] = folder;
        return folder;
    }

    private (int, int, int) FindLargest()
    {
        var kept = Path.Combine(_root, "largest.txt");
        if (File.Exists(kept) && File.ReadAllText(kept).Split(' ') is [var l, var t, var n]
            && int.TryParse(l, out var level) && int.TryParse(t, out var tiles) && int.TryParse(n, out var trees))
            return (level, tiles, trees);
        var found = BuildEveryLevel();
        File.WriteAllText(kept, $"{found.Item1} {found.Item2} {found.Item3}");
        return found;
    }

    private (int, int, int) BuildEveryLevel()
    {
        int count;
        using (var probe = Run(Options(EmptyFolder(), bot: false), Island.Catalogue(0)))
        {
            probe.Start();
            count = GameManager.Instance?.CatalogueLength ?? throw new InvalidOperationException("The game did not start.");
        }
        var best = (Level: -1, Tiles: 0, Trees: 0);
        for (var level = 0; level < count; level++)
        {
            using var run = Run(Options(EmptyFolder(), bot: false, level: level), Island.Catalogue(level));
            run.Start();
            RunUntilLoaded(run);
            var stats = run.Session!.Stats();
            if (stats.Tiles > best.Tiles || (stats.Tiles == best.Tiles && stats.TreesStanding > best.Trees)) best = (level, stats.Tiles, stats.TreesStanding);
        }
        if (best.Level < 0) throw new InvalidOperationException("The catalogue has no island.");
        return best;
    }

    public void Dispose()
    {
        Remove(_runs);
        if (_owned) Remove(_root);
    }

    private static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

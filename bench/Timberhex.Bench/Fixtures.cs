using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Running;
using Timberhex.Desktop.Windowing;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Events;
using Timberhex.Platform.Input;
using Timberhex.Platform.Services;

namespace Timberhex.Bench;

/// <summary>
/// The fixed inputs of the benchmarks: a save folder holding the largest island with a crew, made once per
/// run by playing the real game headless, and fresh copies of it so no sample sees another's writes.
/// </summary>
public sealed class Fixtures : IDisposable
{
    public const int Crew = 20;
    public const float FrameTime = 1f / 60f;

    private readonly string _root = Directory.CreateTempSubdirectory("timberhex-bench-").FullName;
    private int _copies;

    public Fixtures()
    {
        LargestLevel = FindLargestLevel(EmptyFolder());
        LargestWithCrew = Path.Combine(_root, "largest-crew");
        Directory.CreateDirectory(LargestWithCrew);
        (LargestTiles, LargestTrees) = BuildLargestWithCrew(LargestWithCrew, LargestLevel);
    }

    /// <summary>Index of the largest island in the game's catalogue: the generated one of the widest radius (then the densest).</summary>
    public int LargestLevel { get; }
    public int LargestTiles { get; }
    public int LargestTrees { get; }

    /// <summary>A save folder: the largest island, standing, with <see cref="Crew"/> lumberjacks of the first class.</summary>
    public string LargestWithCrew { get; }

    /// <summary>A fresh, empty save folder.</summary>
    public string EmptyFolder()
    {
        var folder = Path.Combine(_root, $"empty-{_copies++}");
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

    public static GameRun HeadlessRun(RunOptions options) =>
        new(options, new ScriptedPointer(), new ScriptedKeyboard(), new FixedScreen(options.Size.Width, options.Size.Height));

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

    private static int FindLargestLevel(string folder)
    {
        using var run = HeadlessRun(Options(folder, bot: false));
        run.Start();
        var world = run.Session?.World ?? throw new InvalidOperationException("The game did not start.");
        var index = 0;
        var best = (Index: -1, Radius: 0f, Density: 0f);
        foreach (var collection in world.LevelCollections)
            foreach (var level in collection.levels)
            {
                if (!level.useLevelPrefab && (level.levelRadius > best.Radius || (level.levelRadius == best.Radius && level.treeDensity > best.Density)))
                    best = (index, level.levelRadius, level.treeDensity);
                index++;
            }
        if (best.Index < 0) throw new InvalidOperationException("The catalogue has no generated island.");
        return best.Index;
    }

    private static (int Tiles, int Trees) BuildLargestWithCrew(string folder, int largestLevel)
    {
        using var run = HeadlessRun(Options(folder, bot: false, level: largestLevel));
        run.Start();
        RunUntilLoaded(run);
        var hiring = HiringHandler.Instance ?? throw new InvalidOperationException("The game has no hiring handler.");
        // Hired in as many frames, each hire's count-down finished at once, so the crew has no time to chop
        // and the island is saved whole.
        for (var i = 0; i < Crew; i++)
        {
            hiring.HireNewLumberjack(costOverride: 0);
            run.Scene.Tweens.KillAll(complete: true);
            run.Frame(FrameTime, null);
        }
        if (hiring.Lumberjacks.Count < Crew) throw new InvalidOperationException($"Only {hiring.Lumberjacks.Count} of {Crew} lumberjacks could be hired.");
        var stats = run.Session!.Stats();
        run.Quit();
        if (run.Failed || run.Scene.Errors.Count > 0) throw new InvalidOperationException("Building the benchmark's save failed: " + string.Join("; ", run.Scene.Errors.Select(e => e.Message)));
        return (stats.Tiles, stats.TreesStanding);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

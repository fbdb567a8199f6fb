using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Running;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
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
    /// <summary>Index of the largest island in the catalogue (the last generated size).</summary>
    public const int LargestLevel = 14;
    public const int Crew = 20;
    public const float FrameTime = 1f / 60f;

    private readonly string _root = Directory.CreateTempSubdirectory("timberhex-bench-").FullName;
    private int _copies;

    public Fixtures()
    {
        LargestWithCrew = Path.Combine(_root, "largest-crew");
        Directory.CreateDirectory(LargestWithCrew);
        BuildLargestWithCrew(LargestWithCrew);
    }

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

    private static void BuildLargestWithCrew(string folder)
    {
        using var run = HeadlessRun(Options(folder, bot: false, level: LargestLevel));
        run.Start();
        RunUntilLoaded(run);
        var hiring = HiringHandler.Instance ?? throw new InvalidOperationException("The game has no hiring handler.");
        for (var i = 0; i < Crew; i++)
        {
            hiring.HireNewLumberjack(costOverride: 0);
            for (var f = 0; f < 600 && hiring.PerformingHire; f++) run.Frame(FrameTime, null);
        }
        for (var f = 0; f < 30; f++) run.Frame(FrameTime, null);
        if (hiring.Lumberjacks.Count < Crew) throw new InvalidOperationException($"Only {hiring.Lumberjacks.Count} of {Crew} lumberjacks could be hired.");
        run.Quit();
        if (run.Failed || run.Scene.Errors.Count > 0) throw new InvalidOperationException("Building the benchmark's save failed: " + string.Join("; ", run.Scene.Errors.Select(e => e.Message)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

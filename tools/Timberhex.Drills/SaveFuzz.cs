/*
 * Plays the bot to get three good saves, then runs damaged copies of them in parallel and reports
 * which ones the game could not start from. Run picks a base save for each case, takes one damaged
 * copy from SaveMutator and hands both to RunCase. RunCase lays the files out in a fresh folder
 * with Prepare and runs Start on a thread of its own under a time limit. Start compares the
 * running game with the undamaged save and returns the first fault it meets, or null. The tallies
 * in Run are shared by the parallel cases and change only under its lock.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Events;

namespace Timberhex.Drills;

/// <summary>
/// Save fuzzing at the file level: good saves made by playing, damaged by <see cref="SaveMutator"/>, each started
/// headless with a time limit. A case is clean when the game starts with a board, no error and within the
/// limit, and keeps what the damage did not touch (the money, the level, the board).
/// </summary>
internal static class SaveFuzz
{
    /// <summary>
    /// Each case ends as clean or as one entry in Faults, so the two counts add up to Cases. Faults
    /// stand in the order the cases finished, not by case number.
    /// </summary>
    public sealed record Result(int Cases, int Clean, double SlowestStartSeconds, string SlowestCase, List<string> Faults);

    /// <summary>A save made by the bot playing <paramref name="level"/> for a while.</summary>
    public static byte[] MakeSave(int level, int seed, double seconds)
    {
        var folder = Directory.CreateTempSubdirectory("timberhex-fuzz-base-").FullName;
        try
        {
            // The inner block ends first, so the game has been told to quit and is disposed before
            // save.json is read and the folder deleted.
            using (var game = new DrillGame(folder, seed, bot: true, levelOverride: level))
            {
                game.Clock.Run(seconds);
                game.Scene.SendApplicationQuit();
            }
            return File.ReadAllBytes(Path.Combine(folder, "save.json"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static Result Run(int cases, int seed, double limitSeconds, Action<string>? progress = null, int jobs = 0)
    {
        // Level 0 is played for 25 s, level 4 for 60 s and level 11 for 90 s, with seeds seed,
        // seed + 1 and seed + 2. Case i takes base i % 3, so case 7 damages the level 4 save.
        var bases = new[] { (0, 25.0), (4, 60.0), (11, 90.0) }.Select((b, i) => MakeSave(b.Item1, seed + i, b.Item2)).ToArray();
        var faults = new List<string>();
        var clean = 0;
        var slowest = 0.0;
        var slowestCase = "";
        var done = 0;
        var gate = new object();
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = jobs > 0 ? jobs : Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            // A Random must not be shared between threads, so each case makes its own.
            var random = new Random(HashCode.Combine(seed, i));
            var original = bases[i % bases.Length];
            var @case = new SaveMutator(original, random).Next();
            var (fault, seconds) = RunCase(@case, original, seed + i, limitSeconds);
            // The game has already run by now; only the bookkeeping is serialized, which also
            // keeps progress from being called by two cases at once.
            lock (gate)
            {
                done++;
                if (fault is null) clean++;
                else faults.Add($"case {i} ({@case.Name}): {fault}");
                if (seconds > slowest) { slowest = seconds; slowestCase = @case.Name; }
                if (done % 50 == 0) progress?.Invoke($"fuzz: {done}/{cases} cases, {faults.Count} faults");
            }
        });
        return new Result(cases, clean, slowest, slowestCase, faults);
    }

    /// <summary>Starts the game on one damaged save; the fault found, if any, and the seconds the start took.</summary>
    public static (string? Fault, double Seconds) RunCase(SaveCase @case, byte[] original, int seed, double limitSeconds)
    {
        var folder = Directory.CreateTempSubdirectory("timberhex-fuzz-").FullName;
        // Used only when Start returns no time of its own, on a timeout or an exception; it also
        // counts the preparation.
        var clock = Stopwatch.StartNew();
        try
        {
            Prepare(folder, @case);
            var expected = JsonNode.Parse(original)!.AsObject();
            // LongRunning asks for a dedicated thread, so a start that never ends does not use up
            // a pool thread the other cases need.
            var task = Task.Factory.StartNew(() => Start(folder, @case, expected, seed), TaskCreationOptions.LongRunning);
            // A start that hangs (a pipe opened for reading, say) is a fault of its own: its thread is left behind.
            if (!task.Wait(TimeSpan.FromSeconds(limitSeconds * 4))) return ($"no start within {limitSeconds * 4} s", clock.Elapsed.TotalSeconds);
            var (fault, startSeconds) = task.Result;
            // There are two limits: with limitSeconds 5, a start of 7 s finishes and is reported
            // here as slow, while one still running after 20 s was given up above. A fault already
            // found is kept.
            if (fault is null && startSeconds > limitSeconds) fault = $"the start took {startSeconds:F2} s";
            return (fault, startSeconds);
        }
        catch (AggregateException e)
        {
            // Wait wraps whatever Start threw, so the inner exception is the one worth reporting.
            return ($"threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}", clock.Elapsed.TotalSeconds);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Puts the case on disk before the game exists: first the special entry, if any, then the
    /// bytes of the save where its path is still free.
    /// </summary>
    private static void Prepare(string folder, SaveCase @case)
    {
        var save = Path.Combine(folder, "save.json");
        switch (@case.Special)
        {
            case SpecialFile.FifoSave: MakeFifo(save); break;
            case SpecialFile.FolderSave: Directory.CreateDirectory(save); File.WriteAllText(Path.Combine(save, "inside"), "x"); break;
            // Where this process's store writes its temporary file (the games start in this process).
            case SpecialFile.FolderTemp: Directory.CreateDirectory(Timberhex.Platform.Saving.SaveStore.TempPathFor(save)); break;
            case SpecialFile.FifoTemp: MakeFifo(Timberhex.Platform.Saving.SaveStore.TempPathFor(save)); break;
            // Reading through this link never reaches an end of file.
            case SpecialFile.LinkToZero: File.CreateSymbolicLink(save, "/dev/zero"); break;
            case SpecialFile.DanglingLink: File.CreateSymbolicLink(save, Path.Combine(folder, "nowhere")); break;
        }
        // The three kinds after "is" form one pattern, so the null check covers them all. The
        // other kinds already occupy the save's path, and writing there would hit a pipe, a folder
        // or a link.
        if (@case.Bytes is not null && @case.Special is SpecialFile.None or SpecialFile.FolderTemp or SpecialFile.FifoTemp) File.WriteAllBytes(save, @case.Bytes);
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
    }

    /// <summary>
    /// Checks run in a fixed order: money and level before the clock moves, since play could change
    /// them, then loading, errors and the board. A null Touched turns the comparisons with the old
    /// save off, but a load, no errors and a board are still required.
    /// </summary>
    private static (string? Fault, double Seconds) Start(string folder, SaveCase @case, JsonObject expected, int seed)
    {
        var clock = Stopwatch.StartNew();
        using var game = new DrillGame(folder, seed, bot: false);
        var loaded = 0;
        game.Scene.Events.Subscribe(e => { if (e.Name == GameEvents.LoadingComplete) loaded++; });
        var manager = game.World.GameManager;
        var touched = @case.Touched;
        // Null when the member is missing or is no int; the comparison that needs it is then
        // skipped.
        int? Int(string key) => expected[key] is JsonValue v && v.TryGetValue<int>(out var i) ? i : null;
        string moneyKey = SaveFormat.TotalMoney.Name, levelKey = SaveFormat.CurrentLevelIndex.Name, recordKey = SaveFormat.LevelState.Name;
        // The level and the saved board each stand in for the other when one is damaged.
        var levelOrBoard = touched == levelKey || touched == recordKey;
        if (touched is not null && touched != moneyKey && Int(moneyKey) is { } money && game.World.TotalMoney.Value != money)
            return ($"money {game.World.TotalMoney.Value}, the file held {money}", clock.Elapsed.TotalSeconds);
        if (touched is not null && !levelOrBoard && Int(levelKey) is { } level && manager.CurrentLevelIndex != level)
            return ($"level {manager.CurrentLevelIndex}, the file held {level}", clock.Elapsed.TotalSeconds);

        if (!game.Clock.RunUntil(() => loaded > 0, 5)) return ("no level loaded within 5 game seconds", clock.Elapsed.TotalSeconds);
        var startSeconds = clock.Elapsed.TotalSeconds;
        // One more game second lets errors that come just after loading show up; it is not part of
        // startSeconds.
        game.Clock.Run(1);
        if (game.Scene.Errors.Count > 0) return ($"error {game.Scene.Errors[0].Type}: {game.Scene.Errors[0].Message}", startSeconds);
        if (game.World.HexGridSpawner.TileCount == 0) return ("no board", startSeconds);
        var tiles = expected[recordKey]?[SaveFormat.Level.Field("tiles").Name]?.AsArray().Count;
        var savedLevel = expected[recordKey]?[SaveFormat.Level.Field("levelIndex").Name] is JsonValue lv && lv.TryGetValue<int>(out var l) ? l : -1;
        // Tiles are compared only when the saved board belongs to the saved current level. With
        // both missing, -1 is compared with null, which is not equal, and the check is skipped.
        if (touched is not null && !levelOrBoard && savedLevel == Int(levelKey)
            && tiles is { } count && game.World.HexGridSpawner.TileCount != count)
            return ($"{game.World.HexGridSpawner.TileCount} tiles, the file held {count}", startSeconds);
        return (null, startSeconds);
    }
}

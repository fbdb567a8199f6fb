using System.Diagnostics;
using Timberhex.Game.Events;
using Timberhex.Platform.Events;

namespace Timberhex.Drills;

/// <summary>
/// The soak: the bot plays for hours of game time on one save folder, headless; the managed heap (after a full
/// collection) and the process's memory are sampled every ten game minutes. Faults: any error, and memory that
/// keeps growing after the first hour (the last third's peak above the middle third's by more than a tenth and
/// 8 MB). The save folder's size is watched too: the log is capped, so it must stay small.
/// </summary>
internal static class Soak
{
    public static int Run(double hours, int seed, Action<string> print)
    {
        var folder = Directory.CreateTempSubdirectory("timberhex-soak-").FullName;
        var faults = new List<string>();
        var heap = new List<(double Hours, long Bytes)>();
        var wall = Stopwatch.StartNew();
        try
        {
            using var game = new DrillGame(folder, seed, bot: true);
            // The program's own log file is not in a drill game: the store's files are what the folder holds.
            var completed = 0;
            game.Scene.Events.Subscribe(e => { if (e.Name == GameEvents.LevelComplete) completed++; });
            var end = hours * 3600;
            var nextSample = 600.0;
            while (game.Scene.Time.Time < end)
            {
                game.Clock.Frame();
                if (game.Scene.Errors.Count > 0) break;
                if (game.Scene.Time.Time < nextSample) continue;
                nextSample += 600;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var bytes = GC.GetTotalMemory(forceFullCollection: true);
                heap.Add((game.Scene.Time.Time / 3600, bytes));
                using var self = Process.GetCurrentProcess();
                print($"soak: {game.Scene.Time.Time / 3600:F2} h, level {game.World.GameManager.CurrentLevelIndex}, {completed} completed, "
                    + $"heap {bytes / 1048576.0:F1} MB, process {self.WorkingSet64 / 1048576.0:F0} MB, folder {FolderBytes(folder) / 1024} KB, {wall.Elapsed.TotalMinutes:F1} min");
            }
            foreach (var e in game.Scene.Errors) faults.Add($"error: {e.Type}: {e.Message} ({e.Where})");
            game.Scene.SendApplicationQuit();
            if (game.Scene.SaveStore.FailedWriteCount > 0) faults.Add($"{game.Scene.SaveStore.FailedWriteCount} saves failed");
            print($"soak: {game.Scene.Time.Time / 3600:F2} game hours, {completed} levels completed, {game.Scene.SaveStore.WriteCount} save files written");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        var warm = heap.Where(s => s.Hours > 1).ToList();
        if (warm.Count >= 3)
        {
            var third = warm.Count / 3;
            var middle = warm.Skip(third).Take(third).Max(s => s.Bytes);
            var last = warm.Skip(2 * third).Max(s => s.Bytes);
            print($"soak: heap after the first hour: first {warm[0].Bytes / 1048576.0:F1} MB, middle third's peak {middle / 1048576.0:F1} MB, last third's peak {last / 1048576.0:F1} MB");
            if (last > middle * 1.1 + 8 * 1048576) faults.Add($"the heap grew from {middle / 1048576.0:F1} MB to {last / 1048576.0:F1} MB");
        }
        foreach (var f in faults) print("  fault: " + f);
        return faults.Count;
    }

    private static long FolderBytes(string folder) =>
        new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
}

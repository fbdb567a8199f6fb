/*
 * Starts pairs of real game processes on one shared folder and checks which of them keeps it and
 * what the save holds afterwards. Run launches both through Start, waits for one to exit, ends the
 * other through End and compares the levels that ReadLevel finds before and after. The folder
 * lives through all the trials, so progress carries over and the highest level seen is a floor for
 * the next trial. Faults are collected and their count returned.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Timberhex.Drills;

/// <summary>
/// The twin drill: two games started on one save folder, in a random order and a random moment apart, one of
/// them ended at a random moment (SIGKILL or SIGTERM), the other after it. Exactly one may play the folder (the
/// other refuses it with its documented exit code and writes nothing), and once both have ended the save must
/// parse and hold at least the level the one that played had saved before it ended.
/// </summary>
internal static class TwinDrill
{
    public const int InUseExitCode = 3;

    public static int Run(int trials, int seed, Action<string> print)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Timberhex.Desktop.dll");
        if (!File.Exists(program)) throw new ArgumentException($"the program is not built beside the drills ({program})");
        var random = new Random(seed);
        var faults = new List<string>();
        var refusals = 0;
        var folder = Directory.CreateTempSubdirectory("timberhex-twin-").FullName;
        var save = Path.Combine(folder, "save.json");
        var log = Path.Combine(folder, "timberhex.log");
        var highest = -1;
        try
        {
            for (var t = 0; t < trials; t++)
            {
                var apart = random.NextDouble() * 1.5;
                var kill = random.Next(2) == 0;
                // No two games share a seed: with seed 10, trial 3 uses 16 and 17.
                using var first = Start(program, folder, seed + 2 * t);
                Thread.Sleep(TimeSpan.FromSeconds(apart));
                using var second = Start(program, folder, seed + 2 * t + 1);
                // Whichever got the folder, the other refuses it at once.
                var deadline = DateTime.UtcNow.AddSeconds(30);
                while (!first.HasExited && !second.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
                // If neither has exited by the deadline, second lands in loser, and the check
                // below finds it still running and reports the fault.
                var (loser, winner) = first.HasExited ? (first, second) : (second, first);
                if (!loser.HasExited)
                {
                    faults.Add($"trial {t}: both games play the folder");
                    End(first, kill: true);
                    End(second, kill: true);
                    continue;
                }
                loser.WaitForExit();
                if (loser.ExitCode != InUseExitCode) faults.Add($"trial {t}: the game that did not get the folder ended with {loser.ExitCode}, not {InUseExitCode}");
                else refusals++;

                // The one that plays goes on a while, then is ended one way or the other.
                Thread.Sleep(TimeSpan.FromSeconds(0.5 + random.NextDouble() * 2));
                if (!File.ReadAllText(log).Contains($"timberhex starting", StringComparison.Ordinal))
                    faults.Add($"trial {t}: the log of the game that plays was lost");
                var before = ReadLevel(save);
                End(winner, kill);
                var after = ReadLevel(save);
                // With no readable save before the end, only the floor from earlier trials
                // applies. The floor moves only when these three tests pass, so after a highest
                // level of 5 a trial that ends at 3 is a fault and the floor stays 5.
                if (after is null) faults.Add($"trial {t}: the save does not parse after both ended");
                else if (before is { } b && after < b) faults.Add($"trial {t}: the level went back from {b} to {after}");
                else if (after < highest) faults.Add($"trial {t}: the level went back from {highest} to {after}");
                else highest = after.Value;
                if (File.Exists(save + ".corrupt")) faults.Add($"trial {t}: a quarantined save appeared");
                if ((t + 1) % 10 == 0) print($"twin: {t + 1}/{trials} trials, level {highest}, {faults.Count} faults");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        foreach (var f in faults.Take(40)) print("  fault: " + f);
        print($"twin: {trials} trials of two games on one folder, {refusals} refused as they should, level reached {highest}, {faults.Count} faults");
        return faults.Count;
    }

    private static Process Start(string program, string folder, int seed)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var a in new[] { "--headless", "--bot", "--seconds", "1000000", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--save-dir", folder })
            start.ArgumentList.Add(a);
        var p = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        // Reading both streams keeps the game from blocking on a full pipe; the text itself is
        // dropped.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void End(Process p, bool kill)
    {
        if (p.HasExited) return;
        if (kill) p.Kill();
        else
        {
            // Process.Kill ends a process by force, so the polite signal goes through the system's
            // kill command. A game still running 30 seconds later is killed.
            using var term = Process.Start("kill", ["-s", "TERM", p.Id.ToString(CultureInfo.InvariantCulture)]);
            term?.WaitForExit();
            if (!p.WaitForExit(TimeSpan.FromSeconds(30))) p.Kill();
        }
        // Run reads the save right after this, so the process must be gone first.
        p.WaitForExit();
    }

    private static string DotnetHost()
    {
        // The host running the drills comes first, then DOTNET_HOST_PATH, then the dotnet found on
        // the PATH. Drills started from their own executable have another process name and fall
        // through to the last two.
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }

    private static int? ReadLevel(string save)
    {
        // Null means no readable save, 0 a save without the member: {"currentLevelIndex": 7} gives
        // 7, {} gives 0, and an empty or missing file gives null.
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(save));
            return document.RootElement.TryGetProperty("currentLevelIndex", out var l) && l.TryGetInt32(out var i) ? i : 0;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }
}

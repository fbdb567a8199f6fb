using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Timberhex.Drills;

/// <summary>
/// The kill drill: the program plays with the bot on one save folder and is killed with SIGKILL at a random
/// moment, again and again. After each kill the save must parse, no quarantined copy may appear, and the level
/// index may never go back; every few kills a short run checks that the save restores cleanly.
/// </summary>
internal static class KillDrill
{
    public static int Run(int kills, int seed, Action<string> print)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Timberhex.Desktop.dll");
        if (!File.Exists(program)) throw new ArgumentException($"the program is not built beside the drills ({program})");
        var folder = Directory.CreateTempSubdirectory("timberhex-kill-").FullName;
        var recordings = Directory.CreateTempSubdirectory("timberhex-kill-recordings-").FullName;
        var save = Path.Combine(folder, "save.json");
        var random = new Random(seed);
        var faults = new List<string>();
        var highest = -1;
        var midWrite = 0;
        var restores = 0;
        var hadSave = false;
        try
        {
            for (var i = 0; i < kills; i++)
            {
                // Each run recorded (outside the folder): a kill that leaves a fault keeps the recording of the run it ended.
                var recording = Path.Combine(recordings, $"kill-{i}.thxrec");
                var faultsBefore = faults.Count;
                using (var game = Start(program, "--headless", "--bot", "--seconds", "1000000", "--seed", (seed + i).ToString(CultureInfo.InvariantCulture), "--save-dir", folder,
                           "--record", recording))
                {
                    // From the start-up to well into play: a kill can land anywhere, a write under way included.
                    Thread.Sleep(TimeSpan.FromSeconds(0.2 + random.NextDouble() * 3.8));
                    if (game.HasExited) faults.Add($"kill {i}: the program ended by itself with {game.ExitCode}");
                    else game.Kill();
                    game.WaitForExit();
                }
                if (Directory.EnumerateFiles(folder, "save.json.*.tmp").Any()) midWrite++;
                if (File.Exists(save + ".corrupt")) { faults.Add($"kill {i}: a quarantined save appeared"); File.Delete(save + ".corrupt"); }
                if (!File.Exists(save))
                {
                    if (hadSave) faults.Add($"kill {i}: the save is gone");
                    Keep(recording, faults.Count > faultsBefore, print);
                    continue;
                }
                hadSave = true;
                var level = ReadLevel(save, out var why);
                if (level is null) faults.Add($"kill {i}: the save does not parse ({why})");
                else if (level < highest) faults.Add($"kill {i}: the level went back from {highest} to {level}");
                else highest = level.Value;

                if ((i + 1) % 25 == 0 || i == kills - 1)
                {
                    restores++;
                    var fault = CheckRestore(program, folder, highest);
                    if (fault is not null) faults.Add($"restore after kill {i}: {fault}");
                }
                if ((i + 1) % 10 == 0) print($"kill: {i + 1}/{kills} kills, level {highest}, {midWrite} left a write unfinished, {faults.Count} faults");
                Keep(recording, faults.Count > faultsBefore, print);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            // What is left are the recordings of the failing cases.
            if (!Directory.EnumerateFileSystemEntries(recordings).Any()) Directory.Delete(recordings);
        }
        foreach (var f in faults.Take(40)) print("  fault: " + f);
        print($"kill: {kills} SIGKILLs, {midWrite} of them with a write under way, {restores} restore checks, level reached {highest}, "
            + $"{faults.Count} corrupt, lost or regressed saves");
        return faults.Count;
    }

    /// <summary>A failing case's recording is kept (and named); a passing one's is removed.</summary>
    private static void Keep(string recording, bool failed, Action<string> print)
    {
        if (!File.Exists(recording)) return;
        if (failed) print($"  the run that failed is recorded in {recording} (replay it with --replay)");
        else File.Delete(recording);
    }

    /// <summary>
    /// ArgumentList passes each argument whole, so a folder path with spaces needs no quoting. Both
    /// redirected streams are read and thrown away, because a child whose output pipe fills up
    /// would block on its next write.
    /// </summary>
    private static Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Prefers the dotnet host running this process, then the one named by DOTNET_HOST_PATH, and
    /// last whatever "dotnet" the system finds on its search path.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }

    /// <summary>
    /// Null means the file is not valid JSON or its root is not an object, with the reason in why.
    /// An object without currentLevelIndex reads as level 0, which the caller reports as going back
    /// if a higher level was seen before.
    /// </summary>
    private static int? ReadLevel(string save, out string why)
    {
        why = "";
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(save));
            if (document.RootElement.ValueKind != JsonValueKind.Object) { why = "not an object"; return null; }
            return document.RootElement.TryGetProperty("currentLevelIndex", out var l) && l.TryGetInt32(out var i) ? i : 0;
        }
        catch (JsonException e)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>A short run on the save without the bot: it must start on the saved level with a board and no error.</summary>
    private static string? CheckRestore(string program, string folder, int level)
    {
        // The report sits outside the save folder under a unique name, so it never mixes with the
        // files being checked.
        var report = Path.Combine(Path.GetTempPath(), $"timberhex-kill-report-{Guid.NewGuid():N}.json");
        try
        {
            using var run = Start(program, "--headless", "--seconds", "3", "--save-dir", folder, "--report", report);
            if (!run.WaitForExit(TimeSpan.FromSeconds(60))) { run.Kill(); return "the run did not end"; }
            // After the timed wait succeeds, this call without a timeout also waits until the
            // redirected output has been read to its end.
            run.WaitForExit();
            if (run.ExitCode != 0) return $"exit code {run.ExitCode}";
            using var document = JsonDocument.Parse(File.ReadAllBytes(report));
            var root = document.RootElement;
            if (root.GetProperty("errors").GetArrayLength() > 0) return "errors: " + root.GetProperty("errors").GetRawText();
            if (root.GetProperty("tiles").GetInt32() == 0) return "no board";
            // The expected level is the highest one seen, so a save that went back fails here as
            // well.
            if (level >= 0 && root.GetProperty("levelIndex").GetInt32() != level) return $"level {root.GetProperty("levelIndex").GetInt32()}, the save held {level}";
            if (File.Exists(Path.Combine(folder, "save.json.corrupt"))) return "the save was quarantined";
            return null;
        }
        finally
        {
            // File.Delete does nothing when the file is absent, so a run that wrote no report is
            // no problem here.
            File.Delete(report);
        }
    }
}

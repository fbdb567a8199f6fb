using Timberhex.Desktop;

namespace Timberhex.Drills;

/// <summary>
/// Damaged recordings replayed: good recordings made by the bot (a fresh first island, a generated island at
/// another size, a game started from a save) damaged by <see cref="RecordingMutator"/>, each replayed with a time
/// limit. A case is clean when it is refused before anything starts (exit 2, one line) or replayed to a report
/// (exit 0, or 4 when a change behind a good check made the state part from the digests), nothing is written
/// outside the replay's folder, and no error, hang or crash comes of it.
/// </summary>
internal static class ReplayFuzz
{
    public sealed record Result(int Cases, int Refused, int Replayed, List<string> Faults);

    /// <summary>A recording of the bot playing with <paramref name="options"/>, in a folder of its own after <paramref name="before"/> seconds of play there.</summary>
    public static byte[] MakeRecording(string[] options, double before = 0)
    {
        var folder = Directory.CreateTempSubdirectory("timberhex-replay-fuzz-base-").FullName;
        try
        {
            var saves = Path.Combine(folder, "save");
            var seconds = before.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (before > 0 && DesktopProgram.Run(["--headless", "--bot", "--seconds", seconds, "--save-dir", saves], TextWriter.Null, TextWriter.Null) != 0)
                throw new InvalidOperationException("the play before the recording failed");
            var file = Path.Combine(folder, "base.thxrec");
            var error = new StringWriter();
            if (DesktopProgram.Run(["--headless", "--bot", "--save-dir", saves, "--record", file, .. options], TextWriter.Null, error) != 0)
                throw new InvalidOperationException($"the recording failed: {error}");
            return File.ReadAllBytes(file);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static Result Run(int cases, int seed, double limitSeconds, Action<string>? progress = null, int jobs = 0)
    {
        byte[][] bases =
        [
            MakeRecording(["--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "12"]),
            MakeRecording(["--seed", (seed + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--level", "4", "--seconds", "8", "--size", "480x854"]),
            MakeRecording(["--seed", (seed + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "6"], before: 6),
        ];
        var faults = new List<string>();
        var refused = 0;
        var replayed = 0;
        var done = 0;
        var gate = new object();
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = jobs > 0 ? jobs : Math.Max(1, Environment.ProcessorCount / 4) }, i =>
        {
            var random = new Random(HashCode.Combine(seed, i));
            // Every kind of damage in turn, so a short run meets them all; what the damage touches is random.
            var (name, bytes) = new RecordingMutator(bases[i % bases.Length], random).Make(i % RecordingMutator.Kinds);
            var (fault, wasRefused) = RunCase(bytes, limitSeconds);
            // A failing case keeps its damaged recording, to be replayed by hand.
            if (fault is not null) fault += $" (kept in {Keep(bytes, seed, i)})";
            lock (gate)
            {
                done++;
                if (fault is not null) faults.Add($"case {i} ({name}): {fault}");
                else if (wasRefused) refused++;
                else replayed++;
                if (done % 50 == 0) progress?.Invoke($"replay: {done}/{cases} cases, {faults.Count} faults");
            }
        });
        return new Result(cases, refused, replayed, faults);
    }

    private static string Keep(byte[] recording, int seed, int i)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"timberhex-replay-fuzz-failures-{seed}");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"case-{i}.thxrec");
        File.WriteAllBytes(path, recording);
        return path;
    }

    /// <summary>Replays one damaged recording; the fault found, if any, and whether it was refused.</summary>
    public static (string? Fault, bool Refused) RunCase(byte[] recording, double limitSeconds)
    {
        var folder = Directory.CreateTempSubdirectory("timberhex-replay-fuzz-").FullName;
        try
        {
            // The case's file one folder down: a start file named to climb out would land beside it.
            var cases = Path.Combine(folder, "case");
            Directory.CreateDirectory(cases);
            var file = Path.Combine(cases, "case.thxrec");
            var report = Path.Combine(cases, "report.json");
            File.WriteAllBytes(file, recording);
            var error = new StringWriter();
            var task = Task.Factory.StartNew(
                () => DesktopProgram.Run(["--replay", file, "--report", report, "--save-dir", Path.Combine(cases, "replay")], TextWriter.Null, error),
                TaskCreationOptions.LongRunning);
            // A replay that hangs is a fault of its own: its thread is left behind.
            if (!task.Wait(TimeSpan.FromSeconds(limitSeconds))) return ($"no end within {limitSeconds} s", false);
            var code = task.Result;
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Any(l => !l.StartsWith("timberhex: ", StringComparison.Ordinal))) return ($"a line that is not the program's: {string.Join(" | ", lines)}", false);
            var strays = Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Where(n => n != "case").ToList();
            strays.AddRange(Directory.GetFileSystemEntries(cases).Select(Path.GetFileName).Where(n => n is not ("case.thxrec" or "report.json" or "replay"))!);
            if (strays.Count > 0) return ($"files written outside the replay's folder: {string.Join(", ", strays)}", false);
            switch (code)
            {
                case 2:
                    if (lines.Length != 1 || !lines[0].StartsWith("timberhex: cannot replay", StringComparison.Ordinal)) return ($"refused with: {string.Join(" | ", lines)}", true);
                    // The command line makes the --save-dir folder; nothing may be put in it.
                    var replay = Path.Combine(cases, "replay");
                    if (File.Exists(report) || Directory.Exists(replay) && Directory.EnumerateFileSystemEntries(replay).Any())
                        return ("refused, but something started", true);
                    return (null, true);
                case 0 or Desktop.ReplayRunner.Departed:
                    if (!File.Exists(report)) return ($"exit {code} without a report", false);
                    var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(report))!.AsObject();
                    if (json["errors"]!.AsArray().Count > 0) return ($"the replay met an error: {json["errors"]!.ToJsonString()}", false);
                    return (null, false);
                default:
                    return ($"exit {code}: {string.Join(" | ", lines)}", false);
            }
        }
        catch (AggregateException e)
        {
            return ($"{e.InnerException?.GetType().Name}: {e.InnerException?.Message}", false);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

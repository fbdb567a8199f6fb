using System.Diagnostics;
using System.Globalization;
using Timberhex.Game.Tuning;

namespace Timberhex.Balance;

/// <summary>
/// Each seed is played in a child process of the tool, on that process's main thread, as the program plays a
/// game: the seeds run in parallel on every core, one seed's fault or memory never touches another's, and a
/// seed meets the conditions of a real run rather than those of a pool thread shared with others.
/// </summary>
internal static class SeedProcess
{
    public const string WorkerFlag = "--worker";
    /// <summary>Given to a worker: the bot plays at a person's pace.</summary>
    public const string PersonFlag = "--person";
    private const string RowPrefix = "row ";
    private const string NotePrefix = "note ";
    /// <summary>Set for the worker of the seed whose game is recorded: the level, a tab, the file.</summary>
    private const string RecordVariable = "TIMBERHEX_BALANCE_RECORD";

    /// <summary>Plays one seed in a child process and hands over each level's row as it comes.</summary>
    public static void Run(int seed, int levels, double cap, string? dataFolder, Action<LevelRow> row, Action<string> note, bool person = false,
        (int Level, string File)? record = null)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the tool's own path is unknown");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the tool is its own assembly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(SeedProcess).Assembly.Location);
        start.ArgumentList.Add(WorkerFlag);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(levels.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(cap.ToString(CultureInfo.InvariantCulture));
        if (dataFolder is not null) start.ArgumentList.Add(Path.GetFullPath(dataFolder));
        if (person) start.ArgumentList.Add(PersonFlag);
        if (record is { } r) start.Environment[RecordVariable] = r.Level.ToString(CultureInfo.InvariantCulture) + "\t" + Path.GetFullPath(r.File);
        else start.Environment.Remove(RecordVariable);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the worker did not start");
        var error = process.StandardError.ReadToEndAsync();
        while (process.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(RowPrefix, StringComparison.Ordinal)) row(LevelRow.Parse(line[RowPrefix.Length..]));
            else if (line.StartsWith(NotePrefix, StringComparison.Ordinal)) note(line[NotePrefix.Length..]);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"worker exited {process.ExitCode}: {error.Result.Trim()}");
    }

    private static (int Level, string File)? AskedRecording()
    {
        var asked = Environment.GetEnvironmentVariable(RecordVariable);
        if (string.IsNullOrEmpty(asked)) return null;
        var parts = asked.Split('\t', 2);
        return parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? (level, parts[1]) : null;
    }

    /// <summary>The worker: <c>--worker SEED LEVELS CAP [DATA] [--person]</c>.</summary>
    public static int Work(string[] args)
    {
        var person = args[^1] == PersonFlag;
        if (person) args = args[..^1];
        var seed = int.Parse(args[1], CultureInfo.InvariantCulture);
        var levels = int.Parse(args[2], CultureInfo.InvariantCulture);
        var cap = double.Parse(args[3], CultureInfo.InvariantCulture);
        var data = args.Length > 4 ? GameData.Load(args[4]) : GameData.LoadShipped();
        var output = Console.Out;
        var run = new SeedRun(seed, levels, cap, data, person, r =>
        {
            output.WriteLine(RowPrefix + r.ToCsv());
            output.Flush();
        })
        { Record = AskedRecording() };
        run.Run();
        if (run.Stuck is { } stuck) output.WriteLine($"{NotePrefix}seed {seed}: {stuck}");
        if (run.Recorded is { } recorded) output.WriteLine($"{NotePrefix}seed {seed}'s game to level {run.Record!.Value.Level} is recorded in {recorded} (play it with the program's --replay)");
        return 0;
    }
}

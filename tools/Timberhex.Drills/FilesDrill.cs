/*
 * Runs the built program in child processes and judges it by its exit code and by what it leaves
 * on disk. Run spreads the cases over threads; each RunCase works in a temporary folder of its
 * own, plays a first run to get a real save, sets one trap through Make or Target, runs the
 * program again and checks the outcome. A case gives null or the text of its fault, and Run
 * gathers these under a lock and returns their number. The traps rely on symbolic links, mkfifo
 * and the /dev devices, so the system must have them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Timberhex.Drills;

/// <summary>
/// The files drill: the program run on save folders where its own files are links (to a file of someone else's,
/// to nothing, to an endless or a full device), pipes or folders; with --report or --screenshot naming a pipe, a
/// device or one of the folder's files by another spelling or through a link; and with the state-digest variable
/// naming such things. Each run must end within the limit with its documented exit code, leave every file it does
/// not own as it was, and leave a save that parses.
/// </summary>
internal static class FilesDrill
{
    private static readonly string[] OwnNames = ["save.json", "save.json.tmp", "timberhex.log", "timberhex.log.1", "analytics.jsonl", "settings.json", "timberhex.lock"];
    /// <summary>
    /// These texts are also the cases of the switch in Make. "folder" has no case there and is what
    /// the default branch builds, so a new entry without its own case would become a folder too.
    /// </summary>
    private static readonly string[] Things = ["link to a file", "dangling link", "link to /dev/zero", "link to /dev/full", "pipe", "folder"];
    /// <summary>
    /// Target turns these into paths. The two /dev entries have no case there and are used as they
    /// stand.
    /// </summary>
    private static readonly string[] Paths = ["pipe", "/dev/null", "/dev/full", "linked folder", "link to the save", "dotted spelling", "doubled slash"];

    /// <summary>
    /// Returns the number of faults, 0 when all cases pass; the printed list stops at 40 but the
    /// count does not. Throws before any case starts if the program is missing beside the drills.
    /// </summary>
    public static int Run(int cases, int seed, double limitSeconds, Action<string> print, int jobs)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Timberhex.Desktop.dll");
        if (!File.Exists(program)) throw new ArgumentException($"the program is not built beside the drills ({program})");
        var faults = new List<string>();
        var done = 0;
        var gate = new object();
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var random = new Random(HashCode.Combine(seed, i));
            var fault = RunCase(program, random, seed + i, limitSeconds, out var name);
            // The cases end on different threads, so the counter, the fault list and the progress
            // line share this lock. Faults are listed in the order the cases end, which need not
            // be the order of their numbers.
            lock (gate)
            {
                done++;
                if (fault is not null) faults.Add($"case {i} ({name}): {fault}");
                if (done % 20 == 0) print($"files: {done}/{cases} cases, {faults.Count} faults");
            }
        });
        foreach (var f in faults.Take(40)) print("  fault: " + f);
        print($"files: {cases} runs with links, pipes, devices and other spellings among the program's files, {faults.Count} faults");
        return faults.Count;
    }

    /// <summary>
    /// Returns null for a pass or the text of the first check that failed. The name describes the
    /// trap for the report and has to be set on every way out, the early return after the first run
    /// included.
    /// </summary>
    private static string? RunCase(string program, Random random, int seed, double limit, out string name)
    {
        var root = Directory.CreateTempSubdirectory("timberhex-files-").FullName;
        try
        {
            var saves = Path.Combine(root, "saves");
            var save = Path.Combine(saves, "save.json");
            // Lies beside the save folder, not in it: the program has no business with this file
            // and can reach it only through a link.
            var outside = Path.Combine(root, "someone-elses.txt");
            File.WriteAllText(outside, "keep me");
            // A real save first, so that there is something to lose.
            var first = Run(program, limit, null, "--headless", "--bot", "--seconds", "2", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--save-dir", saves);
            if (first.Code != 0) { name = "a first run"; return $"the first run ended with {first.Code}: {first.Error}"; }
            // Kept to prove later that a refused run left the save byte for byte as it was.
            var saved = File.ReadAllBytes(save);

            // 0 replaces one of the program's own files, 1 hands a bad path to an option, 2 hands
            // it to the state-digest variable.
            var kind = random.Next(3);
            var args = new List<string> { "--headless", "--bot", "--seconds", "2", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--save-dir", saves };
            Dictionary<string, string?>? env = null;
            var expected = 0;
            if (kind == 0)
            {
                var own = OwnNames[random.Next(OwnNames.Length)];
                var thing = Things[random.Next(Things.Length)];
                name = $"{own} as a {thing}";
                Make(Path.Combine(saves, own), thing, outside);
            }
            else
            {
                var target = Paths[random.Next(Paths.Length)];
                var path = Target(root, saves, target);
                if (kind == 1)
                {
                    var option = random.Next(2) == 0 ? "--report" : "--screenshot";
                    name = $"{option} {target}";
                    args.AddRange([option, path]);
                    // An output path of this sort must be refused as a bad option. In the other
                    // two kinds the expected code stays 0: the program has to cope with the trap
                    // and finish normally.
                    expected = 2;
                }
                else
                {
                    name = $"the state digest naming {target}";
                    env = new() { ["TIMBERHEX_STATE_DIGEST"] = path };
                }
            }

            var run = Run(program, limit, env, [.. args]);
            // Run gives -1 for a program it had to kill at the limit, so this is asked before the
            // exit code is compared.
            if (run.Code == -1) return $"no end within {limit} s";
            if (run.Code != expected) return $"exit {run.Code}, not {expected}: {run.Error.Trim()}";
            if (File.ReadAllText(outside) != "keep me") return "a file the program does not own was written";
            // File.Exists is false for a folder, so when save.json was made a folder the program
            // must have put a file in its place by now.
            if (!File.Exists(save)) return "no save after the run";
            try
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(save));
                if (!document.RootElement.TryGetProperty("currentLevelIndex", out _)) return "the save holds no level";
            }
            catch (JsonException e) { return $"the save does not parse: {e.Message}"; }
            // Only a refused run is held to the old bytes; one that plays on may write a newer
            // save.
            if (expected == 2 && !File.ReadAllBytes(save).AsSpan().SequenceEqual(saved)) return "a refused run changed the save";
            return null;
        }
        finally
        {
            // An exception thrown here would replace the case's result, so a folder that cannot be
            // removed is left behind.
            try { Directory.Delete(root, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void Make(string path, string thing, string outside)
    {
        // The name must be free, since neither a link nor a pipe can be created over an existing
        // entry. The link test also catches a link whose target is missing.
        if (File.Exists(path) || RegularLink(path)) File.Delete(path);
        switch (thing)
        {
            case "link to a file": File.CreateSymbolicLink(path, outside); break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".nowhere"); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/full": File.CreateSymbolicLink(path, "/dev/full"); break;
            case "pipe": MakeFifo(path); break;
            default:
                Directory.CreateDirectory(path);
                // With a file inside, the folder cannot be removed by a delete that expects it to
                // be empty.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
        }
    }

    /// <summary>
    /// True for any symbolic link, whatever it leads to, because LinkTarget is null only when the
    /// path is not a link.
    /// </summary>
    private static bool RegularLink(string path) => new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// Builds what the chosen spelling needs in the case's root, outside the save folder, and
    /// returns the path to hand to the program.
    /// </summary>
    private static string Target(string root, string saves, string target)
    {
        switch (target)
        {
            case "pipe":
                var fifo = Path.Combine(root, "fifo");
                // Nothing in the drill reads from this pipe, so a plain blocking open for writing
                // would wait until the limit ends the run.
                MakeFifo(fifo);
                return fifo;
            case "linked folder":
                File.CreateSymbolicLink(Path.Combine(root, "linked"), saves);
                return Path.Combine(root, "linked", "save.json");
            case "link to the save":
                var link = Path.Combine(root, "out.json");
                File.CreateSymbolicLink(link, Path.Combine(saves, "save.json"));
                return link;
            // Path.Combine does not resolve dots, so the program receives
            // saves/./../saves/save.json, which is the save itself.
            case "dotted spelling": return Path.Combine(saves, ".", "..", "saves", "save.json");
            // Joined by hand because Path.Combine would take a second part that starts with a
            // slash as a whole new path.
            case "doubled slash": return saves + "//timberhex.log";
            default: return target;
        }
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        // The pipe has to exist before the program is started on it.
        p?.WaitForExit();
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code with its error text, or -1 and no text
    /// when the limit passed.
    /// </summary>
    private static (int Code, string Error) Run(string program, double limit, Dictionary<string, string?>? env, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) start.Environment[k] = v;
        using var p = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        // Both streams are drained while the program runs; otherwise a full buffer would block it
        // and look like a run that never ends. Only the error text is used.
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(limit)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, "");
        }
        p.WaitForExit();
        return (p.ExitCode, error.Result);
    }

    /// <summary>
    /// The program is a dll and needs the dotnet host: the one running the drills if there is one,
    /// then the one named by DOTNET_HOST_PATH, then whatever "dotnet" the search path finds.
    /// </summary>
    private static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(host) ? "dotnet" : host;
    }
}

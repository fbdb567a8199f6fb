using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Timberhex.Bench;

/// <summary>
/// Start to the island on screen: the program as the README runs it, in a window, timed by its own log line
/// from the moment the process started. The floor is this benchmark started as a bare window that shows one
/// frame, plus the half second the game's loading waits by design.
/// </summary>
public static partial class StartBench
{
    public const string FloorArgument = "--floor-window";
    public const double LoadWait = 0.5;

    public static IEnumerable<Figure> Run(Fixtures fixtures, int runs)
    {
        var floor = HeadlessBench.Repeat(runs, BareWindowSeconds);
        var fresh = HeadlessBench.Repeat(runs, () => IslandSeconds(fixtures.EmptyFolder()));
        yield return new Figure("start to island on screen, fresh save", "s", fresh, floor, "≤ 1.0 s");
        var held = fixtures.HeldCrew(fixtures.LargestIsland, 20);
        var largest = HeadlessBench.Repeat(runs, () => IslandSeconds(fixtures.CopyOf(held)));
        yield return new Figure($"start to island on screen, largest island (level {fixtures.Largest.Level}), held crew 20", "s", largest, floor, "≤ 1.0 s");
    }

    private static double IslandSeconds(string folder)
    {
        var code = ProgramRunner.Run(["--save-dir", folder, "--seed", "1", "--seconds", "1.5"], TimeSpan.FromMinutes(1));
        if (code != 0) throw new InvalidOperationException($"The windowed run failed ({code}): {ProgramRunner.LastError}");
        var log = File.ReadAllText(Path.Combine(folder, "timberhex.log"));
        var m = IslandLine().Match(log);
        if (!m.Success) throw new InvalidOperationException("The program's log never said the island was on screen.");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static double BareWindowSeconds()
    {
        var code = ProgramRunner.Run([FloorArgument], TimeSpan.FromMinutes(1), RowProcess.SelfPath);
        if (code != 0) throw new InvalidOperationException($"The bare window failed ({code}): {ProgramRunner.LastError}");
        return double.Parse(ProgramRunner.LastOutput.Trim(), CultureInfo.InvariantCulture) + LoadWait;
    }

    /// <summary>The child's side of the floor: open the window, show one frame, print the seconds since the process started.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "floor");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        using var self = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        Raylib.CloseWindow();
        Console.WriteLine(seconds.ToString("F3", CultureInfo.InvariantCulture));
        return 0;
    }

    [GeneratedRegex(@"island on screen ([0-9.]+) s after the program started")]
    private static partial Regex IslandLine();
}

using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.CommandLine;

/// <summary>What one start of the program was asked to do, after the command line was checked.</summary>
public sealed record RunOptions
{
    /// <summary>Game seconds a headless run lasts when <c>--seconds</c> is not given.</summary>
    public const double DefaultHeadlessSeconds = 10;

    public required string SaveFolder { get; init; }
    public required int Seed { get; init; }
    /// <summary>True when the seed came from the clock rather than the command line.</summary>
    public bool SeedFromClock { get; init; }
    public bool Headless { get; init; }
    /// <summary>Game seconds after which the run quits; null: until the window closes.</summary>
    public double? Seconds { get; init; }
    public bool Bot { get; init; }
    /// <summary>With <see cref="Bot"/>: the bot plays at a person's pace, on what the screen shows only.</summary>
    public bool Person { get; init; }
    /// <summary>With <see cref="Bot"/>: the bot plays through the keys only (no pointer event at all).</summary>
    public bool Keys { get; init; }
    public string? ReportFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public ScreenSize Size { get; init; } = ScreenSize.Default;
    /// <summary>True when --size was given: it wins over the window size kept in the settings, for this run.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Level index to start at instead of the saved one; −1 keeps the saved one.</summary>
    public int LevelOverride { get; init; } = -1;
    public bool Debug { get; init; }
    /// <summary>The log file keeps the debug lines too (so does --debug).</summary>
    public bool Verbose { get; init; }
    /// <summary>Windowed: frames as fast as they come, without vertical sync or a frame-rate target.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Writes the run as it goes to this file (--record).</summary>
    public string? RecordFile { get; init; }
    /// <summary>Plays this recording again instead of a new game (--replay).</summary>
    public string? ReplayFile { get; init; }
    /// <summary>True when --save-dir was given (a replay then plays in it instead of a fresh temporary folder).</summary>
    public bool SaveFolderGiven { get; init; }
    /// <summary>A replay in a window (--window) rather than headless.</summary>
    public bool ReplayWindow { get; init; }
    /// <summary>A windowed replay's speed against the recorded one (--speed).</summary>
    public double ReplaySpeed { get; init; } = 1;
}

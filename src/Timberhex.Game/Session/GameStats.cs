namespace Timberhex.Game.Session;

/// <summary>The game's side of the run report: what is on the board and what happened.</summary>
public sealed record GameStats
{
    public int LevelIndex { get; init; }
    public int LevelsCompleted { get; init; }
    public int Money { get; init; }
    public int Lumberjacks { get; init; }
    public IReadOnlyList<int> ClassLevels { get; init; } = Array.Empty<int>();
    public int Tiles { get; init; }
    public int TreesStanding { get; init; }
    public int LogsCarried { get; init; }
    public int Hires { get; init; }
    public int Merges { get; init; }
    public int LogsSold { get; init; }
    public int Saves { get; init; }
    /// <summary>Game seconds each completed level took, in the order they were completed.</summary>
    public IReadOnlyList<double> LevelSeconds { get; init; } = Array.Empty<double>();
    /// <summary>The highest class level (0-based) any lumberjack stood at during the run; −1 when none stood.</summary>
    public int HighestClassLevel { get; init; } = -1;
    /// <summary>Each lasting upgrade's save key and level, in the upgrade screen's order.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> UpgradeLevels { get; init; } = Array.Empty<KeyValuePair<string, int>>();
    /// <summary>Stars earned on the levels completed in the run.</summary>
    public int Stars { get; init; }
}

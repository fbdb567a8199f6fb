using Timberhex.Game.Tuning;

namespace Timberhex.Game.Contracts;

/// <summary>What the program tells the game at start-up (from its command line).</summary>
public sealed class GameOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Folder of the save file, log and analytics; null keeps everything in memory.</summary>
    public string? SaveFolder { get; init; }
    /// <summary>The game plays itself through the pointer.</summary>
    public bool Bot { get; init; }
    /// <summary>With <see cref="Bot"/>: it plays at a person's pace, on what the screen shows only.</summary>
    public bool Person { get; init; }
    /// <summary>With <see cref="Bot"/>: it plays through the keys only, no pointer event at all.</summary>
    public bool Keys { get; init; }
    /// <summary>Replaces the saved level index at start when 0 or more.</summary>
    public int LevelOverride { get; init; } = -1;
    /// <summary>The authoring-environment mode: debug keys and the tap marker work.</summary>
    public bool Debug { get; init; }
    /// <summary>The tuned values; null reads the data files shipped with the program.</summary>
    public GameData? Data { get; init; }
}

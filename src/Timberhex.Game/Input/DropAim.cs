namespace Timberhex.Game.Input;

/// <summary>What letting go of the held lumberjack now would do.</summary>
public enum DropAim
{
    /// <summary>Nothing is held, or nothing is aimed at.</summary>
    None,
    /// <summary>It is set down on a free tile.</summary>
    Move,
    /// <summary>It merges into the lumberjack standing on the target.</summary>
    Merge,
    /// <summary>It is set down where it sells its logs at the shop.</summary>
    Sell,
}

namespace Timberhex.Game.SaveRecords;

/// <summary>What a saved value of the wrong type, or out of its range, turns into (always with a log line).</summary>
internal enum WhenUnusable
{
    /// <summary>The member's default.</summary>
    UseDefault,
    /// <summary>The nearest value in range; a value of the wrong type takes the default.</summary>
    Clamp,
}

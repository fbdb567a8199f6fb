namespace Timberhex.Game.Input;

/// <summary>What a key does in play; each has the keys bound to it in <see cref="KeyBindings"/>.</summary>
public enum KeyAction
{
    CursorUp,
    CursorDown,
    CursorLeft,
    CursorRight,
    CursorUpLeft,
    CursorUpRight,
    CursorDownLeft,
    CursorDownRight,
    /// <summary>Lift the lumberjack under the cursor, or drop the one held.</summary>
    LiftOrDrop,
    /// <summary>Jump to the next lumberjack (with Shift, the one before).</summary>
    NextLumberjack,
    Hire,
    Pause,
    Mute,
}

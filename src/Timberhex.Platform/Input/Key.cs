namespace Timberhex.Platform.Input;

/// <summary>Keys the game listens to.</summary>
public enum Key { Escape, F, L, S, Space, Enter, R, N }

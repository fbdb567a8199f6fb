namespace Timberhex.Platform.Input;

/// <summary>Keys the game listens to. <see cref="Alt"/> is either Alt key, read held with <see cref="IKeyboardInput.IsDown"/>.</summary>
public enum Key { Escape, F, L, S, Space, Enter, R, N, P, H, M, F11, Alt }

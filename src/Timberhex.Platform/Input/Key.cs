namespace Timberhex.Platform.Input;

/// <summary>
/// Keys the game listens to. <see cref="Alt"/> and <see cref="Shift"/> are either of their two keys, read held
/// with <see cref="IKeyboardInput.IsDown"/>. The letters and arrows after the first ones are there for the board
/// cursor and for keys a player binds; new keys go at the end, so a key's number never changes.
/// </summary>
public enum Key
{
    Escape, F, L, S, Space, Enter, R, N, P, H, M, F11, Alt,
    Up, Down, Left, Right, Tab, Shift, Backspace,
    A, B, C, D, E, G, I, J, K, O, Q, T, U, V, W, X, Y, Z,
}

namespace Timberhex.Game.Input;

/// <summary>What the player last played with: the interface's words follow it ("Click", "Press H", "Press A").</summary>
internal enum InputDevice { Pointer, Keyboard, Gamepad }

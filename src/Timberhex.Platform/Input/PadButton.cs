namespace Timberhex.Platform.Input;

/// <summary>A gamepad's buttons by their place on a common pad (A is the lower face button, Start the right middle one).</summary>
public enum PadButton { A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight }

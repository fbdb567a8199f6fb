namespace Timberhex.Game.Tuning;

/// <summary>One part of a tree kind: the health at or below which it comes off, and the logs it pays.</summary>
public readonly record struct TreePartTuning(int Threshold, int Logs);

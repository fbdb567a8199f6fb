namespace Timberhex.Game.Tuning;

/// <summary>One lumberjack class as the designer tunes it: its name and working statistics.</summary>
public sealed record ClassTuning(string Name, LumberjackStats Stats);

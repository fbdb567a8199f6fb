namespace Timberhex.Game.Tuning;

/// <summary>A tree kind as the designer tunes it; its shape is built by code, part for part.</summary>
public sealed record TreeKindTuning(string Name, int Health, IReadOnlyList<TreePartTuning> Parts);

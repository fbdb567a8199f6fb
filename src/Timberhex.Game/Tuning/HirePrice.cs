namespace Timberhex.Game.Tuning;

/// <summary>The hire price at one hire level; the levels between two points are on a straight segment.</summary>
public readonly record struct HirePrice(int Level, int Price);

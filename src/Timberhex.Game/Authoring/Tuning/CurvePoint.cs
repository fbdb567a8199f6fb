namespace Timberhex.Game.Authoring.Tuning;

/// <summary>An amount at one upgrade level; the levels between two points are on a straight segment.</summary>
public readonly record struct CurvePoint(int Level, float Amount);

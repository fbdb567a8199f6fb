using System.Numerics;

namespace Timberhex.Game.Tuning;

/// <summary>One land tile of a hand-made island: where it stands, whether it is sand, and the kind of tree on it (or none).</summary>
public readonly record struct IslandCell(Vector3 Position, bool Sand, string? Tree);

namespace Timberhex.Islands;

/// <summary>
/// One level of the hundred as planned: a drawn island (its outline, tile count, trees and mix) or one of the
/// round generated islands kept now and then (radius and density).
/// </summary>
internal sealed record LevelPlan(int Level, ShapeKind? Shape, int Seed, int Tiles, int Trees, IReadOnlyList<(string Kind, float Share)> Mix, float Radius, float Density);

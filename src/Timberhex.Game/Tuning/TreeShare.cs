namespace Timberhex.Game.Tuning;

/// <summary>A tree kind (by name) and its share of a generated forest.</summary>
public readonly record struct TreeShare(string Tree, float Share);

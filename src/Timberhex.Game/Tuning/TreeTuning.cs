namespace Timberhex.Game.Tuning;

/// <summary>The forest: the clearing kept free around the shop and the kinds of tree, in the spawner's order.</summary>
public sealed record TreeTuning(float ClearingRadius, IReadOnlyList<TreeKindTuning> Kinds);

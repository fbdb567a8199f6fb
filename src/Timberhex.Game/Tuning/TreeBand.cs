namespace Timberhex.Game.Tuning;

/// <summary>
/// In a hand-made island, the trees further than <see cref="From"/> from the middle (up to the next band)
/// take the kinds of <see cref="Kinds"/> in turn.
/// </summary>
public sealed record TreeBand(float From, IReadOnlyList<string> Kinds);

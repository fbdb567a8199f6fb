namespace Timberhex.Game.Tuning;

/// <summary>A level collection of the catalogue; the looping ones replay after the whole catalogue.</summary>
public sealed record CollectionTuning(string Name, bool Loop, IReadOnlyList<LevelTuning> Levels);

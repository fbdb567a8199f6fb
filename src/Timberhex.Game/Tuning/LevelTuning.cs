namespace Timberhex.Game.Tuning;

/// <summary>
/// One level of the catalogue: a hand-made <see cref="Layout"/>, or (when it is null) a generated board of
/// <see cref="Radius"/> with trees on a <see cref="Density"/> share of its land in the mix of <see cref="Trees"/>.
/// </summary>
public sealed record LevelTuning(IslandLayout? Layout, bool Tutorial, float Radius, float Density, IReadOnlyList<TreeShare> Trees)
{
    /// <summary>A hand-made island from its own data file; when set, it is the level (and <see cref="Layout"/> is null).</summary>
    public IslandMap? Island { get; init; }
    /// <summary>The name of the level's season (of the seasons data file); the reader fills in the one before where a level names none.</summary>
    public string? Season { get; init; }
}

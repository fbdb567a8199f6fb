using System.Numerics;

namespace Timberhex.Game.Tuning;

/// <summary>
/// A hand-made island read from its own data file: its land tiles (with their trees), where its shop stands
/// (over two tiles of one row) and its decorations.
/// </summary>
public sealed record IslandMap(string File, string Name, IReadOnlyList<IslandCell> Cells, Vector3 ShopPosition, IReadOnlyList<Decoration> Decorations)
{
    /// <summary>What kind of outline it is ("bay", "ring", ...), for the listing of the catalogue; the game reads nothing into it.</summary>
    public string Outline { get; init; } = "drawn";
}

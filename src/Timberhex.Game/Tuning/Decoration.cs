using System.Numerics;

namespace Timberhex.Game.Tuning;

/// <summary>
/// Something that makes an island alive without taking part in play: it has no collider and occupies no
/// tile, so it never stands in the way of a unit. <see cref="Turn"/> is in degrees about the vertical.
/// </summary>
public readonly record struct Decoration(string Kind, Vector3 Position, float Turn, float Size)
{
    /// <summary>The kinds the game knows how to build.</summary>
    public static IReadOnlyList<string> Kinds { get; } = ["rock", "reeds", "flowers", "bush", "jetty", "fish", "birds"];
}

using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>One class on the collection screen: its figure, its number on it, and its name.</summary>
internal sealed class ClassCell
{
    public required Image Figure { get; init; }
    public required Image Icon { get; init; }
    public required Text Number { get; init; }
    public required Text Name { get; init; }
}

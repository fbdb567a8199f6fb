using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>The widgets of one upgrade on the upgrade screen.</summary>
internal sealed class UpgradeRow
{
    public required Button Buy { get; init; }
    public required Text Level { get; init; }
    public required Text Gives { get; init; }
    public required Text Price { get; init; }
    public required Text Status { get; init; }
}

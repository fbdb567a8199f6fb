using Timberhex.Game.Board;
using Timberhex.Platform.Scene;

namespace Timberhex.Game.Shop;

/// <summary>The shop: stands on two tiles, buys logs, credits the money after the collect time.</summary>
public sealed class ShopHandler : Component, IOccupying
{
    SceneObject IOccupying.SceneObject => SceneObject;
    public bool CanMerge(IOccupying otherOccupyingObject) => false;
    public void Merge(IOccupying otherOccupyingObject) { }
    public void Highlight() { }
    public void Unhighlight() { }
}

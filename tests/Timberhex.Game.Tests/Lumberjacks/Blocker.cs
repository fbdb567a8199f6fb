using Timberhex.Game.Board;
using Timberhex.Platform.Scene;

namespace Timberhex.Game.Tests.Lumberjacks;

/// <summary>Something that stands on a tile and never merges: it keeps a tile taken.</summary>
internal sealed class Blocker : Component, IOccupying
{
    SceneObject IOccupying.SceneObject => SceneObject;
    public bool CanMerge(IOccupying otherOccupyingObject) => false;
    public void Merge(IOccupying otherOccupyingObject) { }
    public void Highlight() { }
    public void Unhighlight() { }
}

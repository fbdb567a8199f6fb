using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Board;

/// <summary>Something that stands on a tile: a tree, a lumberjack or the shop.</summary>
public interface IOccupying
{
    SceneObject SceneObject { get; }
    /// <summary>Whether <paramref name="otherOccupyingObject"/>, put onto this occupant's tile, would merge into it.</summary>
    bool CanMerge(IOccupying otherOccupyingObject);
    void Merge(IOccupying otherOccupyingObject);
    void Highlight();
    void Unhighlight();
}

using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Board;

/// <summary>A surface of the board: a land tile that holds one occupant, or water that holds none.</summary>
public interface IHexTile
{
    SceneObject SceneObject { get; }
    IOccupying? OccupyingObject { get; }
    bool IsOccupied { get; }
    /// <summary>Puts an object on the tile or merges it into the occupant; true when the tile accepted it.</summary>
    bool Occupy(IOccupying occupyingObject, bool setAsChild);
    bool CanOccupy { get; }
    void Unoccupy();
    void Highlight();
    void Unhighlight();
}

using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Board;

/// <summary>The sea around the board: a surface that never takes an occupant.</summary>
internal sealed class WaterTile : Component, IHexTile
{
    SceneObject IHexTile.SceneObject => SceneObject;
    public IOccupying? OccupyingObject { get; set; }
    public bool IsOccupied => false;
    public bool CanOccupy => false;
    public bool Occupy(IOccupying occupyingObject, bool setAsChild) => false;
    public void Unoccupy() => OccupyingObject = null;
    public void Highlight() { }
    public void Unhighlight() { }
}

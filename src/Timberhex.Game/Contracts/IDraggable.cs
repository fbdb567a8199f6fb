using Timberhex.Game.Board;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Contracts;

/// <summary>A unit the player can lift and put down on a tile.</summary>
public interface IDraggable
{
    SceneObject SceneObject { get; }
    PhysicsBody Rigidbody { get; }
    void PickUp();
    void Drop(IHexTile tile);
}

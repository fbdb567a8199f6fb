using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Flow;

/// <summary>The hook the level load calls when a level is ready; the player has nothing to respawn.</summary>
public sealed class PlayerController : Component
{
    public void Respawn() { }
}

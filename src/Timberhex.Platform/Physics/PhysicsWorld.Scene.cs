using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Physics;

/// <summary>What the scene's frame and its objects tell the world.</summary>
public sealed partial class PhysicsWorld : IScenePhysics
{
    void IScenePhysics.Step(float deltaTime) => Step(deltaTime);
    void IScenePhysics.Moved(Transform transform) => Moved(transform);
    void IScenePhysics.TouchedAll() => TouchedAll();
}

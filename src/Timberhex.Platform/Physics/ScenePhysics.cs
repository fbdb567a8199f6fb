using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Physics;

/// <summary>A scene's physics world, made the first time it is asked for and held by the scene.</summary>
public static class ScenePhysics
{
    extension(Scene scene)
    {
        public PhysicsWorld Physics => (PhysicsWorld?)scene.PhysicsPart ?? Make(scene);
    }

    private static PhysicsWorld Make(Scene scene)
    {
        var world = new PhysicsWorld(scene);
        scene.PhysicsPart = world;
        return world;
    }
}

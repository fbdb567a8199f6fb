namespace Timberhex.Platform.Physics;

/// <summary>The physics of a scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Scene.Scene _scene;

    internal PhysicsWorld(Scene.Scene scene) => _scene = scene;

    internal void Step(float dt)
    {
        _ = _scene;
        _ = dt;
    }

    public void Dispose() { }
}

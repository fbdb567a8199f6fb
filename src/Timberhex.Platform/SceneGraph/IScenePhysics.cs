namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// What the scene's frame and its objects tell the scene's physics world, which lives in a folder above the
/// scene graph (its colliders and bodies are components): the world is held by the scene as this.
/// </summary>
internal interface IScenePhysics : IDisposable
{
    /// <summary>One fixed step of the simulation, after the fixed-step hooks.</summary>
    void Step(float deltaTime);

    /// <summary>Takes the frame's moves into the simulation, before the frame is drawn.</summary>
    void SyncTransforms();

    /// <summary>A transform holding colliders or bodies moved.</summary>
    void Moved(Transform transform);

    /// <summary>Something every query may see differently now (an object's layer, an object due to go).</summary>
    void TouchedAll();
}

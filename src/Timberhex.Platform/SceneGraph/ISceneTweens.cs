namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// What the scene's frame and its objects tell the scene's tweens, which live in a folder above the scene
/// graph (they move transforms): the tweens are held by the scene as this.
/// </summary>
internal interface ISceneTweens
{
    /// <summary>Moves every running tween on, after the frame's update hooks and routines.</summary>
    void Update(float deltaTime, float unscaledDeltaTime);

    /// <summary>Ends the tweens of an object that has gone.</summary>
    void KillOwnedBy(SceneObject o);
}

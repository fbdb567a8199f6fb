using Timberhex.Platform.Scene;

namespace Timberhex.Platform.Tweening;

/// <summary>Advances the tweens and delayed calls of a scene once per frame.</summary>
public sealed class TweenManager
{
    private readonly Scene.Scene _scene;

    internal TweenManager(Scene.Scene scene) => _scene = scene;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _ = _scene;
        _ = deltaTime;
        _ = unscaledDeltaTime;
    }

    internal void KillOwnedBy(SceneObject o) => _ = o;
}

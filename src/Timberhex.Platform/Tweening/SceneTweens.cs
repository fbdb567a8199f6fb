using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>A scene's tweens, made the first time they are asked for and held by the scene.</summary>
public static class SceneTweens
{
    extension(Scene scene)
    {
        public TweenManager Tweens => (TweenManager?)scene.TweensPart ?? Make(scene);
    }

    private static TweenManager Make(Scene scene)
    {
        var tweens = new TweenManager(scene);
        scene.TweensPart = tweens;
        return tweens;
    }
}

using Timberhex.Game.Feedback;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Authoring;

/// <summary>The sound effects' handler, built last so that it finds every button of the interface.</summary>
internal static class SoundAuthoring
{
    public static void Build(AuthoredScene world)
    {
        var o = new SceneObject(world.Scene, "Sound", active: false);
        o.AddComponent<SoundHandler>();
        o.SetActive(true);
    }
}

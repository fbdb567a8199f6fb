using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Events;

/// <summary>A scene's event bus, made the first time it is asked for and held by the scene.</summary>
public static class SceneEvents
{
    extension(Scene scene)
    {
        public EventBus Events => (EventBus?)scene.EventsPart ?? Make(scene);
    }

    private static EventBus Make(Scene scene)
    {
        var bus = new EventBus(scene);
        scene.EventsPart = bus;
        return bus;
    }
}

using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>Finding the scene's main camera.</summary>
public static class SceneCameraExtensions
{
    /// <summary>
    /// The first enabled <see cref="Camera"/> on an active object tagged <see cref="Camera.MainCameraTag"/>, in
    /// creation order, or null. Cheap when the first tagged object carries it (the usual case); no allocation.
    /// </summary>
    public static Camera? MainCamera(this Scene scene)
    {
        var first = scene.FindWithTag(Camera.MainCameraTag);
        if (first is null) return null;
        var camera = EnabledCamera(first);
        if (camera is not null) return camera;
        var objects = scene.AllObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Tag != Camera.MainCameraTag) continue;
            camera = EnabledCamera(o);
            if (camera is not null) return camera;
        }
        return null;
    }

    private static Camera? EnabledCamera(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Camera { IsDestroyed: false, Enabled: true } c) return c;
        return null;
    }
}

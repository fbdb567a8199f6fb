namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// "The" component of a type: the first one created registers itself, a later one in the same scene destroys
/// itself, and the registration ends with its scene. Kept per thread, because the current scene is per thread
/// and tests build scenes in parallel.
/// </summary>
public static class SceneSingleton
{
    private static class Slot<T> where T : Component
    {
        [ThreadStatic] internal static T? Instance;
    }

    /// <summary>The registered instance while it is alive; null before, after its destruction and after its scene is torn down.</summary>
    public static T? Instance<T>() where T : Component =>
        Slot<T>.Instance is { } registered && registered.IsPresent() ? registered : null;

    /// <summary>
    /// Registers <paramref name="component"/>, or destroys it when another one already holds the place in its
    /// scene. Returns whether it was registered: a duplicate must do nothing else.
    /// </summary>
    public static bool Register<T>(T component) where T : Component
    {
        var registered = Instance<T>();
        if (registered is not null && registered != component && registered.Scene == component.Scene)
        {
            component.DestroyComponent();
            return false;
        }
        Slot<T>.Instance = component;
        component.Scene.TornDown += () => { if (Slot<T>.Instance == component) Slot<T>.Instance = null; };
        return true;
    }
}

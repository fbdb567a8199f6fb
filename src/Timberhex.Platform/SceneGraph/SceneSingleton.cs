namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// "The" component of type <typeparamref name="T"/>: the first one created registers itself, a later one in
/// the same scene destroys itself, and the registration ends with its scene. Kept per thread, because the
/// current scene is per thread and tests build scenes in parallel.
/// </summary>
public static class SceneSingleton<T> where T : Component
{
    [ThreadStatic] private static T? t_instance;

    /// <summary>The registered instance while it is alive; null before, after its destruction and after its scene is torn down.</summary>
    public static T? Instance => t_instance is not null && t_instance.IsPresent() ? t_instance : null;

    /// <summary>
    /// Registers <paramref name="component"/>, or destroys it when another one already holds the place in its
    /// scene. Returns whether it was registered: a duplicate must do nothing else.
    /// </summary>
    public static bool Register(T component)
    {
        var registered = Instance;
        if (registered is not null && registered != component && registered.Scene == component.Scene)
        {
            component.DestroyComponent();
            return false;
        }
        t_instance = component;
        component.Scene.TornDown += () => { if (t_instance == component) t_instance = null; };
        return true;
    }
}

namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// "The" component of a type: the first one created registers itself, a later one in the same scene destroys
/// itself, and the registration ends with its scene. A component can also hold the place of an interface it
/// implements, so that other parts reach it through that contract without knowing its type. Kept per thread,
/// because the current scene is per thread and tests build scenes in parallel.
/// </summary>
public static class SceneSingleton
{
    private static class Slot<T> where T : class
    {
        [ThreadStatic] internal static T? Instance;
        [ThreadStatic] internal static Component? Owner;
    }

    /// <summary>
    /// The instance registered under <typeparamref name="T"/> (a component type or a contract) while it is alive;
    /// null before, after its destruction and after its scene is torn down.
    /// </summary>
    public static T? Instance<T>() where T : class =>
        Slot<T>.Owner is { } owner && owner.IsPresent() ? Slot<T>.Instance : null;

    /// <summary>
    /// Registers <paramref name="component"/>, or destroys it when another one already holds the place in its
    /// scene. Returns whether it was registered: a duplicate must do nothing else.
    /// </summary>
    public static bool Register<T>(T component) where T : Component => Register<T, T>(component);

    /// <summary>
    /// Registers <paramref name="component"/> as the holder of <typeparamref name="TContract"/>, or destroys it
    /// when another one already holds that place in its scene. Returns whether it was registered.
    /// </summary>
    public static bool Register<TContract, TComponent>(TComponent component)
        where TContract : class
        where TComponent : Component, TContract
    {
        var registered = Slot<TContract>.Owner;
        if (registered is not null && registered.IsPresent() && registered != component && registered.Scene == component.Scene)
        {
            component.DestroyComponent();
            return false;
        }
        Slot<TContract>.Instance = component;
        Slot<TContract>.Owner = component;
        component.Scene.TornDown += () =>
        {
            if (Slot<TContract>.Owner != component) return;
            Slot<TContract>.Owner = null;
            Slot<TContract>.Instance = null;
        };
        return true;
    }
}

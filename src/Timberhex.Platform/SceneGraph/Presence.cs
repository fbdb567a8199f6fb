namespace Timberhex.Platform.SceneGraph;

/// <summary>Presence tests that read the way the game's rules do: "present", "still exists", "missing".</summary>
public static class Presence
{
    public static bool IsPresent(this SceneObject? o)
    {
        if (o is null) return false;
        if (WorkCounts.Enabled) o.Scene.Work.PresenceTests++;
        return !o.IsDestroyed;
    }

    public static bool IsPresent(this Component? c)
    {
        if (c is null || c.IsDestroyed) return false;
        var o = c.SceneObject;
        if (WorkCounts.Enabled) o.Scene.Work.PresenceTests++;
        return !o.IsDestroyed;
    }

    public static bool IsPresent(this Transform? t) => t is not null && t.SceneObject.IsPresent();

    /// <summary>Presence of an object seen through an interface (a tile, an occupant, a draggable).</summary>
    public static bool IsPresentObject(this object? o) => o switch
    {
        null => false,
        Component c => c.IsPresent(),
        SceneObject s => s.IsPresent(),
        Transform t => t.IsPresent(),
        _ => true,
    };
}

using Timberhex.Platform.SceneGraph;

namespace Timberhex.Desktop.Rendering;

/// <summary>The running components of a scene's registry that are still there this frame: one destroyed during it stays listed until the frame ends, and is not drawn.</summary>
internal static class PresentComponents
{
    public static void CopyTo<T>(ComponentRegistry<T> registry, List<T> into) where T : Component
    {
        for (var i = 0; i < registry.Count; i++)
            if (!registry[i].SceneObject.IsGone) into.Add(registry[i]);
    }
}

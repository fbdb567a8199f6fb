using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// The visibility pass of a camera: late in every frame it sets <see cref="MeshRenderer.IsVisible"/> on every
/// mesh renderer of the scene: true when it is drawn (enabled, active, with a mesh) and its world bounds meet the
/// view volume. Put it on the main camera's object after any component that moves the camera late in the frame.
/// Uses the camera on its own object, else the scene's main camera.
/// </summary>
public sealed class RenderVisibility : Component
{
    private readonly List<MeshRenderer> _renderers = new();

    protected internal override void OnLateUpdate()
    {
        var camera = GetComponent<Camera>() ?? Scene.MainCamera();
        _renderers.Clear();
        Scene.FindAll(includeInactive: true, results: _renderers);
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            foreach (var r in _renderers) r.IsVisible = false;
            return;
        }
        Span<ViewPlane> planes = stackalloc ViewPlane[ViewPlane.Count];
        camera.GetViewPlanes(planes);
        foreach (var r in _renderers) r.IsVisible = r.ShouldDraw && ViewPlane.TestBox(planes, r.WorldBounds);
        _renderers.Clear();
    }
}

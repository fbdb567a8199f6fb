using Timberhex.Platform.Geometry;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// Marks the camera whose view decides <see cref="MeshRenderer.IsVisible"/>: the camera on its own object, else the
/// scene's main camera. Nothing is worked out per frame: a renderer asks when its visibility is read, against the
/// camera's view volume, which is made once per frame (and again if the camera moved since).
/// </summary>
public sealed class RenderVisibility : Component
{
    private readonly ViewPlane[] _planes = new ViewPlane[ViewPlane.Count];
    private Camera? _planesCamera;
    private int _planesFrame = -1;
    private int _planesVersion = -1;

    /// <summary>Whether the box meets the view volume of this pass's camera (false without an active one).</summary>
    public bool Sees(Bounds box)
    {
        var camera = GetComponent<Camera>() ?? Scene.MainCamera();
        if (camera is null || !camera.IsActiveAndEnabled) return false;
        var frame = Scene.Time.FrameCount;
        var version = camera.Transform.Version;
        if (!ReferenceEquals(camera, _planesCamera) || frame != _planesFrame || version != _planesVersion)
        {
            camera.GetViewPlanes(_planes);
            _planesCamera = camera;
            _planesFrame = frame;
            _planesVersion = version;
        }
        return ViewPlane.TestBox(_planes, box);
    }
}

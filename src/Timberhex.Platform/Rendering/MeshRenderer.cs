using Timberhex.Platform.Geometry;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's world placement. The renderer has one material slot:
/// <see cref="SharedMaterial"/> reads and writes it as is; reading <see cref="Material"/> first replaces a
/// material the renderer does not own with its own copy named "&lt;name&gt; (Instance)", so changes reach this
/// renderer only. Unsealed for <see cref="SkinnedMeshRenderer"/>.
/// </summary>
public class MeshRenderer : Component
{
    private Material? _material;
    private Bounds _worldBounds;
    private int _boundsTransformVersion;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion;
    private bool _boundsValid;

    public Mesh? Mesh { get; set; }

    /// <summary>The material in the slot, shared or not; setting it drops the renderer's own copy.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>
    /// The renderer's own material: made on first read as a copy of the slot's material (null stays null).
    /// Setting puts the given material in the slot; a copy made by this renderer is kept as its own.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_material is null || _material.InstanceOwner == this) return _material;
            _material = new Material(_material, _material.Name + " (Instance)") { InstanceOwner = this };
            return _material;
        }
        set => _material = value;
    }

    /// <summary>Whether the program draws a blob shadow under this renderer.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>
    /// Whether the scene's visibility camera (see <see cref="RenderVisibility"/>) sees this renderer now: drawn, and
    /// its world bounds meet that camera's view volume. Worked out when read, so frames where nobody asks cost nothing.
    /// </summary>
    public bool IsVisible => ShouldDraw && Scene.FindFirst<RenderVisibility>() is { } visibility && visibility.Sees(WorldBounds);

    /// <summary>Whether the program should draw this renderer now: enabled, on an active object, with a mesh.</summary>
    public bool ShouldDraw => Mesh is not null && IsActiveAndEnabled;

    /// <summary>The axis-aligned world box around the mesh at the object's placement (empty at the position without a mesh).</summary>
    public Bounds WorldBounds
    {
        get
        {
            var version = Transform.Version;
            var mesh = Mesh;
            if (_boundsValid && version == _boundsTransformVersion && ReferenceEquals(mesh, _boundsMesh) && (mesh is null || mesh.Version == _boundsMeshVersion))
                return _worldBounds;
            _worldBounds = mesh is null
                ? new Bounds(Transform.Position, Transform.Position)
                : mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
            _boundsTransformVersion = version;
            _boundsMesh = mesh;
            _boundsMeshVersion = mesh?.Version ?? 0;
            _boundsValid = true;
            return _worldBounds;
        }
    }
}

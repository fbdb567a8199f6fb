using System.Numerics;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// A perspective camera at its object's world position and rotation (scale is ignored), looking along its
/// forward axis (+Z) with +X right and +Y up, onto a screen the size of <c>Scene.Services.Screen</c>.
/// <para>
/// Matrices (System.Numerics row vectors: <c>clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix)</c>):
/// <see cref="ViewMatrix"/> takes world points to the camera's own axes, where the camera looks along +z
/// (left-handed, as the scene). <see cref="ProjectionMatrix"/> gives OpenGL clip space: clip.w = view z (the
/// depth), x, y, z in [−w, w], near → z = −1, far → z = +1, so NDC x runs left→right and y bottom→top. No flip
/// is needed for OpenGL: NDC is left-handed, as the view space is. In column-vector GL terms the matrix is the
/// transpose; a System.Numerics matrix's memory order (M11, M12, …, M44) is already the column-major array
/// that <c>glUniformMatrix4fv(…, transpose: false, …)</c> expects for it.
/// </para>
/// <para>
/// Winding: mesh triangles wound clockwise seen from the front (see <see cref="Mesh"/>) come out clockwise in
/// window coordinates through these matrices, so the program sets the front face to clockwise (or culls
/// GL_FRONT with OpenGL's default counter-clockwise front face).
/// </para>
/// Screen points are in pixels from the bottom-left corner, z the depth in front of the camera in world units.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag of the object carrying the scene's main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    /// <summary>What the program clears the screen to.</summary>
    public Color BackgroundColor { get; set; } = Color.FromBytes(49, 77, 121);
    /// <summary>Multiplies the sun's colour: the light of the hour and the season (white leaves it as it is).</summary>
    public Color SunTint { get; set; } = Color.White;
    /// <summary>Multiplies the light from the sky and the ground that fills the shade (white leaves it as it is).</summary>
    public Color AmbientTint { get; set; } = Color.White;

    public int PixelWidth => Math.Max(1, Scene.Services.Screen.Width);
    public int PixelHeight => Math.Max(1, Scene.Services.Screen.Height);
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Half the horizontal field of view, in degrees.</summary>
    public float HorizontalHalfAngle => MathF.Atan(MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad) * Aspect) * MathUtil.Rad2Deg;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, Near, Far);

    public Matrix4x4 ViewProjectionMatrix
    {
        get
        {
            Refresh();
            return _viewProjection;
        }
    }

    // The view-projection and its planes are read many times a step (every tree's marker test, every badge) and
    // change only with the camera's placement, its lens or the screen: kept, and made again when one of them differs.
    private Matrix4x4 _viewProjection;
    private readonly ViewPlane[] _planes = new ViewPlane[ViewPlane.Count];
    private bool _planesMade;
    private int _madeAtVersion = -1;
    private float _madeFov;
    private float _madeNear;
    private float _madeFar;
    private int _madeWidth;
    private int _madeHeight;

    private void Refresh()
    {
        var version = Transform.Version;
        var width = PixelWidth;
        var height = PixelHeight;
        if (version == _madeAtVersion && width == _madeWidth && height == _madeHeight &&
            FieldOfView.Equals(_madeFov) && Near.Equals(_madeNear) && Far.Equals(_madeFar)) return;
        _viewProjection = ViewMatrix * ProjectionMatrix;
        _planesMade = false;
        _madeAtVersion = version;
        _madeWidth = width;
        _madeHeight = height;
        _madeFov = FieldOfView;
        _madeNear = Near;
        _madeFar = Far;
    }

    private ReadOnlySpan<ViewPlane> Planes
    {
        get
        {
            Refresh();
            if (!_planesMade)
            {
                MakePlanes(_viewProjection, _planes);
                _planesMade = true;
            }
            return _planes;
        }
    }

    /// <summary>The projection of <see cref="ProjectionMatrix"/> for given parameters (view space looks along +z).</summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * 0.5f * MathUtil.Deg2Rad);
        var depth = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / depth, 1,
            0, 0, -2f * far * near / depth, 0);
    }

    /// <summary>
    /// Pixels from the bottom-left corner, z = depth in front of the camera (negative behind it, where x and y
    /// come out mirrored, as from the matrices).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-7f) w = w < 0 ? -1e-7f : 1e-7f;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, clip.W);
    }

    /// <summary>The world point under a screen point (pixels) at depth <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var view = ScreenToViewDirection(new Vector2(screen.X, screen.Y)) * screen.Z;
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>The ray through a screen point (pixels), starting on the near plane, with a unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var view = ScreenToViewDirection(screen);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(view * Near, rotation);
        var direction = Vector3.Normalize(Vector3.Transform(view, rotation));
        return new Ray(origin, direction);
    }

    /// <summary>View-space direction through a screen point, scaled so that its z is 1.</summary>
    private Vector3 ScreenToViewDirection(Vector2 screen)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var ndcX = screen.X / PixelWidth * 2f - 1f;
        var ndcY = screen.Y / PixelHeight * 2f - 1f;
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
    }

    /// <summary>Writes the six planes of the view volume (left, right, bottom, top, near, far), inner normals of unit length.</summary>
    public void GetViewPlanes(Span<ViewPlane> planes)
    {
        if (planes.Length < ViewPlane.Count) throw new ArgumentException($"Room for {ViewPlane.Count} planes is needed.", nameof(planes));
        Planes.CopyTo(planes);
    }

    private static void MakePlanes(Matrix4x4 m, Span<ViewPlane> planes)
    {
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = ToPlane(cw + cx);
        planes[1] = ToPlane(cw - cx);
        planes[2] = ToPlane(cw + cy);
        planes[3] = ToPlane(cw - cy);
        planes[4] = ToPlane(cw + cz);
        planes[5] = ToPlane(cw - cz);
    }

    private static ViewPlane ToPlane(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        var len = n.Length();
        return new ViewPlane(n / len, v.W / len);
    }

    /// <summary>False when the box lies wholly outside one of the view volume's planes (see <see cref="ViewPlane.TestBox"/>).</summary>
    public bool TestBoxInView(Bounds box) => ViewPlane.TestBox(Planes, box);

    /// <summary>Whether the point is inside the view volume (in front, between near and far, within the screen).</summary>
    public bool IsPointInView(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return s.Z >= Near && s.Z <= Far && s.X >= 0 && s.X <= PixelWidth && s.Y >= 0 && s.Y <= PixelHeight;
    }
}

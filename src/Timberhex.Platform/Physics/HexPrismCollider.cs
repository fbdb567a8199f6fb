using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Timberhex.Platform.Physics;

/// <summary>
/// A convex hexagonal prism shaped like a board tile: six corners at <see cref="Radius"/> from the axis,
/// at 0, 60, …, 300 degrees in the XZ plane (so corners point along ±X), and its top face at
/// <see cref="Center"/> with the body reaching <see cref="Height"/> down from there (y from −Height to 0
/// with the default centre). Neighbouring tiles of circumradius r touch at √3·r centre distance.
/// </summary>
public sealed class HexPrismCollider : Collider
{
    private Vector3 _center;
    private float _radius = 1f;
    private float _height = 0.2f;

    /// <summary>Centre of the top face, in the object's local (scaled) space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Invalidate(); }
    }

    /// <summary>Circumradius: the distance from the axis to each corner.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; Invalidate(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Invalidate(); }
    }

    internal override RigidBodyShape CreateInnerShape(PhysicsWorld world) => world.UnitHexPrism;

    internal override bool Fit(Vector3 scale, out Vector3 offset, out Vector3 stretch)
    {
        offset = _center * scale;
        var a = Vector3.Abs(scale);
        stretch = new Vector3(MathF.Abs(_radius) * a.X, MathF.Abs(_height) * a.Y, MathF.Abs(_radius) * a.Z);
        return false;
    }

    // Area of the unit hexagon times the unit height.
    internal override float InnerVolume => 1.5f * MathF.Sqrt(3f);

    internal override Vector3 InnerCentroid => new(0f, -0.5f, 0f);
}

/*
 * Models the sphere as a fixed inner shape of radius 1, which Fit places and sizes through an
 * offset and a stretch.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Timberhex.Platform.Physics;

/// <summary>A sphere around <see cref="Center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Invalidate(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; Invalidate(); }
    }

    internal override RigidBodyShape CreateInnerShape(PhysicsWorld world) => new SphereShape(1f);

    internal override bool Fit(Vector3 scale, out Vector3 offset, out Vector3 stretch)
    {
        offset = _center * scale;
        var a = Vector3.Abs(scale);
        // Equal on all axes to stay round: radius 0.5 at scale (1, -3, 2) gives 1.5.
        stretch = new Vector3(MathF.Abs(_radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        return false;
    }

    /// <summary>
    /// Volume at radius 1, before stretch; must match the shape from CreateInnerShape.
    /// </summary>
    internal override float InnerVolume => 4f / 3f * MathF.PI;
}

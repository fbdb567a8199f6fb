using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Timberhex.Platform.Physics;

/// <summary>
/// A capsule along the object's local Y axis around <see cref="Center"/>: <see cref="Height"/> is the full
/// length, end caps included. The Y scale stretches the height, the larger of X and Z scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private const float MinimumSize = 1e-4f;
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleShape? _inner;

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

    public float Height
    {
        get => _height;
        set { _height = value; Invalidate(); }
    }

    internal override RigidBodyShape CreateInnerShape(PhysicsWorld world) => _inner = new CapsuleShape(0.5f, 1f);

    internal override bool Fit(Vector3 scale, out Vector3 offset, out Vector3 stretch)
    {
        offset = _center * scale;
        stretch = Vector3.One;
        var a = Vector3.Abs(scale);
        var radius = MathF.Max(MinimumSize, MathF.Abs(_radius) * MathF.Max(a.X, a.Z));
        var length = MathF.Max(MinimumSize, MathF.Abs(_height) * a.Y - 2f * radius);
        var inner = _inner!;
        if (inner.Radius == radius && inner.Length == length) return false;
        inner.Radius = radius;
        inner.Length = length;
        return true;
    }

    internal override float InnerVolume
    {
        get
        {
            var r = _inner!.Radius;
            return MathF.PI * r * r * (_inner.Length + 4f / 3f * r);
        }
    }
}

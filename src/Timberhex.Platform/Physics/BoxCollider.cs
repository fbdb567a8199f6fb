/*
 * Uses a unit cube as the inner shape and expresses size and scale purely as a stretch of it, so a
 * setter only has to mark the collider for a refit.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Timberhex.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local (scaled) space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; Invalidate(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; Invalidate(); }
    }

    internal override RigidBodyShape CreateInnerShape(PhysicsWorld world) => new BoxShape(1f);

    /// <summary>
    /// A size of 2 at scale -3 gives a stretch of 6, while the offset keeps its sign; returns false
    /// because the cube itself is not altered.
    /// </summary>
    internal override bool Fit(Vector3 scale, out Vector3 offset, out Vector3 stretch)
    {
        offset = _center * scale;
        stretch = Vector3.Abs(_size * scale);
        return false;
    }

    internal override float InnerVolume => 1f;
}

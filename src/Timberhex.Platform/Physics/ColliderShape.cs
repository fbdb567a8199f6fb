using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Timberhex.Platform.Physics;

/// <summary>The Jitter shape of one collider: its inner shape placed and stretched in the host body's frame.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape inner, Collider owner) : base(inner, JVector.Zero, JMatrix.Identity) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>Translation in the host's frame before the shift that puts the centre of mass at the body origin.</summary>
    public JVector Placement;
}

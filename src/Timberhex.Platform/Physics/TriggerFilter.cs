using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Timberhex.Platform.Physics;

/// <summary>Refuses every contact that involves a trigger, so triggers never push.</summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        !IsTrigger(shapeA) && !IsTrigger(shapeB);

    private static bool IsTrigger(RigidBodyShape shape) => shape is ColliderShape { Owner.IsTrigger: true };
}

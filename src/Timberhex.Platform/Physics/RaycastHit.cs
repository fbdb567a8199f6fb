using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Physics;

/// <summary>What a ray cast hit: the point, the surface normal there, the distance along the ray and the collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, PhysicsBody? body)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        Body = body;
    }

    public Vector3 Point { get; }
    /// <summary>Unit surface normal at <see cref="Point"/>, facing the ray's origin.</summary>
    public Vector3 Normal { get; }
    public float Distance { get; }
    /// <summary>The collider hit; null only in the empty record of a miss.</summary>
    public Collider? Collider { get; }
    /// <summary>The physics body the collider belongs to, if any.</summary>
    public PhysicsBody? Body { get; }
    /// <summary>The body's transform when the collider belongs to one, otherwise the collider's own.</summary>
    public Transform? Transform => Body?.Transform ?? Collider?.Transform;
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Physics;

/// <summary>
/// A collision shape on a scene object, placed by the object's transform (its lossy scale included).
/// It belongs to the nearest enabled <see cref="PhysicsBody"/> on its own object or above it; without one
/// it is static and follows its transform whenever that moves. A trigger is found by queries that ask for
/// triggers but never pushes anything. It is in the world while enabled and active in the hierarchy.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // Set by the world; the shape lives as long as the collider.
    internal ColliderShape? Shape;
    internal PhysicsBody? Host;
    internal RigidBody? OwnBody;
    internal int SyncedVersion = -1;
    internal bool Dirty = true;
    internal bool IsRegistered;
    // Queued for the next sync because its transform moved.
    internal bool Queued;
    internal int WorldIndex = -1;
    internal long Sequence = -1;
    internal bool IsTiny;
    internal float Volume;        // in world units, for the body's centre of mass
    internal Vector3 Centroid;    // in the host's frame, before the centre-of-mass shift

    internal Collider() { }

    /// <summary>A trigger is reported by queries that include triggers and lets everything pass through.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (IsRegistered) Scene.Physics.OnTriggerChanged(this);
        }
    }

    /// <summary>The layer of the collider's scene object, read at query time.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The body this collider moves with, or null for a static collider (or one not in the world).</summary>
    public PhysicsBody? AttachedBody
    {
        get
        {
            if (!IsRegistered) return null;
            Scene.Physics.SyncOne(this);
            return Host;
        }
    }

    /// <summary>World-space box around the shape; an empty box at the transform while not in the world.</summary>
    public Bounds Bounds => Scene.Physics.GetBounds(this);

    /// <summary>Marks the shape for a refit at the next step or query.</summary>
    protected void Invalidate()
    {
        Dirty = true;
        if (IsRegistered) Scene.Physics.MarkChanged();
    }

    internal abstract RigidBodyShape CreateInnerShape(PhysicsWorld world);

    /// <summary>
    /// Fits the inner shape to a world scale: where its origin sits (<paramref name="offset"/>) and how its
    /// axes stretch (<paramref name="stretch"/>) in the collider's own frame. True when the inner shape itself changed.
    /// </summary>
    internal abstract bool Fit(Vector3 scale, out Vector3 offset, out Vector3 stretch);

    /// <summary>Volume of the inner shape before stretching.</summary>
    internal abstract float InnerVolume { get; }

    /// <summary>Centroid of the inner shape before stretching.</summary>
    internal virtual Vector3 InnerCentroid => Vector3.Zero;

    protected internal override void OnEnabled() => Scene.Physics.Add(this);

    protected internal override void OnDisabled() => Scene.Physics.Remove(this);
}

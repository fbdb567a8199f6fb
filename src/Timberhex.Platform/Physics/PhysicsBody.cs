using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Physics;

/// <summary>
/// A rigid body on a scene object. Its shape is every collider on the same object or below it that has
/// no body of its own nearer. A kinematic body follows its transform and is moved only by code; a
/// dynamic body is moved by the simulation, which writes its pose back to the transform after each step
/// (moving the transform by code teleports it). Velocities are world-space; the angular velocity is in
/// radians per second. The body is in the world while enabled and active in the hierarchy.
/// </summary>
public sealed class PhysicsBody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingTorqueImpulse;

    // Set by the world.
    internal RigidBody? Native;
    // The Jitter body kept while the component is disabled, reused when it is enabled again.
    internal RigidBody? Parked;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 CenterOfMass;
    internal bool MassDirty = true;
    internal int SyncedVersion = -1;
    internal JVector WrittenPosition;
    internal JQuaternion WrittenOrientation;
    internal int WorldIndex = -1;
    // Queued for the next sync because its transform moved.
    internal bool Queued;

    /// <summary>Kinematic bodies follow their transform; switching to dynamic starts from rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Native is not null) Scene.Physics.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native is not null) Native.AffectedByGravity = value;
        }
    }

    /// <summary>Keeps the body upright: the simulation does not turn it (code still can).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Native is not null) Native.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Share of the velocity lost per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Total mass, spread over the colliders by their volume. Must be positive and finite.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            _mass = value;
            MassDirty = true;
            if (Native is not null) Scene.Physics.RefreshMass(this);
        }
    }

    /// <summary>Velocity of the centre of mass; always zero for a kinematic body.</summary>
    public Vector3 Velocity
    {
        get => Native is null ? _velocity : (Vector3)Native.Velocity;
        set
        {
            if (Native is null) { _velocity = value; return; }
            if (_isKinematic) return;
            Native.Velocity = value;
            Native.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => Native is null ? _angularVelocity : (Vector3)Native.AngularVelocity;
        set
        {
            if (Native is null) { _angularVelocity = value; return; }
            if (_isKinematic) return;
            Native.AngularVelocity = value;
            Native.SetActivationState(true);
        }
    }

    /// <summary>The transform's world position (setting it teleports the body).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Native is not null) Scene.Physics.SyncBody(this);
            return Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);
        }
    }

    public void WakeUp() => Native?.SetActivationState(true);

    /// <summary>An instantaneous push at the centre of mass: the velocity changes by impulse / mass. Ignored while kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic) return;
        if (Native is null) { _velocity += impulse / _mass; return; }
        Scene.Physics.RefreshMass(this);
        var j = (JVector)impulse;
        Native.ApplyImpulse(j, true);
    }

    /// <summary>An instantaneous twist: the angular velocity changes by the inverse inertia times the impulse. Ignored while kinematic.</summary>
    public void AddTorqueImpulse(Vector3 torqueImpulse)
    {
        if (_isKinematic) return;
        if (Native is null) { _pendingTorqueImpulse += torqueImpulse; return; }
        Scene.Physics.RefreshMass(this);
        Native.AngularVelocity += AngularResponse(Native, torqueImpulse);
        Native.SetActivationState(true);
    }

    /// <summary>Changes the velocity by <paramref name="change"/> whatever the mass. Ignored while kinematic.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (_isKinematic) return;
        Velocity += change;
    }

    protected internal override void OnEnabled() => Scene.Physics.Add(this);

    protected internal override void OnDisabled() => Scene.Physics.Remove(this);

    protected internal override void OnDestroyed() => Scene.Physics.Forget(this);

    /// <summary>Hands the state set while out of the world to the new Jitter body, then forgets it.</summary>
    internal void PushStateTo(RigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        ApplyDamping();
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    // Jitter damps by a factor per step: drag per second times the fixed step.
    internal void ApplyDamping()
    {
        if (Native is null) return;
        var dt = Scene.Time.FixedDeltaTime;
        Native.Damping = (Math.Min(1f, _drag * dt), Math.Min(1f, _angularDrag * dt));
    }

    internal void ApplyPendingTorque()
    {
        if (Native is null || _pendingTorqueImpulse == Vector3.Zero) return;
        var torque = _pendingTorqueImpulse;
        _pendingTorqueImpulse = Vector3.Zero;
        if (!_isKinematic) Native.AngularVelocity += AngularResponse(Native, torque);
    }

    // World inverse inertia = R · I⁻¹(local) · Rᵀ.
    private static JVector AngularResponse(RigidBody body, Vector3 torqueImpulse)
    {
        var orientation = body.Orientation;
        var local = JVector.ConjugatedTransform((JVector)torqueImpulse, orientation);
        var inverseInertia = body.InverseInertia;
        var turned = JVector.Transform(local, inverseInertia);
        return JVector.Transform(turned, orientation);
    }
}

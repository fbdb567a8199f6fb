using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Physics;

/// <summary>
/// The physics of a scene, over Jitter2: bodies, colliders, the fixed step and the queries.
/// A transform that moves queues its object's bodies and colliders; before each step and each query only
/// those are taken in (a body's pose in one write, so Jitter refreshes its broadphase once); after each step
/// dynamic bodies write their poses back. Adding or removing things, or changing a collider, looks at all.
/// The solver runs in its deterministic mode on the calling thread, so a run replays exactly.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private const float MinimumExtent = 1e-4f;
    // Below this scale a shrinking collider keeps its body's last mass properties instead of tiny inertia.
    private const float TinyExtent = 1e-2f;
    private const float PoseTolerance = 1e-5f;

    private readonly Scene _scene;
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<PhysicsBody> _movedBodies = new();
    private readonly List<Collider> _movedColliders = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private World? _world;
    private EngineReserve? _reserve;
    private PointCloudShape? _unitHexPrism;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _queryMask;
    // The nearest hit of the ray cast under way.
    private Collider? _rayBest;
    private float _rayBestLambda;
    private JVector _rayBestNormal;
    private bool _queryTriggers;
    private bool _ownershipDirty;
    // Whether anything but a transform changed since the last full sync; moved transforms queue their own.
    private bool _changed = true;
    // Bodies were made since the last step: Jitter's collections get room for them first (see Reserve).
    private bool _unreserved;
    private long _nextSequence;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _rayPre = AcceptRayCandidate;
        _rayPost = AcceptRayHit;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null) _world.Gravity = value;
        }
    }

    /// <summary>Shared geometry of every hexagonal tile: circumradius 1, top face at y = 0, bottom at y = −1.</summary>
    internal PointCloudShape UnitHexPrism => _unitHexPrism ??= CreateUnitHexPrism();

    // The Jitter world is made on first use: most scenes of the tests never touch physics.
    private World Native => _world ??= CreateWorld();

    private World CreateWorld()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity,
            NarrowPhaseFilter = new TriggerFilter(),
        };
        world.DynamicTree.Filter = MayTouch;
        PairTable.MakeSmall(world);
        _reserve = new EngineReserve(world);
        return world;
    }

    /// <summary>
    /// The broadphase keeps only pairs that can push something: at least one of the two bodies dynamic. A board
    /// of tiles touching their neighbours, and trees standing on them, otherwise fill the pair set for nothing
    /// (nothing of ours listens to contacts). A body that turns dynamic gets its pairs as it moves.
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape { RigidBody: { } bodyA } || b is not RigidBodyShape { RigidBody: { } bodyB }) return true;
        if (ReferenceEquals(bodyA, bodyB)) return false;
        return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
    }

    private static PointCloudShape CreateUnitHexPrism()
    {
        Span<JVector> corners = stackalloc JVector[12];
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.PI / 3f;
            var (sin, cos) = MathF.SinCos(angle);
            corners[2 * i] = new JVector(cos, 0f, sin);
            corners[2 * i + 1] = new JVector(cos, -1f, sin);
        }
        return new PointCloudShape(corners);
    }

    // ----- the step -----

    /// <summary>
    /// Managed bytes Jitter itself allocated inside its steps (on the stepping thread) since the world was made. Its
    /// collections get room, whenever bodies were made, for all the world's bodies can do (see Reserve), so in play
    /// this stays where it is. The benchmark shows it apart from the game's own bytes, so that a change in the
    /// library's ways is seen for what it is.
    /// </summary>
    public long EngineStepBytes { get; private set; }

    /// <summary>
    /// Time spent inside Jitter's own steps since the world was made, in <see cref="System.Diagnostics.Stopwatch"/>
    /// ticks: what the library alone costs for this world's bodies, against which the benchmark holds the frame.
    /// </summary>
    public long EngineStepTicks { get; private set; }

    /// <summary>Time spent in the whole fixed step (our sync and write-back around Jitter's step), in the same ticks.</summary>
    public long StepTicks { get; private set; }

    /// <summary>Slots and pairs of the broadphase's table of candidate pairs (see <see cref="PairTable"/>); zero before the world is made.</summary>
    internal (int Slots, int Pairs) PairTableSize => _world is null ? (0, 0) : _world.DynamicTree.HashSetInfo;

    // What the engine holds, for the checks that it holds no more than the scene needs.
    internal int EngineBodies => _world?.RigidBodies.Count ?? 0;
    internal int EngineIslands => _world?.Islands.Count ?? 0;

    internal void Step(float dt)
    {
        if (_world is null || _disposed) return;
        var entered = System.Diagnostics.Stopwatch.GetTimestamp();
        Sync();
        Reserve();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt, multiThread: false);
        var stepped = System.Diagnostics.Stopwatch.GetTimestamp();
        EngineStepTicks += stepped - started;
        EngineStepBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        WriteBack();
        StepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - entered;
    }

    /// <summary>
    /// Jitter grows its collections inside the step as play needs them: a body's contact set on its first contact
    /// and whenever it touches more than ever, an island's set of bodies whenever more bodies than ever touch as one
    /// group, its pool of contact objects and its lists of the step's contacts whenever more touch at once than ever.
    /// So, before the first step of bodies made since the last one (a level's build, a new lumberjack), they all
    /// get room for what the world's bodies can ever do (see <see cref="EngineReserve"/>).
    /// </summary>
    private void Reserve()
    {
        if (!_unreserved) return;
        _unreserved = false;
        _reserve!.Reserve();
    }

    /// <summary>Takes moved transforms and changed colliders into the simulation now (steps and queries do this themselves).</summary>
    public void SyncTransforms()
    {
        if (_world is null || _disposed) return;
        Sync();
    }

    private void Sync()
    {
        if (_changed || _ownershipDirty) SyncAll();
        else if (_movedBodies.Count > 0 || _movedColliders.Count > 0) SyncMoved();
    }

    private void SyncAll()
    {
        var all = _ownershipDirty;
        _ownershipDirty = false;
        _changed = false;
        TouchedAll();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (all || c.Dirty || c.SyncedVersion != c.Transform.Version) SyncCollider(c);
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.MassDirty) UpdateMass(b);
        }
        for (var i = 0; i < _bodies.Count; i++) SyncBodyPose(_bodies[i]);
        ClearMoved();
    }

    /// <summary>Only what moved since the last sync: its colliders' placements, then its bodies' poses.</summary>
    private void SyncMoved()
    {
        for (var i = 0; i < _movedColliders.Count; i++)
        {
            var c = _movedColliders[i];
            c.Queued = false;
            if (c.IsRegistered && (c.Dirty || c.SyncedVersion != c.Transform.Version)) SyncCollider(c);
        }
        _movedColliders.Clear();
        for (var i = 0; i < _movedBodies.Count; i++)
        {
            var b = _movedBodies[i];
            if (b.Native is not null && b.MassDirty) UpdateMass(b);
        }
        for (var i = 0; i < _movedBodies.Count; i++)
        {
            var b = _movedBodies[i];
            b.Queued = false;
            if (b.Native is not null) SyncBodyPose(b);
        }
        _movedBodies.Clear();
    }

    private void ClearMoved()
    {
        for (var i = 0; i < _movedColliders.Count; i++) _movedColliders[i].Queued = false;
        for (var i = 0; i < _movedBodies.Count; i++) _movedBodies[i].Queued = false;
        _movedColliders.Clear();
        _movedBodies.Clear();
    }

    /// <summary>A transform holding colliders or bodies moved (itself or through a parent): queue them for the next sync.</summary>
    internal void Moved(Transform t)
    {
        var components = t.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Collider { IsRegistered: true, Queued: false } c:
                    c.Queued = true;
                    _movedColliders.Add(c);
                    break;
                case PhysicsBody { Queued: false } b when b.Native is not null:
                    b.Queued = true;
                    _movedBodies.Add(b);
                    break;
            }
        }
    }

    /// <summary>Something other than a transform changed (a collider's size, a body's state): the next sync looks at everything.</summary>
    internal void MarkChanged() => _changed = true;

    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic) continue;
            var native = b.Native!;
            var position = native.Position;
            var orientation = native.Orientation;
            if (position == b.WrittenPosition && orientation == b.WrittenOrientation) continue;
            if (WorkCounts.Enabled) _scene.Work.PhysicsSyncs++;
            b.WrittenPosition = position;
            b.WrittenOrientation = orientation;
            Quaternion rotation = orientation;
            b.Transform.SetPositionAndRotation((Vector3)position - Vector3.Transform(b.CenterOfMass, rotation), rotation);
            b.SyncedVersion = b.Transform.Version;
            Touched(b);
        }
    }

    /// <summary>Colliders in the world now on the layers of <paramref name="layerMask"/>: the most a query of those layers can find.</summary>
    public int CountColliders(int layerMask)
    {
        var n = 0;
        for (var i = 0; i < _colliders.Count; i++)
            if ((layerMask & (1 << _colliders[i].SceneObject.Layer)) != 0) n++;
        return n;
    }

    // ----- registration -----

    internal void Add(Collider c)
    {
        if (_disposed || c.IsRegistered) return;
        _ = Native;
        c.Shape ??= new ColliderShape(c.CreateInnerShape(this), c);
        if (c.Sequence < 0) c.Sequence = _nextSequence++;
        c.IsRegistered = true;
        c.Transform.PhysicsUsers++;
        c.Dirty = true;
        _changed = true;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.IsRegistered) return;
        c.IsRegistered = false;
        c.Transform.PhysicsUsers--;
        _changed = true;
        if (!_disposed) Detach(c);
        else { c.Host = null; c.OwnBody = null; }
        var last = _colliders[^1];
        _colliders[c.WorldIndex] = last;
        last.WorldIndex = c.WorldIndex;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.WorldIndex = -1;
    }

    internal void Add(PhysicsBody b)
    {
        if (_disposed || b.Native is not null) return;
        var native = b.Parked;
        if (native is null)
        {
            native = Native.CreateRigidBody();
            native.Tag = b;
            _unreserved = true;
        }
        else
        {
            // The body this component had the last time, kept in the world without shapes while it was away.
            b.Parked = null;
        }
        native.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Native = native;
        b.Transform.PhysicsUsers++;
        b.CenterOfMass = Vector3.Zero;
        b.MassDirty = true;
        b.SyncedVersion = -1;
        b.PushStateTo(native);
        b.WorldIndex = _bodies.Count;
        _bodies.Add(b);
        // Any collider at or below the body may now belong to it.
        _ownershipDirty = true;
        _changed = true;
        SyncBodyPose(b);
        UpdateMass(b);
        b.ApplyPendingTorque();
    }

    internal void Remove(PhysicsBody b)
    {
        var native = b.Native;
        if (native is null) return;
        for (var i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            if (!_disposed) native.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            c.Host = null;
            c.Dirty = true;
        }
        b.Colliders.Clear();
        if (!_disposed)
        {
            // Kept, static and without shapes, for when the component comes back (a pooled lumberjack is hired
            // again): making a new Jitter body each time would be garbage in play.
            if (native.MotionType != MotionType.Static)
            {
                native.Velocity = JVector.Zero;
                native.AngularVelocity = JVector.Zero;
            }
            native.MotionType = MotionType.Static;
            b.Parked = native;
        }
        b.Native = null;
        b.Transform.PhysicsUsers--;
        var last = _bodies[^1];
        _bodies[b.WorldIndex] = last;
        last.WorldIndex = b.WorldIndex;
        _bodies.RemoveAt(_bodies.Count - 1);
        b.WorldIndex = -1;
        _ownershipDirty = true;
        _changed = true;
    }

    /// <summary>A body that leaves the scene for good takes its kept Jitter body with it.</summary>
    internal void Forget(PhysicsBody b)
    {
        if (b.Parked is { } parked && !_disposed) _world!.Remove(parked);
        b.Parked = null;
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape!;
        if (c.Host is { } host)
        {
            host.Native!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            host.Colliders.Remove(c);
            host.MassDirty = true;
            c.Host = null;
        }
        else if (c.OwnBody is { } own)
        {
            own.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _world!.Remove(own);
            c.OwnBody = null;
        }
    }

    /// <summary>The static body of a collider that no body holds: placed before its shape joins it.</summary>
    private RigidBody CreateOwnBody(Collider c)
    {
        var own = Native.CreateRigidBody();
        own.Tag = c;
        _unreserved = true;
        own.MotionType = MotionType.Static;
        return own;
    }

    private static void AddShape(Collider c, PhysicsBody? host)
    {
        var shape = c.Shape!;
        if (host is null)
        {
            c.OwnBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            return;
        }
        host.Native!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        host.Colliders.Add(c);
        host.MassDirty = true;
        c.Host = host;
    }

    // ----- keeping Jitter in line with the scene -----

    internal void SyncBody(PhysicsBody b)
    {
        if (b.Native is null || _disposed) return;
        if (_ownershipDirty) { Sync(); return; }
        SyncBodyPose(b);
        for (var i = 0; i < b.Colliders.Count; i++)
        {
            var c = b.Colliders[i];
            if (c.Dirty || c.SyncedVersion != c.Transform.Version) SyncCollider(c);
        }
        if (b.MassDirty) UpdateMass(b);
    }

    /// <summary>Brings one collider (and its body) up to date, for the collider's own properties.</summary>
    internal void SyncOne(Collider c)
    {
        if (!c.IsRegistered || _disposed) return;
        if (_ownershipDirty) { Sync(); return; }
        var host = FindHost(c);
        if (host is not null) SyncBodyPose(host);
        if (c.Dirty || c.SyncedVersion != c.Transform.Version || host != c.Host) SyncCollider(c);
        if (c.Host is { MassDirty: true } h) UpdateMass(h);
    }

    internal void RefreshMass(PhysicsBody b)
    {
        if (b.Native is null || _disposed) return;
        if (b.MassDirty) _changed = true;
        SyncBody(b);
    }

    private void SyncBodyPose(PhysicsBody b)
    {
        var t = b.Transform;
        if (b.SyncedVersion == t.Version) return;
        if (WorkCounts.Enabled) _scene.Work.PhysicsSyncs++;
        Touched(b);
        var rotation = t.Rotation;
        var native = b.Native!;
        SetPose(native, t.Position + Vector3.Transform(b.CenterOfMass, rotation), rotation);
        if (b.IsKinematic)
        {
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
        }
        b.WrittenPosition = native.Position;
        b.WrittenOrientation = native.Orientation;
        b.SyncedVersion = t.Version;
    }

    /// <summary>
    /// Places a body in one write: each of Jitter's pose setters re-places the body's shapes in the broadphase
    /// (and wakes it, and drops its contacts), so the position goes into its data and only the last setter runs.
    /// </summary>
    private static void SetPose(RigidBody native, JVector position, JQuaternion orientation)
    {
        var turned = native.Orientation != orientation;
        if (native.Position != position)
        {
            if (!turned) { native.Position = position; return; }
            native.Data.Position = position;
        }
        if (turned) native.Orientation = orientation;
    }

    private void SyncCollider(Collider c)
    {
        if (WorkCounts.Enabled) _scene.Work.PhysicsSyncs++;
        Touched(c);
        var host = FindHost(c);
        var reattach = host != c.Host || (host is null && c.OwnBody is null);
        if (reattach) Detach(c);

        var t = c.Transform;
        var scale = t.LossyScale;
        var innerChanged = c.Fit(scale, out var offset, out var stretch);
        stretch = Vector3.Max(stretch, new Vector3(MinimumExtent));
        c.IsTiny = stretch.X < TinyExtent || stretch.Y < TinyExtent || stretch.Z < TinyExtent;
        c.Volume = c.InnerVolume * stretch.X * stretch.Y * stretch.Z;

        Vector3 placement;
        Quaternion turn;
        if (host is null)
        {
            placement = offset;
            turn = Quaternion.Identity;
            if (reattach) c.OwnBody = CreateOwnBody(c);
            SetPose(c.OwnBody!, t.Position, t.Rotation);
        }
        else
        {
            var bt = host.Transform;
            var inverse = Quaternion.Inverse(bt.Rotation);
            turn = Quaternion.Normalize(inverse * t.Rotation);
            placement = Vector3.Transform(t.Position - bt.Position, inverse) + Vector3.Transform(offset, turn);
        }
        c.Centroid = placement + Vector3.Transform(c.InnerCentroid * stretch, turn);

        var shape = c.Shape!;
        var linear = JMatrix.CreateFromQuaternion(turn) * JMatrix.CreateScale(stretch.X, stretch.Y, stretch.Z);
        var reshaped = reattach || innerChanged || !Near(shape.Placement, placement) || !Near(shape.Transformation, linear);
        if (reshaped)
        {
            shape.Placement = placement;
            shape.Transformation = linear;
            shape.Translation = placement - (host?.CenterOfMass ?? Vector3.Zero);
            if (host is not null) host.MassDirty = true;
        }
        // A shape joins the broadphase once, in its final place: not at its body's origin to be moved right after.
        if (reattach)
        {
            AddShape(c, host);
            // One more shape the others can touch: the room is counted in shapes.
            _unreserved = true;
        }
        else if (reshaped) RefreshProxy(shape);
        c.SyncedVersion = t.Version;
        c.Dirty = false;
    }

    /// <summary>
    /// Puts the body's origin at the volume-weighted centroid of its colliders and scales its inertia to its mass.
    /// A body whose colliders have shrunk to almost nothing keeps its last mass properties.
    /// </summary>
    private void UpdateMass(PhysicsBody b)
    {
        b.MassDirty = false;
        var native = b.Native!;
        var colliders = b.Colliders;
        var total = 0f;
        var weighted = Vector3.Zero;
        var tiny = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            tiny |= c.IsTiny;
            total += c.Volume;
            weighted += c.Centroid * c.Volume;
        }
        if (tiny) return;
        var center = total > 0f ? weighted / total : Vector3.Zero;
        var shifted = center != b.CenterOfMass;
        b.CenterOfMass = center;
        for (var i = 0; i < colliders.Count; i++)
        {
            var shape = colliders[i].Shape!;
            var translation = shape.Placement - (JVector)center;
            if (shape.Translation == translation) continue;
            shape.Translation = translation;
            RefreshProxy(shape);
        }
        native.SetMassInertia(b.Mass);
        if (shifted)
        {
            var t = b.Transform;
            native.Position = t.Position + Vector3.Transform(center, t.Rotation);
            b.WrittenPosition = native.Position;
        }
    }

    // A reshaped proxy moves in the tree at once, so queries before the next step see it.
    private void RefreshProxy(ColliderShape shape) => _world!.DynamicTree.Update(shape);

    private static PhysicsBody? FindHost(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is PhysicsBody { Native: not null } body) return body;
        }
        return null;
    }

    internal void ApplyMotionType(PhysicsBody b)
    {
        _changed = true;
        var native = b.Native!;
        if (b.IsKinematic)
        {
            native.MotionType = MotionType.Kinematic;
            native.Velocity = JVector.Zero;
            native.AngularVelocity = JVector.Zero;
        }
        else
        {
            // The switch drops pending forces; impulses applied after it count.
            native.MotionType = MotionType.Dynamic;
            b.SyncedVersion = -1;
            b.MassDirty = true;
            SyncBody(b);
            native.SetActivationState(true);
        }
    }

    internal void OnTriggerChanged(Collider c)
    {
        if (_disposed) return;
        if (c.Host?.Native is { } native)
        {
            native.ClearContactCache();
            native.SetActivationState(true);
        }
        else if (c.OwnBody is { } own)
        {
            own.ClearContactCache();
            // Re-placing a static body wakes whatever rests on it.
            own.Position = own.Position;
        }
    }

    internal Bounds GetBounds(Collider c)
    {
        if (!c.IsRegistered || _disposed) return new Bounds(c.Transform.Position, c.Transform.Position);
        SyncOne(c);
        var shape = c.Shape!;
        var body = shape.RigidBody!;
        var orientation = body.Orientation;
        var position = body.Position;
        shape.CalculateBoundingBox(orientation, position, out var box);
        return new Bounds(box.Min, box.Max);
    }

    // ----- queries -----

    /// <summary>
    /// The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/> (triggers only with <paramref name="includeTriggers"/>).
    /// Colliders that hold the ray's origin are not hit. Of colliders met at the same distance, the one whose
    /// object was made first is reported, so the answer is the same in every run.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit)
    {
        hit = default;
        if (_world is null || _disposed || !(maxDistance > 0f)) return false;
        var length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length)) return false;
        var unit = direction / length;
        Sync();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _rayBest = null;
        // Every hit is weighed by the post-filter, which takes none: the nearest wins and, among equally near ones
        // (a ray onto the edge two tiles share), the one made first, whatever order the tree visits them in.
        _world.DynamicTree.RayCast(origin, unit, maxDistance, _rayPre, _rayPost, out _, out _, out _);
        if (_rayBest is not { } collider) return false;
        var lambda = _rayBestLambda;
        _rayBest = null;
        var n = (Vector3)_rayBestNormal;
        var nLength = n.Length();
        hit = new RaycastHit(origin + unit * lambda, nLength > 0f ? n / nLength : -unit, lambda, collider, collider.Host);
        return true;
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, bool includeTriggers, out RaycastHit hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, includeTriggers, out hit);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider whose shape meets the sphere,
    /// exactly, whose layer is in <paramref name="layerMask"/> (triggers only with <paramref name="includeTriggers"/>),
    /// in the order of their objects' creation; returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, bool includeTriggers, List<Collider> results)
    {
        results.Clear();
        if (_world is null || _disposed || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        Sync();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _candidates.Clear();
        var sink = new ProxySink(_candidates);
        var reach = new Vector3(radius);
        var box = new JBoundingBox(center - reach, center + reach);
        _world.DynamicTree.Query(ref sink, box);

        var sphere = new SupportPrimitives.Sphere(MathF.Max(radius, MinimumExtent));
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape shape || !Accepts(shape.Owner)) continue;
            var body = shape.RigidBody!;
            var orientation = body.Orientation;
            var relative = body.Position - (JVector)center;
            if (NarrowPhase.Overlap(sphere, shape, orientation, relative)) results.Add(shape.Owner);
        }
        _candidates.Clear();
        SortByCreation(results);
        return results.Count;
    }

    // Objects due to be destroyed at the end of the frame are already gone for the game's queries.
    private bool Accepts(Collider c) =>
        c.IsRegistered && (_queryMask & (1 << c.SceneObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger) && !c.SceneObject.IsGone;

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape.Owner);

    // A ray that starts inside a shape reports it at zero distance: look past it, as if from outside.
    private bool AcceptRayHit(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > 0f && result.Entity is ColliderShape { Owner: var owner } &&
            (_rayBest is null || result.Lambda < _rayBestLambda || (result.Lambda == _rayBestLambda && Compare(owner, _rayBest) < 0)))
        {
            _rayBest = owner;
            _rayBestLambda = result.Lambda;
            _rayBestNormal = result.Normal;
        }
        return false;
    }

    private static void SortByCreation(List<Collider> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static int Compare(Collider a, Collider b)
    {
        var byObject = a.SceneObject.Id.CompareTo(b.SceneObject.Id);
        return byObject != 0 ? byObject : a.Sequence.CompareTo(b.Sequence);
    }

    private static bool Near(JVector a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= PoseTolerance && MathF.Abs(a.Y - b.Y) <= PoseTolerance && MathF.Abs(a.Z - b.Z) <= PoseTolerance;

    private static bool Near(JMatrix a, JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) <= PoseTolerance && MathF.Abs(a.M12 - b.M12) <= PoseTolerance && MathF.Abs(a.M13 - b.M13) <= PoseTolerance &&
        MathF.Abs(a.M21 - b.M21) <= PoseTolerance && MathF.Abs(a.M22 - b.M22) <= PoseTolerance && MathF.Abs(a.M23 - b.M23) <= PoseTolerance &&
        MathF.Abs(a.M31 - b.M31) <= PoseTolerance && MathF.Abs(a.M32 - b.M32) <= PoseTolerance && MathF.Abs(a.M33 - b.M33) <= PoseTolerance;

    /// <summary>
    /// A hash of what the simulation holds for the scene's bodies now, in the scene's order: pose, velocities and
    /// whether each rests. For traces that find where two runs part; nothing is synced or changed. (The engine's
    /// own lists and its broadphase tree are left out: their order differs from one process to the next.)
    /// </summary>
    public ulong StateHash()
    {
        var h = 0xcbf29ce484222325UL;
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].Native is not { } body) continue;
            h = Mix(Mix(Mix(Mix(h, body.Position), body.Velocity), body.AngularVelocity), body.IsActive ? 1 : 0);
            var o = body.Orientation;
            h = Mix(Mix(Mix(Mix(h, o.X), o.Y), o.Z), o.W);
        }
        return h;
    }

    private static ulong Mix(ulong h, int i) => (h ^ (uint)i) * 0x100000001b3UL;
    private static ulong Mix(ulong h, float f) => Mix(h, (int)BitConverter.SingleToUInt32Bits(f));
    private static ulong Mix(ulong h, JVector v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }
}

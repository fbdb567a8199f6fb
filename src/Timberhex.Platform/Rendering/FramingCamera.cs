using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// A camera rig that keeps a <see cref="TargetGroup"/> in view from a fixed viewing angle. Late in every frame it
/// finds the nearest distance at which every counting member's sphere (its radius plus <see cref="Padding"/>) and
/// every sphere of <see cref="Context"/> fits the part of the screen left free by <see cref="TopInset"/> and
/// <see cref="BottomInset"/>, clamped to the zoom limits; it aims at the group's weighted centre, shifted across
/// the view only as far as it takes to keep all of them inside. It moves there with exponential damping on game
/// time (frame-rate independent), and holds still while <see cref="Held"/> is set (nothing shifts under a drag)
/// or when no member counts. Put it on the camera's object (or give it <see cref="Camera"/>).
/// </summary>
public sealed class FramingCamera : Component
{
    private readonly List<TargetGroupMember> _context = new();
    private Vector3 _center;
    private float _distance;
    private bool _placed;

    /// <summary>The group framed; the one on this object when unset.</summary>
    public TargetGroup? Group { get; set; }
    /// <summary>The camera whose field of view and screen are fitted; the one on this object when unset.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Degrees the view looks down (rotation about X); a portrait board reads well at 50 to 60.</summary>
    public float Pitch { get; set; } = 55f;
    /// <summary>Degrees the view is turned about Y.</summary>
    public float Yaw { get; set; }
    public float MinDistance { get; set; } = 6f;
    public float MaxDistance { get; set; } = 60f;
    /// <summary>World units of room kept around every member's radius.</summary>
    public float Padding { get; set; } = 0.5f;
    /// <summary>Time constant in seconds of the smoothing (63% of the way in this time); 0 jumps.</summary>
    public float Damping { get; set; } = 0.6f;
    /// <summary>Added to the group's centre to get the point looked at.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Shares of the screen's height at the top and the bottom that the framing keeps clear (an interface lies there).</summary>
    public float TopInset { get; set; }
    public float BottomInset { get; set; }

    /// <summary>
    /// When set, the aim is the middle of the room the framing leaves (everything kept in view sits centred in the
    /// free window) instead of the group's centre shifted as little as possible: for a view that holds a whole island.
    /// </summary>
    public bool Centred { get; set; }

    /// <summary>While set the rig does not move; when cleared it eases to the framing of the moment.</summary>
    public bool Held { get; set; }

    /// <summary>
    /// Spheres kept in view besides the group's members (what the members work with); they widen the framing but
    /// do not pull its centre. Refilled by whoever knows them; only their transforms and radii are read.
    /// </summary>
    public List<TargetGroupMember> Context => _context;

    /// <summary>
    /// When set, the members and the first <see cref="ContextKept"/> spheres of <see cref="Context"/> (parts of
    /// them, say) are never cut off: when everything does not fit within <see cref="MaxDistance"/>, the rest of
    /// the context gives way and these are framed, beyond that distance if they need it.
    /// </summary>
    public bool KeepWhole { get; set; }
    public int ContextKept { get; set; }

    /// <summary>The point the rig currently looks at and its distance from it.</summary>
    public Vector3 CurrentCenter => _center;
    public float CurrentDistance => _distance;

    public Quaternion ViewRotation => MathUtil.FromEuler(Pitch, Yaw, 0f);

    /// <summary>Moves to the framing at once (for a level start).</summary>
    public void Snap()
    {
        if (!TryGetGoal(out var center, out var distance)) return;
        _center = center;
        _distance = distance;
        _placed = true;
        Place();
    }

    /// <summary>Where the rig is heading: the looked-at point and distance that frame the group now.</summary>
    public bool TryGetGoal(out Vector3 center, out float distance)
    {
        distance = 0f;
        center = Vector3.Zero;
        var group = Group ?? GetComponent<TargetGroup>();
        var camera = Camera ?? GetComponent<Camera>();
        if (group is null || camera is null || !group.TryGetCenter(out var weighted)) return false;
        weighted += Offset;

        var rotation = ViewRotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var tanH = MathF.Tan(camera.HorizontalHalfAngle * MathUtil.Deg2Rad);
        // The free window as slopes of its four sides (view space: x right, y up, depth ahead).
        var top = tanV * (1f - 2f * Math.Clamp(TopInset, 0f, 0.45f));
        var bottom = -tanV * (1f - 2f * Math.Clamp(BottomInset, 0f, 0.45f));
        var fit = new Fit(top, bottom, tanH, -tanH);
        var kept = new Fit(top, bottom, tanH, -tanH);
        var near = MinDistance;
        var nearKept = MinDistance;

        var members = group.Members;
        var cameraNear = camera.Near;
        for (var i = 0; i < members.Count; i++)
        {
            if (!TargetGroup.Counts(members[i])) continue;
            var sphere = Sphere.Of(members[i], weighted, right, up, forward, Padding);
            Add(ref fit, ref near, sphere, cameraNear);
            Add(ref kept, ref nearKept, sphere, cameraNear);
        }
        for (var i = 0; i < _context.Count; i++)
        {
            var m = _context[i];
            if (!m.Target.IsPresent() || !m.Target.SceneObject.ActiveInHierarchy) continue;
            var sphere = Sphere.Of(m, weighted, right, up, forward, Padding);
            Add(ref fit, ref near, sphere, cameraNear);
            if (i < ContextKept) Add(ref kept, ref nearKept, sphere, cameraNear);
        }

        var max = MathF.Max(MinDistance, MaxDistance);
        var needed = MathF.Max(near, MathF.Max(fit.Vertical.Distance, fit.Horizontal.Distance));
        if (needed > max && KeepWhole)
        {
            // Not everything fits: what must stay whole does, further off if it takes that, and the rest gives way.
            distance = MathF.Max(max, MathF.Max(nearKept, MathF.Max(kept.Vertical.Distance, kept.Horizontal.Distance)));
            center = weighted + up * kept.Vertical.Shift(distance, Centred) + right * kept.Horizontal.Shift(distance, Centred);
            return true;
        }
        distance = Math.Clamp(needed, MinDistance, max);
        // Shift across the view from the weighted centre only as far as keeps everything inside.
        center = weighted + up * fit.Vertical.Shift(distance, Centred) + right * fit.Horizontal.Shift(distance, Centred);
        return true;
    }

    private static void Add(ref Fit fit, ref float near, in Sphere sphere, float cameraNear)
    {
        fit.Vertical.Add(sphere.Up, sphere.Depth, sphere.Radius);
        fit.Horizontal.Add(sphere.Right, sphere.Depth, sphere.Radius);
        near = MathF.Max(near, cameraNear + sphere.Radius - sphere.Depth);
    }

    /// <summary>A member's sphere in view space, worked out once for both framings it goes into.</summary>
    private readonly record struct Sphere(float Right, float Up, float Depth, float Radius)
    {
        public static Sphere Of(in TargetGroupMember m, Vector3 origin, Vector3 right, Vector3 up, Vector3 forward, float padding)
        {
            var o = m.Target.Position - origin;
            return new Sphere(Vector3.Dot(o, right), Vector3.Dot(o, up), Vector3.Dot(o, forward), MathF.Max(0f, m.Radius) + padding);
        }
    }

    /// <summary>The vertical and horizontal fits of one framing.</summary>
    private struct Fit(float top, float bottom, float right, float left)
    {
        public Axis Vertical = new(top, bottom);
        public Axis Horizontal = new(right, left);
    }

    /// <summary>
    /// One screen axis: spheres at offset y and depth z (from the aim point) inside the sides of slopes
    /// <c>hi</c> and <c>lo</c> from a camera at distance D, with the aim shifted by s along the axis, need
    /// y − s + r·√(1+hi²) ≤ hi·(D + z) and y − s − r·√(1+lo²) ≥ lo·(D + z): s ≥ A − hi·D and s ≤ B − lo·D with
    /// A and B gathered over the spheres, feasible from D = (max A − min B) / (hi − lo) on.
    /// </summary>
    private struct Axis(float hi, float lo)
    {
        private readonly float _hi = hi;
        private readonly float _lo = lo;
        private readonly float _kHi = MathF.Sqrt(1f + hi * hi);
        private readonly float _kLo = MathF.Sqrt(1f + lo * lo);
        private float _maxA = float.NegativeInfinity;
        private float _minB = float.PositiveInfinity;

        public void Add(float y, float z, float r)
        {
            _maxA = MathF.Max(_maxA, y + r * _kHi - _hi * z);
            _minB = MathF.Min(_minB, y - r * _kLo - _lo * z);
        }

        public readonly float Distance => float.IsInfinity(_maxA) ? 0f : (_maxA - _minB) / (_hi - _lo);

        /// <summary>
        /// The shift nearest to none (or, <paramref name="centred"/>, the middle one) that keeps every sphere inside
        /// at distance <paramref name="d"/>.
        /// </summary>
        public readonly float Shift(float d, bool centred)
        {
            if (float.IsInfinity(_maxA)) return 0f;
            var low = _maxA - _hi * d;
            var high = _minB - _lo * d;
            return low <= high && !centred ? Math.Clamp(0f, low, high) : (low + high) * 0.5f;
        }
    }

    protected internal override void OnLateUpdate()
    {
        if (Held && _placed) return;
        if (!TryGetGoal(out var center, out var distance)) return;
        if (!_placed || Damping <= 0f)
        {
            _center = center;
            _distance = distance;
            _placed = true;
        }
        else
        {
            var k = 1f - MathF.Exp(-Scene.Time.DeltaTime / Damping);
            _center = Vector3.Lerp(_center, center, k);
            _distance = MathUtil.Lerp(_distance, distance, k);
        }
        Place();
    }

    private void Place()
    {
        var rotation = ViewRotation;
        Transform.Rotation = rotation;
        Transform.Position = _center - Vector3.Transform(Vector3.UnitZ, rotation) * _distance;
    }
}

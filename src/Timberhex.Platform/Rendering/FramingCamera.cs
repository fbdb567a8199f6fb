using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// A camera rig that keeps a <see cref="TargetGroup"/> in view from a fixed viewing angle: late in every frame it
/// aims at the group's weighted centre from the distance at which every counting member's sphere (its radius plus
/// <see cref="Padding"/>) fits the vertical and horizontal field of view, clamped to the zoom limits, and moves its
/// own transform there with exponential damping on game time (frame-rate independent). Without counting members
/// it holds still. Put it on the camera's object (or give it <see cref="Camera"/>).
/// </summary>
public sealed class FramingCamera : Component
{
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
        if (group is null || camera is null || !group.TryGetCenter(out center)) return false;
        center += Offset;

        var rotation = ViewRotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var halfV = camera.FieldOfView * 0.5f * MathUtil.Deg2Rad;
        var halfH = camera.HorizontalHalfAngle * MathUtil.Deg2Rad;
        var (sinV, cosV) = MathF.SinCos(halfV);
        var (sinH, cosH) = MathF.SinCos(halfH);
        var tanV = sinV / cosV;
        var tanH = sinH / cosH;

        var needed = MinDistance;
        var members = group.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!TargetGroup.Counts(m)) continue;
            var o = m.Target.Position - center;
            var x = MathF.Abs(Vector3.Dot(o, right));
            var y = MathF.Abs(Vector3.Dot(o, up));
            var z = Vector3.Dot(o, forward);
            var r = MathF.Max(0f, m.Radius) + Padding;
            // A sphere at depth D and side offset s stays inside a side plane of half-angle a when
            // D·sin a − s·cos a ≥ r, i.e. D ≥ s / tan a + r / sin a; the depth is the distance plus z.
            needed = MathF.Max(needed, y / tanV + r / sinV - z);
            needed = MathF.Max(needed, x / tanH + r / sinH - z);
            needed = MathF.Max(needed, camera.Near + r - z);
        }
        distance = Math.Clamp(needed, MinDistance, MathF.Max(MinDistance, MaxDistance));
        return true;
    }

    protected internal override void OnLateUpdate()
    {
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

using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// The transforms a <see cref="FramingCamera"/> keeps in view. A member counts while its object exists and is
/// active and its weight is positive; the group follows the members' transforms as they move.
/// </summary>
public sealed class TargetGroup : Component
{
    private readonly List<TargetGroupMember> _members = new();

    public IReadOnlyList<TargetGroupMember> Members => _members;

    /// <summary>Replaces the whole member list.</summary>
    public void SetMembers(IEnumerable<TargetGroupMember> members)
    {
        ArgumentNullException.ThrowIfNull(members);
        _members.Clear();
        _members.AddRange(members);
    }

    public void AddMember(Transform target, float weight, float radius) => _members.Add(new TargetGroupMember(target, weight, radius));

    public static bool Counts(in TargetGroupMember m) => m.Weight > 0f && m.Target.IsPresent() && m.Target.SceneObject.ActiveInHierarchy;

    public bool HasCountingMembers
    {
        get
        {
            foreach (var m in _members)
                if (Counts(m)) return true;
            return false;
        }
    }

    /// <summary>The weighted mean of the counting members' world positions; false when none counts.</summary>
    public bool TryGetCenter(out Vector3 center)
    {
        var sum = Vector3.Zero;
        var weight = 0f;
        foreach (var m in _members)
        {
            if (!Counts(m)) continue;
            sum += m.Target.Position * m.Weight;
            weight += m.Weight;
        }
        center = weight > 0f ? sum / weight : Vector3.Zero;
        return weight > 0f;
    }
}

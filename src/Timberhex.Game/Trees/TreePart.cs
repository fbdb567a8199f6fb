using System.Numerics;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Trees;

/// <summary>
/// One piece of a tree's stack: a physics body whose object carries the piece's mesh, the health at which it
/// comes off, and the logs it gives. Attached while its body is kinematic; a piece without a body is ignored.
/// </summary>
public sealed class TreePart
{
    public PhysicsBody? rigidbody;
    /// <summary>The piece comes off once the tree's health is at or below this value.</summary>
    public float healthThreshold;
    public MeshRenderer? meshRenderer;
    public Vector3 originalPosition;
    public int logCount = 1;

    // Made with the part: a part knocked off for the first time must not pay for it in play.
    private readonly Action _settle;

    /// <summary>The object that carries the part's mesh when it is not the part itself: what the sway bends.</summary>
    internal Transform? Look { get; private set; }

    public TreePart() => _settle = SettleBody;

    public TreePart(PhysicsBody rigidbody, float healthThreshold, int logCount = 1)
    {
        _settle = SettleBody;
        this.rigidbody = rigidbody;
        this.healthThreshold = healthThreshold;
        this.logCount = logCount;
    }

    public bool IsDetached => rigidbody is not null && !rigidbody.IsKinematic;

    public bool IsVisible => meshRenderer is not null && meshRenderer.IsVisible;

    /// <summary>Called once a knocked-off piece has shrunk away: it stops falling, so nobody has to see it tunnel out of the world.</summary>
    internal Action Settle => _settle;

    public void Init()
    {
        if (rigidbody is null) return;
        originalPosition = rigidbody.Transform.LocalPosition;
        var owner = rigidbody.SceneObject;
        meshRenderer = owner.GetComponent<MeshRenderer>() ?? owner.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        Look = meshRenderer is not null && meshRenderer.SceneObject != owner ? meshRenderer.Transform : null;
    }

    /// <summary>Puts the mesh back on its part, unbent.</summary>
    internal void Straighten()
    {
        if (Look is null) return;
        if (Look.LocalPosition != Vector3.Zero) Look.LocalPosition = Vector3.Zero;
        if (Look.LocalRotation != Quaternion.Identity) Look.LocalRotation = Quaternion.Identity;
    }

    public void Reset()
    {
        if (rigidbody is null) return;
        var t = rigidbody.Transform;
        t.SceneObject.Scene.Tweens.CompleteTweensOf(t);
        t.LocalPosition = originalPosition;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        Straighten();
        rigidbody.IsKinematic = true;
    }

    private void SettleBody()
    {
        if (rigidbody is null || rigidbody.IsDestroyed || rigidbody.IsKinematic) return;
        rigidbody.UseGravity = false;
        rigidbody.Velocity = Vector3.Zero;
        rigidbody.AngularVelocity = Vector3.Zero;
    }
}

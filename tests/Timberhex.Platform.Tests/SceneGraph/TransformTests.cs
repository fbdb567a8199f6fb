/*
 * Checks the geometry and lookup side of the scene graph: Euler conversion, reparenting, movement
 * inherited from parents, and the order and filtering of queries. Positions and rotations are
 * compared with a tolerance, because they pass through floating-point quaternion and scale
 * arithmetic.
 */
using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.SceneGraph;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0, 180, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 270, 5)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Compares rotations, not angles, since different Euler triples can describe the same
        // rotation: a yaw of 270 equals one of -90.
        Near.Equal(q, back, 0.05f);
    }

    [Fact]
    public void Yaw_of_ninety_turns_forward_to_the_right_and_pitch_tilts_it_down()
    {
        // Forward is +Z, right is +X and up is +Y, with angles in degrees.
        Near.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, 90, 0)));
        Near.Equal(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(90, 0, 0)));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_placement()
    {
        using var scene = new Scene();
        var parent = new SceneObject(scene, "p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject(scene, "kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near.Equal(new Vector3(1, 2, 3), kept.Transform.Position);
        // To keep a world scale of one under a parent scaled by 2, the local scale has to become
        // 0.5.
        Near.Equal(Vector3.One, kept.Transform.LossyScale);

        var reset = new SceneObject(scene, "reset");
        reset.Transform.Position = new Vector3(0, 0, 1);
        reset.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The old position (0, 0, 1) is now read as local: scaled to (0, 0, 2), turned by 90
        // degrees to (2, 0, 0), then moved by (10, 0, 0).
        Near.Equal(new Vector3(12, 0, 0), reset.Transform.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_the_world_position_of_its_children()
    {
        using var scene = new Scene();
        var parent = new SceneObject(scene, "p");
        var child = new SceneObject(scene, "c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var before = child.Transform.Version;
        parent.Transform.Position = new Vector3(5, 0, 0);
        Near.Equal(new Vector3(5, 1, 0), child.Transform.Position);
        // Only the parent was written to, yet the child's version must differ, so that code
        // comparing versions notices an inherited move.
        Assert.NotEqual(before, child.Transform.Version);
    }

    [Fact]
    public void Queries_follow_creation_order_and_skip_inactive_unless_asked()
    {
        using var scene = new Scene();
        var a = new SceneObject(scene, "a").AddComponent(new Marker());
        var b = new SceneObject(scene, "b", active: false).AddComponent(new Marker());
        var c = new SceneObject(scene, "c").AddComponent(new Marker());
        Assert.Equal(new[] { a, c }, scene.FindAll<Marker>());
        Assert.Equal(new[] { a, b, c }, scene.FindAll<Marker>(includeInactive: true));
        _ = new SceneObject(scene, "tagged") { Tag = "Spawn" };
        Assert.Equal("tagged", scene.FindWithTag("Spawn")?.Name);
        Assert.Same(c.SceneObject, scene.FindByName("c"));
        // The search begins at the object itself: this one has no parent, yet its own marker is
        // found.
        Assert.Same(a, a.SceneObject.GetComponentInParent<Marker>());
    }

    private sealed class Marker : Component { }
}

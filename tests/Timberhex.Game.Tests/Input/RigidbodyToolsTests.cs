/*
 * Checks the velocity that one call of MoveRigidbody gives a body, for several distances and
 * masses, and that a second call changes nothing once the body has the wanted velocity.
 */
using System.Numerics;
using Timberhex.Game.Input;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Input;

public sealed class RigidbodyToolsTests
{
    [Theory]
    [InlineData(1f, 1f, 10f)]    // wanted 10, applied in full
    [InlineData(5f, 1f, 10f)]    // wanted 50, clamped to the speed
    [InlineData(5f, 40f, 10f)]   // whatever the mass
    [InlineData(-0.5f, 1f, -5f)]
    public void The_velocity_change_is_the_distance_times_the_speed_clamped_per_axis(float distance, float mass, float expected)
    {
        using var scene = new Scene();
        var o = new SceneObject(scene, "Body");
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.Mass = mass;
        o.AddComponent<SphereCollider>();

        // The wanted velocity is distance times 10, and the change is held within 10 either way: 5
        // gives 50, cut to 10, and -0.5 gives -5. The body starts at rest, so the change is its
        // new velocity.
        RigidbodyTools.MoveRigidbody(body, new Vector3(distance, 0f, 0f), 10f);
        Assert.Equal(expected, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y, 4);

        // Already moving at the wanted velocity: nothing more to change.
        body.Velocity = new Vector3(distance * 10f, 0f, 0f);
        RigidbodyTools.MoveRigidbody(body, new Vector3(distance, 0f, 0f), 10f);
        // The limit is on the change, not on the velocity: for distance 5 the body keeps its 50,
        // although that is above 10.
        Assert.Equal(distance * 10f, body.Velocity.X, 4);
    }
}

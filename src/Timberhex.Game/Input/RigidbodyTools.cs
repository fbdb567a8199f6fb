using System.Numerics;
using Timberhex.Platform.Physics;

namespace Timberhex.Game.Input;

/// <summary>Steering of physics bodies.</summary>
internal static class RigidbodyTools
{
    /// <summary>
    /// Drives the body towards <paramref name="targetPosition"/> with a velocity of <paramref name="speed"/> times
    /// the remaining distance, changing its velocity by at most <paramref name="speed"/> on each axis per call,
    /// whatever its mass.
    /// </summary>
    public static void MoveRigidbody(PhysicsBody rigidbody, Vector3 targetPosition, float speed)
    {
        var wanted = (targetPosition - rigidbody.Position) * speed;
        var change = wanted - rigidbody.Velocity;
        change = Vector3.Clamp(change, new Vector3(-speed), new Vector3(speed));
        rigidbody.AddVelocityChange(change);
    }
}

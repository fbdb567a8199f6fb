using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Decor;

/// <summary>A bird wheeling round a point high over the island, on game time (it stands still while the game is paused).</summary>
internal sealed class Circling : Component
{
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 4f;
    /// <summary>Radians a second; negative goes the other way round.</summary>
    public float Speed { get; set; } = 0.5f;
    public float Phase { get; set; }

    protected override void OnUpdate()
    {
        var angle = Phase + Speed * Scene.Time.Time;
        var (sin, cos) = MathF.SinCos(angle);
        // A slow rise and fall, so a flock never reads as one rigid wheel.
        var bob = 0.25f * MathF.Sin(angle * 3f + Phase);
        Transform.Position = Centre + new Vector3(cos * Radius, bob, sin * Radius);
        // Facing along its path: the heading turns with the angle.
        var heading = MathF.Atan2(-sin * MathF.Sign(Speed), cos * MathF.Sign(Speed));
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading);
    }
}

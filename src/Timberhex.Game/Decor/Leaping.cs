using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Decor;

/// <summary>
/// A fish that leaps out of the sea now and then: a short arc along its heading, then out of sight under the
/// surface until its next leap. Runs on game time.
/// </summary>
internal sealed class Leaping : Component
{
    /// <summary>Where the leap starts, on the surface.</summary>
    public Vector3 Start { get; set; }
    /// <summary>Unit step on the water along which it leaps.</summary>
    public Vector3 Heading { get; set; } = Vector3.UnitX;
    public float Period { get; set; } = 6f;
    public float Phase { get; set; }
    public float Length { get; set; } = 1.2f;
    public float Height { get; set; } = 0.7f;

    /// <summary>The share of each period spent in the air.</summary>
    private const float Airborne = 0.16f;

    protected override void OnUpdate()
    {
        var t = (Scene.Time.Time / Period + Phase) % 1f;
        if (t > Airborne)
        {
            Transform.Position = Start - new Vector3(0f, 2f, 0f);
            return;
        }
        var u = t / Airborne;
        var up = 4f * u * (1f - u);
        Transform.Position = Start + Heading * (Length * u) + new Vector3(0f, Height * up, 0f);
        // Nose up on the way out, down on the way back in.
        var pitch = (0.5f - u) * 2.2f;
        var yaw = MathF.Atan2(Heading.X, Heading.Z);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, -pitch, 0f);
    }
}

using System.Numerics;

namespace Timberhex.Desktop.Rendering;

/// <summary>The look of the world: one sun, ambient light from the sky and the ground, and the haze toward the sky.</summary>
internal static class Lighting
{
    /// <summary>The sky when the scene's camera does not say (the camera's background colour is the sky).</summary>
    public static readonly Vector3 SkyColor = new(142 / 255f, 214 / 255f, 247 / 255f);

    /// <summary>Towards the sun (the key light): high, from the left and a little behind the camera, warm.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.55f, 1f, -0.45f));
    public static readonly Vector3 LightColor = new(0.72f, 0.66f, 0.56f);
    /// <summary>A cool fill from the other side and low, so the shaded sides keep their form instead of going flat.</summary>
    public static readonly Vector3 FillDirection = Vector3.Normalize(new Vector3(0.7f, 0.35f, -0.2f));
    public static readonly Vector3 FillColor = new(0.12f, 0.15f, 0.21f);
    public static readonly Vector3 SkyAmbient = new(0.42f, 0.46f, 0.53f);
    public static readonly Vector3 GroundAmbient = new(0.26f, 0.24f, 0.23f);

    /// <summary>Distances over which the world fades into the sky.</summary>
    public static readonly Vector2 FogRange = new(45f, 120f);

}

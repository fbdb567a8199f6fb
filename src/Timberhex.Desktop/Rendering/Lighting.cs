using System.Numerics;

namespace Timberhex.Desktop.Rendering;

/// <summary>The look of the world: one sun, ambient light from the sky and the ground, and the haze toward the sky.</summary>
public static class Lighting
{
    /// <summary>The sky when the scene's camera does not say (the camera's background colour is the sky).</summary>
    public static readonly Vector3 SkyColor = new(142 / 255f, 214 / 255f, 247 / 255f);

    /// <summary>Towards the sun: high, from the left and a little behind the camera.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.4f));
    public static readonly Vector3 LightColor = new(0.64f, 0.61f, 0.55f);
    public static readonly Vector3 SkyAmbient = new(0.47f, 0.5f, 0.56f);
    public static readonly Vector3 GroundAmbient = new(0.3f, 0.28f, 0.27f);

    /// <summary>Distances over which the world fades into the sky.</summary>
    public static readonly Vector2 FogRange = new(45f, 120f);

}

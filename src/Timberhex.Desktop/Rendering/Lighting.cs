using System.Numerics;

namespace Timberhex.Desktop.Rendering;

/// <summary>The look of the world: one sun, ambient light from the sky and the ground, the sky colour and the haze toward it.</summary>
public static class Lighting
{
    public static readonly Raylib_cs.Color Sky = new(142, 214, 247, 255);
    public static readonly Vector3 SkyColor = new(Sky.R / 255f, Sky.G / 255f, Sky.B / 255f);

    /// <summary>Towards the sun: high, from the left and a little behind the camera.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.4f));
    public static readonly Vector3 LightColor = new(0.78f, 0.74f, 0.66f);
    public static readonly Vector3 SkyAmbient = new(0.56f, 0.6f, 0.66f);
    public static readonly Vector3 GroundAmbient = new(0.38f, 0.36f, 0.33f);

    /// <summary>Distances over which the world fades into the sky.</summary>
    public static readonly Vector2 FogRange = new(45f, 120f);

    public static readonly Vector3 DeepWater = new(0.11f, 0.49f, 0.7f);
    public static readonly Vector3 WaterCrest = new(0.36f, 0.75f, 0.86f);
}

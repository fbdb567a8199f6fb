namespace Timberhex.Platform.Services;

/// <summary>The master volume's range.</summary>
public static class SoundVolume
{
    /// <summary>0 to 1; not a number reads as full volume (the default), never as a crash or a blast.</summary>
    public static float Clamp(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
}

using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Autoplay;

/// <summary>
/// What makes the bot play at a person's pace: it sees only what is on the screen (no tile or tree off it), it
/// takes a reaction time between seeing what to do and doing it, and its drags take as
/// long as a hand's and let go a little off the middle of the target. Its chances come from a source of its own,
/// seeded from the game's seed, so the game's own random draws are not shifted by the bot's.
/// </summary>
internal sealed class PersonPace
{
    /// <summary>Seconds between seeing what to do and starting to do it.</summary>
    public const float LeastReaction = 1f;
    public const float MostReaction = 3f;
    /// <summary>Seconds a drag takes from the press to the release.</summary>
    public const float LeastDrag = 0.6f;
    public const float MostDrag = 1.1f;
    /// <summary>How far from the target's middle a hand lets go, in world units.</summary>
    public const float ReleaseSpread = 0.2f;
    /// <summary>Pixels from the screen's edge inside which a person does not look for things.</summary>
    public const float ScreenMargin = 12f;

    private readonly RandomSource _random;

    public PersonPace(int seed) => _random = new RandomSource(unchecked(seed * 31 + 0x5EED));

    public float Reaction() => _random.Range(LeastReaction, MostReaction);

    /// <summary>Frames of a drag at the given frame time.</summary>
    public int DragFrames(float frameTime) => Math.Max(2, (int)MathF.Round(_random.Range(LeastDrag, MostDrag) / MathF.Max(frameTime, 1e-3f)));

    /// <summary>Where on the ground, near the target's middle, the hand lets go.</summary>
    public Vector3 ReleaseOffset()
    {
        var a = _random.Range(0f, MathF.Tau);
        var r = ReleaseSpread * MathF.Sqrt(_random.Value);
        return new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
    }

    /// <summary>
    /// Whether a person sees the world point: in front of the camera and inside the screen. A tree or tile partly
    /// under a button is still seen around it (a press is another matter: the bot never presses the interface).
    /// </summary>
    public static bool Sees(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0f && p.X >= ScreenMargin && p.Y >= ScreenMargin && p.X <= camera.PixelWidth - ScreenMargin && p.Y <= camera.PixelHeight - ScreenMargin;
    }
}

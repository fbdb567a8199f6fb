using System.Numerics;

namespace Timberhex.Game.Autoplay;

/// <summary>
/// One thing the bot's finger does: a tap at a screen point, or a press that moves to a target and lets go.
/// Points are given as functions so a drag follows the board while the camera moves.
/// </summary>
internal sealed class Gesture
{
    public Gesture(Func<Vector2> from, Func<Vector2>? to, int moveFrames)
    {
        From = from;
        To = to;
        MoveFrames = moveFrames;
    }

    public Func<Vector2> From { get; }
    /// <summary>Where the finger goes while pressed; null for a tap.</summary>
    public Func<Vector2>? To { get; }
    public int MoveFrames { get; }
    public int Frame { get; set; }
    public Action? OnReleased { get; init; }
}

using System.Numerics;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Autoplay;

/// <summary>
/// The one thing the bot's finger is doing: a tap at a screen point, or a press on a lumberjack that moves to a
/// target and lets go. One instance is reused for every gesture; the target's screen point is read each frame, so
/// a drag follows the board while the camera moves.
/// </summary>
internal sealed class Gesture
{
    public bool Active { get; private set; }
    public bool IsTap { get; private set; }
    /// <summary>Where the finger goes down: a tap's point, or the screen point of <see cref="Grab"/> when the drag begins.</summary>
    public Vector2 PressPoint { get; set; }
    /// <summary>The world point of the visible part of the unit a drag lifts (seen again when the finger goes down: the camera may have moved).</summary>
    public Vector3 Grab { get; private set; }
    public LumberjackController? Unit { get; private set; }
    public Transform? Target { get; private set; }
    /// <summary>Added to the target's position: where over it the finger lets go.</summary>
    public Vector3 Offset { get; private set; }
    public int MoveFrames { get; private set; }
    public int Frame { get; set; }
    /// <summary>The press point was chosen by what the game shows under the finger, not by the figure's outline: checked again the same way.</summary>
    public bool ByPick { get; private set; }
    /// <summary>The last screen point the finger was moved to.</summary>
    public Vector2 Last { get; set; }

    /// <summary>The button a tap is meant for, if any: the tap is let go if something else is under the finger by then.</summary>
    public Button? Button { get; private set; }

    public void Tap(Vector2 at, Button? button = null)
    {
        Active = true;
        IsTap = true;
        PressPoint = at;
        Button = button;
        Unit = null;
        Target = null;
        MoveFrames = 0;
        Frame = 0;
        Last = at;
    }

    public void Drag(LumberjackController unit, Vector3 grab, Transform target, int moveFrames, Vector3 offset = default, bool byPick = false)
    {
        ByPick = byPick;
        Offset = offset;
        Active = true;
        IsTap = false;
        Grab = grab;
        Button = null;
        Unit = unit;
        Target = target;
        MoveFrames = moveFrames;
        Frame = 0;
    }

    public void End()
    {
        Active = false;
        Button = null;
        Unit = null;
        Target = null;
    }
}

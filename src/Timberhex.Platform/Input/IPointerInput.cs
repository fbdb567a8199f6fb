using System.Numerics;

namespace Timberhex.Platform.Input;

/// <summary>
/// The primary pointer (left mouse button or first touch), sampled once at the start of each frame.
/// Positions are pixels with the origin at the bottom-left corner of the screen.
/// </summary>
public interface IPointerInput
{
    Vector2 Position { get; }
    /// <summary>The button went down in this frame.</summary>
    bool WentDown { get; }
    /// <summary>The button is held (true in the frame it went down too).</summary>
    bool Held { get; }
    /// <summary>The button was released in this frame.</summary>
    bool Released { get; }
    /// <summary>A finger rather than a mouse drives it (what the interface says: "Tap" or "Click").</summary>
    bool IsTouch => false;
    void BeginFrame(int frame);
}

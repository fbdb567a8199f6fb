using System.Numerics;
using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Recording;

/// <summary>The pointer of a replay: each frame reads what the recorded game read in that frame, nothing else.</summary>
internal sealed class ReplayPointer : IPointerInput
{
    public Vector2 Position { get; private set; }
    public bool WentDown { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }
    public bool IsTouch { get; private set; }

    /// <summary>Sets what the next frame reads (the recording's pointer flags).</summary>
    public void Set(Vector2 position, int flags)
    {
        Position = position;
        WentDown = (flags & RecordingFormat.PointerWentDown) != 0;
        Held = (flags & RecordingFormat.PointerHeld) != 0;
        Released = (flags & RecordingFormat.PointerReleased) != 0;
        IsTouch = (flags & RecordingFormat.PointerTouch) != 0;
    }

    public void BeginFrame(int frame) { }
}

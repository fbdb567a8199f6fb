using System.Numerics;

namespace Timberhex.Platform.Input;

/// <summary>The first gamepad plugged in, sampled once at the start of each frame; all reads false and zero while none is.</summary>
public interface IGamepadInput
{
    bool IsConnected { get; }
    /// <summary>The pad's name as its driver gives it (empty while none is connected).</summary>
    string Name { get; }
    /// <summary>The button went down in this frame.</summary>
    bool WentDown(PadButton button);
    /// <summary>The button is held now (true in the frame it went down too).</summary>
    bool IsDown(PadButton button);
    /// <summary>The left stick, x to the right and y up, each from −1 to 1; small movements round the middle read zero.</summary>
    Vector2 LeftStick { get; }
    void BeginFrame(int frame);
}

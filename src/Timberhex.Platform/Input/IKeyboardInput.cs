namespace Timberhex.Platform.Input;

/// <summary>The keyboard, sampled once at the start of each frame.</summary>
public interface IKeyboardInput
{
    /// <summary>The key went down in this frame.</summary>
    bool WentDown(Key key);
    /// <summary>The key is held now (true in the frame it went down too).</summary>
    bool IsDown(Key key);
    void BeginFrame(int frame);
}

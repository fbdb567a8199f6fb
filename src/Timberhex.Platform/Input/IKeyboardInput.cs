namespace Timberhex.Platform.Input;

/// <summary>Keys that went down, sampled once at the start of each frame.</summary>
public interface IKeyboardInput
{
    bool WentDown(Key key);
    void BeginFrame(int frame);
}

namespace Timberhex.Platform.Timing;

/// <summary>What a clock drives frame by frame (a scene): its time, and one frame of a given length.</summary>
public interface IFrameLoop
{
    GameTime Time { get; }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    void RunFrame(float realDeltaSeconds);
}

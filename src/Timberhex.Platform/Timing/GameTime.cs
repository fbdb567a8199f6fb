namespace Timberhex.Platform.Timing;

/// <summary>
/// The clocks of one scene. Game time follows <see cref="TimeScale"/>; real time does not.
/// During fixed steps <see cref="Time"/> reads the fixed-step time and <see cref="DeltaTime"/> the fixed step.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Game time in seconds since start (the fixed-step time inside a fixed step).</summary>
    public float Time { get; internal set; }
    /// <summary>Game seconds of the current frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public double RealTime { get; internal set; }
    public float FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;
    public int FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Frames per second the program aims for; −1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// While true the game's clock stands still whatever the time scale: no fixed steps, a game delta of 0,
    /// and the tweens and delayed calls on real time hold too (they are the game's timers). Real time,
    /// input and the per-frame hooks go on, so an interface can still be used.
    /// </summary>
    public bool Paused { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }
}

namespace Timberhex.Platform.Timing;

/// <summary>Steps a scene (any frame loop) by a fixed frame time: tests and headless runs advance game and real time by hand.</summary>
public sealed class SimulatedClock
{
    private readonly IFrameLoop _scene;

    public SimulatedClock(IFrameLoop scene, float frameTime = 1f / 60f)
    {
        _scene = scene;
        FrameTime = frameTime;
    }

    public float FrameTime { get; set; }

    public void Frame() => _scene.RunFrame(FrameTime);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) _scene.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(double seconds)
    {
        var end = _scene.Time.RealTime + seconds - 1e-6;
        while (_scene.Time.RealTime < end) _scene.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until the condition holds or the time limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = _scene.Time.RealTime + maxSeconds;
        while (!condition())
        {
            if (_scene.Time.RealTime >= end) return false;
            _scene.RunFrame(FrameTime);
        }
        return true;
    }
}

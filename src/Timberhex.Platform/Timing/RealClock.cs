using System.Diagnostics;

namespace Timberhex.Platform.Timing;

/// <summary>Measures real frame times for the windowed program.</summary>
public sealed class RealClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    /// <summary>Seconds since the previous call (the first call measures from construction).</summary>
    public float NextFrameTime()
    {
        var now = _watch.Elapsed.TotalSeconds;
        var dt = now - _last;
        _last = now;
        return (float)dt;
    }
}

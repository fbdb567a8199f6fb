namespace Timberhex.Platform.Routines;

/// <summary>Yielded by a routine: resume once this many seconds of real time have passed.</summary>
internal sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

namespace Timberhex.Platform.Routines;

/// <summary>
/// Yielded by a routine: resume once this many seconds of game time have passed. The seconds are read when it is
/// yielded, so a routine may keep one and set it anew before each yield instead of making one per wait.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

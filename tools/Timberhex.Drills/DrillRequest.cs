namespace Timberhex.Drills;

/// <summary>
/// A drill to run and its options as read: <see cref="Count"/> is the drill's own count (kills, cases, trials or
/// events); the options a drill does not take keep their zero.
/// </summary>
internal sealed record DrillRequest(string Drill, int Seed, long Count)
{
    public int Levels { get; init; }
    public double Hours { get; init; }
    public double LimitSeconds { get; init; }
    public int Jobs { get; init; }
}

namespace Timberhex.Game.Flow;

/// <summary>The best result kept for one level: its stars and, among results with as many, the fewest seconds.</summary>
public readonly record struct LevelBest(int Stars, double Seconds)
{
    /// <summary>More stars win; with as many, less time does.</summary>
    public bool IsBetterThan(LevelBest other) => Stars > other.Stars || (Stars == other.Stars && Seconds < other.Seconds);
}

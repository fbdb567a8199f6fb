/*
 * Holds the five working numbers of a class, filled by ReadClasses within its ranges; being a
 * struct, it is copied on assignment, so changing a copy leaves the source unchanged.
 */
namespace Timberhex.Game.Tuning;

/// <summary>The working statistics of a lumberjack class.</summary>
public struct LumberjackStats
{
    public int damagePerHit;
    public int treesPerHit;
    public float hitRange;
    public float timeBetweenHits;
    public int maxCapacity;

    public LumberjackStats(int damagePerHit, int treesPerHit, float hitRange, float timeBetweenHits, int maxCapacity)
    {
        this.damagePerHit = damagePerHit;
        this.treesPerHit = treesPerHit;
        this.hitRange = hitRange;
        this.timeBetweenHits = timeBetweenHits;
        this.maxCapacity = maxCapacity;
    }
}

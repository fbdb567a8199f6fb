namespace Timberhex.Game.SaveRecords;

/// <summary>The saved figures of the whole game: counts that only grow, and the time played.</summary>
public sealed class LifetimeData
{
    public long levelsCompleted;
    public long stars;
    public long treesCut;
    public long logsSold;
    public long coinsEarned;
    public long merges;
    public long hires;
    public double secondsPlayed;
}

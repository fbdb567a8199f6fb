using Timberhex.Game.SaveRecords;

namespace Timberhex.Game.Flow;

/// <summary>What a player has done over the whole game, across every run; every count saturates rather than wraps.</summary>
public sealed class LifetimeFigures
{
    public long LevelsCompleted { get; private set; }
    public long Stars { get; private set; }
    public long TreesCut { get; private set; }
    public long LogsSold { get; private set; }
    public long CoinsEarned { get; private set; }
    public long Merges { get; private set; }
    public long Hires { get; private set; }
    public double SecondsPlayed { get; private set; }

    /// <summary>The figures as the save keeps them.</summary>
    public void CopyTo(LifetimeData data)
    {
        data.levelsCompleted = LevelsCompleted;
        data.stars = Stars;
        data.treesCut = TreesCut;
        data.logsSold = LogsSold;
        data.coinsEarned = CoinsEarned;
        data.merges = Merges;
        data.hires = Hires;
        data.secondsPlayed = SecondsPlayed;
    }

    /// <summary>The figures read from the save (already counts of 0 or more, the time within its bound).</summary>
    public void Take(LifetimeData data)
    {
        LevelsCompleted = data.levelsCompleted;
        Stars = data.stars;
        TreesCut = data.treesCut;
        LogsSold = data.logsSold;
        CoinsEarned = data.coinsEarned;
        Merges = data.merges;
        Hires = data.hires;
        SecondsPlayed = data.secondsPlayed;
    }

    private static long Plus(long a, long b) => b <= 0 ? a : a > long.MaxValue - b ? long.MaxValue : a + b;

    public void AddLevel(int stars)
    {
        LevelsCompleted = Plus(LevelsCompleted, 1);
        Stars = Plus(Stars, stars);
    }

    public void AddTreeCut() => TreesCut = Plus(TreesCut, 1);
    public void AddLogSold() => LogsSold = Plus(LogsSold, 1);
    public void AddCoins(int coins) => CoinsEarned = Plus(CoinsEarned, coins);
    public void AddMerge() => Merges = Plus(Merges, 1);
    public void AddHire() => Hires = Plus(Hires, 1);

    public void AddSeconds(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds) && SecondsPlayed < SaveFormat.MaxSecondsPlayed) SecondsPlayed += seconds;
    }
}

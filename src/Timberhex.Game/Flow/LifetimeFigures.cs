namespace Timberhex.Game.Flow;

/// <summary>
/// What a player has done over the whole game, across every run; every count saturates rather than wraps. The
/// figures are numbered in the order the save file keeps them (<see cref="SaveRecords.SaveFormat.LifetimeFigures"/>).
/// </summary>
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

    public long Count(int index) => index switch
    {
        0 => LevelsCompleted,
        1 => Stars,
        2 => TreesCut,
        3 => LogsSold,
        4 => CoinsEarned,
        5 => Merges,
        6 => Hires,
        _ => (long)SecondsPlayed,
    };

    /// <summary>Sets a figure read from the save; what cannot be a count is 0.</summary>
    public void Set(int index, double value)
    {
        if (!double.IsFinite(value) || value < 0) value = 0;
        var count = value >= long.MaxValue ? long.MaxValue : (long)value;
        switch (index)
        {
            case 0: LevelsCompleted = count; break;
            case 1: Stars = count; break;
            case 2: TreesCut = count; break;
            case 3: LogsSold = count; break;
            case 4: CoinsEarned = count; break;
            case 5: Merges = count; break;
            case 6: Hires = count; break;
            default: SecondsPlayed = value >= 1e15 ? 1e15 : value; break;
        }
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
        if (seconds > 0f && float.IsFinite(seconds) && SecondsPlayed < 1e15) SecondsPlayed += seconds;
    }
}

namespace Timberhex.Game.Flow;

/// <summary>
/// What the level being played has brought in so far: the coins credited and the seconds played. It belongs to the
/// level, not to this run of the program: saved with the level's record and restored with it, so the level-complete
/// card counts every session the level took. A new level starts it at zero.
/// </summary>
public sealed class LevelTally
{
    public int CoinsEarned { get; private set; }
    public double PlaySeconds { get; private set; }

    /// <summary>A level built fresh: nothing earned, nothing played.</summary>
    public void Reset() => Continue(0, 0.0);

    /// <summary>A restored level goes on from what its record holds.</summary>
    public void Continue(int coinsEarned, double playSeconds)
    {
        CoinsEarned = Math.Max(0, coinsEarned);
        PlaySeconds = double.IsFinite(playSeconds) ? Math.Max(0.0, playSeconds) : 0.0;
    }

    public void AddCoins(int coins)
    {
        // Saturates rather than wrapping to a negative count on a level played for ever.
        if (coins > 0) CoinsEarned = CoinsEarned > int.MaxValue - coins ? int.MaxValue : CoinsEarned + coins;
    }

    // In doubles: added a frame at a time, a float's sum drifts after a few hours and stops growing after days.
    public void AddSeconds(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds)) PlaySeconds += seconds;
    }
}

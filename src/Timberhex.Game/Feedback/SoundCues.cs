namespace Timberhex.Game.Feedback;

/// <summary>The names of the game's sound effects: what the game asks the device to play, and what the program makes.</summary>
public static class SoundCues
{
    public const string AxeHit = nameof(AxeHit);
    public const string TreeFall = nameof(TreeFall);
    public const string Coin = nameof(Coin);
    public const string PickUp = nameof(PickUp);
    public const string Drop = nameof(Drop);
    public const string Hire = nameof(Hire);
    public const string Merge = nameof(Merge);
    public const string LevelComplete = nameof(LevelComplete);
    public const string Click = nameof(Click);

    public static IReadOnlyList<string> All { get; } = new[] { AxeHit, TreeFall, Coin, PickUp, Drop, Hire, Merge, LevelComplete, Click };
}

namespace Timberhex.Game.Flow;

/// <summary>
/// One completed level as balancing sees it: the global level index, the game seconds from the end of its
/// loading to its completion, the hires and merges made and logs sold meanwhile, the highest class level on
/// the board and the coins earned; then the money when it began and when it was completed, the share of its
/// play time during which HIRE could be pressed, the lasting-upgrade levels bought before it began, and its stars.
/// </summary>
public readonly record struct LevelRecord(int LevelIndex, double Seconds, int Hires, int Merges, int TopClass, int CoinsEarned, int LogsSold,
    int MoneyAtStart = 0, int MoneyAtEnd = 0, double HireOpenShare = 0, int UpgradesOwned = 0, int Stars = 0);

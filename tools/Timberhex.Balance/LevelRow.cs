namespace Timberhex.Balance;

/// <summary>
/// One level played by the bot for one seed: the CSV's row. <see cref="Level"/> counts from 1;
/// <see cref="Finished"/> is false for a level the bot did not complete within the cap.
/// </summary>
internal sealed record LevelRow(
    int Level, int Seed, double Seconds, int Hires, int Merges, int TopClass, int CoinsEarned, int LogsSold, int Errors,
    double LongestQuiet, bool Finished);

namespace Timberhex.Game.SaveRecords;

/// <summary>A saved best result of one level: its stars and the seconds it took.</summary>
public sealed class LevelBestData
{
    public int stars;
    public double seconds;
}

using System.Numerics;

namespace Timberhex.Game.SaveRecords;

/// <summary>A saved lumberjack: where it stands, its class level, its logs and its tile in the flattened board.</summary>
public sealed class LumberjackData
{
    public Vector3 position;
    public int lumberjackClassLevel;
    public int logCount;
    public int tileIndex = -1;

    public LumberjackData() { }

    public LumberjackData(Vector3 position, int lumberjackClassLevel, int logCount, int tileIndex)
    {
        this.position = position;
        this.lumberjackClassLevel = lumberjackClassLevel;
        this.logCount = logCount;
        this.tileIndex = tileIndex;
    }
}

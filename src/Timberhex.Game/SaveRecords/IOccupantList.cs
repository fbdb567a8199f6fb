using System.Numerics;

namespace Timberhex.Game.SaveRecords;

/// <summary>
/// One of the saved level's lists whose entries each stand on a tile of their own (trees, the crew): what the
/// restore's seating needs of it, whatever its record.
/// </summary>
public interface IOccupantList
{
    /// <summary>What one entry is called in log lines ("tree").</summary>
    string EntryName { get; }
    int Count(LevelStateData level);
    Vector3 PositionOf(LevelStateData level, int index);
    /// <summary>False for an entry that lies on a tile without taking it (a tree cut down, not yet gone).</summary>
    bool HoldsTile(LevelStateData level, int index);
    /// <summary>Puts the entry at <paramref name="position"/>, on tile <paramref name="tileIndex"/> of the saved tiles.</summary>
    void Place(LevelStateData level, int index, Vector3 position, int tileIndex);
    /// <summary>Moves entry <paramref name="source"/> to <paramref name="target"/> (target ≤ source), for a list being compacted.</summary>
    void Move(LevelStateData level, int source, int target);
    /// <summary>Keeps the first <paramref name="count"/> entries.</summary>
    void Truncate(LevelStateData level, int count);
}

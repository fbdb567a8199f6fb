/*
 * Reaches the entries of one level list by index, so callers need not know the record type. The
 * delegates fetch the list from the level on each call. Moving kept entries down and then
 * truncating shortens it.
 */
using System.Numerics;

namespace Timberhex.Game.SaveRecords;

/// <summary>A saved list of <typeparamref name="T"/> records whose entries stand on tiles.</summary>
internal sealed class OccupantList<T>(RecordSchema<T> entries, Func<LevelStateData, List<T>> list, Func<T, Vector3> positionOf,
    Action<T, Vector3, int> placeAt, Func<T, bool> holdsTile) : IOccupantList where T : class, new()
{
    public string EntryName => entries.EntryName;
    public int Count(LevelStateData level) => list(level).Count;
    public Vector3 PositionOf(LevelStateData level, int index) => positionOf(list(level)[index]);
    public bool HoldsTile(LevelStateData level, int index) => holdsTile(list(level)[index]);
    public void Place(LevelStateData level, int index, Vector3 position, int tileIndex) => placeAt(list(level)[index], position, tileIndex);

    public void Move(LevelStateData level, int source, int target)
    {
        var items = list(level);
        // Copies the reference only: both slots hold the same record until the source is
        // overwritten or cut off.
        items[target] = items[source];
    }

    public void Truncate(LevelStateData level, int count)
    {
        var items = list(level);
        // With 5 entries and a count of 3, the last 2 go; a count above the list's length throws.
        items.RemoveRange(count, items.Count - count);
    }
}

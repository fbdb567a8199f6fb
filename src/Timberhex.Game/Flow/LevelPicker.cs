namespace Timberhex.Game.Flow;

/// <summary>
/// Which collection and which of its levels a global level index plays: the whole catalogue once, then only
/// the looping collections over and over; with nothing looping, the whole catalogue again (the game goes on).
/// </summary>
internal static class LevelPicker
{
    /// <summary>False for a negative index or an empty catalogue: there is nothing to play, keep what was chosen.</summary>
    public static bool TryPick(IReadOnlyList<LevelCollection> collections, int levelIndex, out int collection, out int level)
    {
        collection = -1;
        level = -1;
        var total = 0;
        var loopTotal = 0;
        foreach (var c in collections)
        {
            total += c.levels.Count;
            if (c.loop) loopTotal += c.levels.Count;
        }
        if (levelIndex < 0 || total == 0) return false;

        var index = levelIndex;
        var loopedOnly = false;
        if (levelIndex >= total)
        {
            loopedOnly = loopTotal > 0;
            index = (levelIndex - total) % (loopedOnly ? loopTotal : total);
        }

        for (var i = 0; i < collections.Count; i++)
        {
            var c = collections[i];
            if (loopedOnly && !c.loop) continue;
            if (index < c.levels.Count)
            {
                collection = i;
                level = index;
                return true;
            }
            index -= c.levels.Count;
        }
        return false;
    }
}

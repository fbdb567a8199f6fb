using System.Numerics;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Flow;

/// <summary>
/// Gives every saved tree and lumberjack a tile of its own before the level is restored: each one takes the
/// free saved tile nearest to where it stood (its own tile when that is free), trees first, then the crew in
/// their saved order; one that finds no free tile is dropped. A hand-edited or broken file can stack any
/// number of them on one spot, which would otherwise restore them all onto one tile.
/// </summary>
public static class RecordSeating
{
    /// <summary>Moves records onto free tiles and drops those left over, with a log line for each kind moved or dropped.</summary>
    public static void SeatOnFreeTiles(LevelStateData record, DebugLog log)
    {
        var taken = new bool[record.tiles.Count];
        ReserveShopTiles(record, taken);
        // A cut-down tree holds no tile: whoever stood there after it fell keeps standing there.
        var (movedTrees, droppedTrees) = Seat(record.trees, record.tiles, taken, static t => t.position,
            static (t, p, i) => { t.position = p; t.tileIndex = i; }, static t => t.health > 0);
        var (movedJacks, droppedJacks) = Seat(record.lumberjacks, record.tiles, taken, static l => l.position,
            static (l, p, i) => { l.position = p; l.tileIndex = i; }, static _ => true);
        if (movedTrees > 0) log.Warning($"Saved level: {movedTrees} tree(s) stood where another already stood; moved to the nearest free tile.");
        if (droppedTrees > 0) log.Warning($"Saved level: {droppedTrees} tree(s) found no free tile and are not restored.");
        if (movedJacks > 0) log.Warning($"Saved level: {movedJacks} lumberjack(s) stood where something already stood; moved to the nearest free tile.");
        if (droppedJacks > 0) log.Warning($"Saved level: {droppedJacks} lumberjack(s) found no free tile and are not restored.");
    }

    private static (int Moved, int Dropped) Seat<T>(List<T> items, List<TileData> tiles, bool[] taken,
        Func<T, Vector3> position, Action<T, Vector3, int> place, Func<T, bool> holdsTile)
    {
        var moved = 0;
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var at = position(item);
            if (!holdsTile(item))
            {
                // On the centre of the tile it stood on, taking nothing.
                var under = Nearest(tiles, at, taken: null);
                if (under < 0) continue;
                var centre = tiles[under].position;
                place(item, new Vector3(centre.X, centre.Y, centre.Z), under);
                items[kept++] = item;
                continue;
            }
            var own = Nearest(tiles, at, taken: null);
            var free = own >= 0 && !taken[own] ? own : Nearest(tiles, at, taken);
            if (free < 0) continue;
            if (free != own) moved++;
            taken[free] = true;
            // On the tile's centre: the restore finds the tile below it, and nothing stands between two tiles.
            var tile = tiles[free].position;
            place(item, new Vector3(tile.X, tile.Y, tile.Z), free);
            items[kept++] = item;
        }
        var dropped = items.Count - kept;
        items.RemoveRange(kept, dropped);
        return (moved, dropped);
    }

    /// <summary>
    /// The shop stands on the board too, at its saved position, and takes the tiles under its two sides
    /// (a point one unit to either side of it): nothing is seated there.
    /// </summary>
    private static void ReserveShopTiles(LevelStateData record, bool[] taken)
    {
        if (record.tiles.Count < 2) return;
        var spacing = float.MaxValue;
        var first = record.tiles[0].position;
        for (var i = 1; i < record.tiles.Count; i++)
        {
            var d = Vector2.Distance(new(first.X, first.Z), new(record.tiles[i].position.X, record.tiles[i].position.Z));
            if (d > 1e-3f) spacing = Math.Min(spacing, d);
        }
        var reach = spacing / 2 + ShopProbeRadius;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var probe = record.shopPosition + new Vector3(side, 0, 0);
            var tile = Nearest(record.tiles, probe, taken: null);
            if (tile < 0) continue;
            var p = record.tiles[tile].position;
            if (Vector2.Distance(new(p.X, p.Z), new(probe.X, probe.Z)) <= reach) taken[tile] = true;
        }
    }

    // The shop's own probe around each side point.
    private const float ShopProbeRadius = 0.3f;

    /// <summary>The index of the tile whose centre is nearest <paramref name="at"/> on the ground plane, skipping taken ones; −1 when none.</summary>
    private static int Nearest(List<TileData> tiles, Vector3 at, bool[]? taken)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (taken is not null && taken[i]) continue;
            var p = tiles[i].position;
            var dx = p.X - at.X;
            var dz = p.Z - at.Z;
            var d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }
}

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
        DropDuplicateTiles(record, log);
        PlaceShopOnBoard(record, log);
        var taken = new bool[record.tiles.Count];
        ReserveShopTiles(record, taken);
        // Each kind in the format's order: whoever stands on a tile after a tree fell there keeps standing there.
        foreach (var occupants in SaveFormat.Occupants)
        {
            var (moved, dropped) = Seat(record, occupants, taken);
            if (moved > 0) log.Warning($"Saved level: {moved} {occupants.EntryName}(s) stood where something already stood; moved to the nearest free tile.");
            if (dropped > 0) log.Warning($"Saved level: {dropped} {occupants.EntryName}(s) found no free tile and are not restored.");
        }
    }

    private static (int Moved, int Dropped) Seat(LevelStateData record, IOccupantList items, bool[] taken)
    {
        var tiles = record.tiles;
        var moved = 0;
        var kept = 0;
        var count = items.Count(record);
        for (var i = 0; i < count; i++)
        {
            var at = items.PositionOf(record, i);
            if (!items.HoldsTile(record, i))
            {
                // On the centre of the tile it stood on, taking nothing.
                var under = Nearest(tiles, at, taken: null);
                if (under < 0) continue;
                items.Place(record, i, tiles[under].position, under);
                items.Move(record, i, kept++);
                continue;
            }
            var own = Nearest(tiles, at, taken: null);
            var free = own >= 0 && !taken[own] ? own : Nearest(tiles, at, taken);
            if (free < 0) continue;
            if (free != own) moved++;
            taken[free] = true;
            // On the tile's centre: the restore finds the tile below it, and nothing stands between two tiles.
            items.Place(record, i, tiles[free].position, free);
            items.Move(record, i, kept++);
        }
        items.Truncate(record, kept);
        return (moved, count - kept);
    }

    /// <summary>
    /// A tile listed twice (or more) at one place is one tile: built twice, each copy would take an occupant, and
    /// a crew stacked on the copies grows at every save and start.
    /// </summary>
    private static void DropDuplicateTiles(LevelStateData record, DebugLog log)
    {
        var seen = new HashSet<(int, int)>();
        var kept = 0;
        for (var i = 0; i < record.tiles.Count; i++)
        {
            var tile = record.tiles[i];
            // Tiles stand a unit or more apart: a twentieth of a unit tells two of them apart, and rounding noise does not.
            if (!seen.Add(((int)MathF.Round(tile.position.X * 20f), (int)MathF.Round(tile.position.Z * 20f)))) continue;
            record.tiles[kept++] = tile;
        }
        var dropped = record.tiles.Count - kept;
        if (dropped == 0) return;
        record.tiles.RemoveRange(kept, dropped);
        log.Warning($"Saved level: {dropped} tile(s) were listed again at a place already listed; each place keeps one tile.");
    }

    /// <summary>
    /// A shop saved off the board (a broken or edited file) would stand in the water where no lumberjack can reach
    /// it, and the level could never be finished: it goes to the place on the board nearest where it was, between
    /// two tiles a shop's width apart as it always stands, or onto the nearest tile when no two are.
    /// </summary>
    private static void PlaceShopOnBoard(LevelStateData record, DebugLog log)
    {
        if (record.tiles.Count == 0) return;
        var reach = ShopReach(record);
        var shop = record.shopPosition;
        if (SideTile(record, shop, -1f, reach) >= 0 || SideTile(record, shop, 1f, reach) >= 0) return;

        var best = record.tiles[Nearest(record.tiles, shop, taken: null)].position;
        var bestDistance = float.MaxValue;
        foreach (var tile in record.tiles)
        {
            var centre = tile.position + Vector3.UnitX;
            if (SideTile(record, centre, 1f, reach) < 0) continue;
            var d = Vector2.DistanceSquared(new(centre.X, centre.Z), new(shop.X, shop.Z));
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = centre;
        }
        record.shopPosition = best;
        log.Warning($"Saved shop stood off the board at ({shop.X:0.##}, {shop.Z:0.##}); placed on the board at ({best.X:0.##}, {best.Z:0.##}).");
    }

    private static float ShopReach(LevelStateData record)
    {
        var spacing = float.MaxValue;
        var first = record.tiles[0].position;
        for (var i = 1; i < record.tiles.Count; i++)
        {
            var d = Vector2.Distance(new(first.X, first.Z), new(record.tiles[i].position.X, record.tiles[i].position.Z));
            if (d > 1e-3f) spacing = Math.Min(spacing, d);
        }
        return spacing == float.MaxValue ? 1f : spacing / 2 + ShopProbeRadius;
    }

    /// <summary>The tile under the shop's <paramref name="side"/> (−1 or 1) when it stands at <paramref name="shop"/>; −1 when none.</summary>
    private static int SideTile(LevelStateData record, Vector3 shop, float side, float reach)
    {
        var probe = shop + new Vector3(side, 0, 0);
        var tile = Nearest(record.tiles, probe, taken: null);
        if (tile < 0) return -1;
        var p = record.tiles[tile].position;
        return Vector2.Distance(new(p.X, p.Z), new(probe.X, probe.Z)) <= reach ? tile : -1;
    }

    /// <summary>
    /// The shop stands on the board too, at its saved position, and takes the tiles under its two sides
    /// (a point one unit to either side of it): nothing is seated there.
    /// </summary>
    private static void ReserveShopTiles(LevelStateData record, bool[] taken)
    {
        if (record.tiles.Count < 2) return;
        var reach = ShopReach(record);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var tile = SideTile(record, record.shopPosition, side, reach);
            if (tile >= 0) taken[tile] = true;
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

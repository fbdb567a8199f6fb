using Timberhex.Game.Board;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Trees;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Flow;

/// <summary>
/// The saved record of the standing level, taken from the scene: the board's tiles in row order, the lumberjacks
/// and trees with the index of the tile each one holds in that order, the shop's position, and the coins and
/// seconds the level has brought in so far. One pass over the board finds every occupant's tile. The record and
/// its entries are kept and filled again at every take, so a save builds no objects once they are there; the
/// save format's writer (<see cref="SaveFormat.LevelState"/>) writes it.
/// </summary>
internal sealed class LevelSnapshot
{
    private readonly Dictionary<IOccupying, int> _tileIndexOf = new(ReferenceEqualityComparer.Instance);
    private readonly LevelStateData _record = new();
    // Every entry ever filled, reused by the next take.
    private readonly List<TileData> _tiles = new();
    private readonly List<TreeData> _trees = new();
    private readonly List<LumberjackData> _crew = new();

    /// <summary>The level as it stands now, in a record that the next take fills again (do not keep it).</summary>
    public LevelStateData Take(int levelIndex, HexGridSpawner? grid, TreeSpawner? forest, HiringHandler? hiring, Transform? shop, int coinsEarned, double playSeconds)
    {
        var record = _record;
        record.lumberjacks.Clear();
        record.tiles.Clear();
        record.trees.Clear();
        _tileIndexOf.Clear();
        try
        {
            if (grid is not null)
            {
                var index = 0;
                foreach (var row in grid.HexTiles)
                    foreach (var tile in row)
                    {
                        if (tile.IsPresent())
                        {
                            var t = Slot(_tiles, record.tiles);
                            t.position = tile.Transform.Position;
                            t.type = tile.Material?.Name ?? "";
                            if (tile._occupyingObject is { } occupant) _tileIndexOf.TryAdd(occupant, index);
                        }
                        index++;
                    }
            }

            if (hiring is not null)
                foreach (var unit in hiring.Lumberjacks)
                {
                    if (!unit.IsPresent()) continue;
                    var l = Slot(_crew, record.lumberjacks);
                    l.position = unit.Transform.Position;
                    l.lumberjackClassLevel = hiring.GetLumberjackClassLevel(unit.LumberjackClass);
                    l.logCount = unit.LogCount;
                    l.tileIndex = TileIndexOf(unit);
                }

            if (forest is not null)
                foreach (var tree in forest.Trees)
                {
                    if (!tree.IsPresent()) continue;
                    var t = Slot(_trees, record.trees);
                    t.treeType = tree.TreeName;
                    t.position = tree.Transform.Position;
                    t.health = tree.Health;
                    t.tileIndex = TileIndexOf(tree);
                }
        }
        finally
        {
            // The occupants are the scene's: none is held on to between saves.
            _tileIndexOf.Clear();
        }

        record.shopPosition = shop.IsPresent() ? shop!.Position : System.Numerics.Vector3.Zero;
        record.levelIndex = levelIndex;
        record.coinsEarned = coinsEarned;
        record.playSeconds = playSeconds;
        return record;
    }

    private static T Slot<T>(List<T> kept, List<T> into) where T : class, new()
    {
        if (into.Count == kept.Count) kept.Add(new T());
        var item = kept[into.Count];
        into.Add(item);
        return item;
    }

    private int TileIndexOf(IOccupying occupant) => _tileIndexOf.TryGetValue(occupant, out var i) ? i : -1;
}

using Timberhex.Game.Board;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Trees;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Flow;

/// <summary>
/// Writes the saved record of the standing level: the board's tiles in row order, the lumberjacks and trees
/// with the index of the tile each one holds in that order, and the shop's position. One pass over the board
/// finds every occupant's tile.
/// </summary>
public sealed class LevelStateWriter
{
    private readonly Dictionary<IOccupying, int> _tileIndexOf = new(ReferenceEqualityComparer.Instance);

    public LevelStateData Write(int levelIndex, HexGridSpawner? grid, TreeSpawner? forest, HiringHandler? hiring, Transform? shop)
    {
        var record = new LevelStateData { levelIndex = levelIndex };
        _tileIndexOf.Clear();
        if (grid is not null)
        {
            var index = 0;
            foreach (var row in grid.HexTiles)
                foreach (var tile in row)
                {
                    if (tile.IsPresent())
                    {
                        record.tiles.Add(new TileData(tile.Transform.Position, tile.Material?.Name ?? ""));
                        if (tile._occupyingObject is { } occupant) _tileIndexOf.TryAdd(occupant, index);
                    }
                    index++;
                }
        }

        if (hiring is not null)
            foreach (var unit in hiring.Lumberjacks)
                if (unit.IsPresent())
                    record.lumberjacks.Add(new LumberjackData(unit.Transform.Position, hiring.GetLumberjackClassLevel(unit.LumberjackClass),
                        unit.LogCount, TileIndexOf(unit)));

        if (forest is not null)
            foreach (var tree in forest.Trees)
                if (tree.IsPresent()) record.trees.Add(new TreeData(tree.TreeName, tree.Transform.Position, tree.Health, TileIndexOf(tree)));

        if (shop.IsPresent()) record.shopPosition = shop!.Position;
        _tileIndexOf.Clear();
        return record;
    }

    private int TileIndexOf(IOccupying occupant) => _tileIndexOf.TryGetValue(occupant, out var i) ? i : -1;
}

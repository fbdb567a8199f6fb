using System.Numerics;
using System.Text.Json;
using Timberhex.Game.Board;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Trees;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Flow;

/// <summary>
/// Writes the saved record of the standing level: the board's tiles in row order, the lumberjacks and trees
/// with the index of the tile each one holds in that order, the shop's position, and the coins and seconds the
/// level has brought in so far. One pass over the board finds every occupant's tile. <see cref="WriteJson"/> writes the record straight into a JSON writer (the save
/// store's, see <see cref="Platform.Saving.SaveStore.BeginValue"/>), so a save builds no objects and, once the
/// buffers have grown, allocates nothing.
/// </summary>
public sealed class LevelStateWriter
{
    private readonly Dictionary<IOccupying, int> _tileIndexOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Writes the record of the standing level as JSON into <paramref name="w"/>: the same fields, in the same
    /// order, as <see cref="Write"/>'s record stored by the save store.
    /// </summary>
    /// <exception cref="ArgumentException">A position is not a finite number; nothing usable was written.</exception>
    public void WriteJson(Utf8JsonWriter w, int levelIndex, HexGridSpawner? grid, TreeSpawner? forest, HiringHandler? hiring, Transform? shop, int coinsEarned, double playSeconds)
    {
        _tileIndexOf.Clear();
        try
        {
            // The tiles are walked first for the occupants' indices, but written after the lumberjacks.
            if (grid is not null)
            {
                var index = 0;
                foreach (var row in grid.HexTiles)
                    foreach (var tile in row)
                    {
                        if (tile.IsPresent() && tile._occupyingObject is { } occupant) _tileIndexOf.TryAdd(occupant, index);
                        index++;
                    }
            }

            w.WriteStartObject();
            w.WriteStartArray("lumberjacks"u8);
            if (hiring is not null)
                foreach (var unit in hiring.Lumberjacks)
                    if (unit.IsPresent())
                        Lumberjack(w, unit.Transform.Position, hiring.GetLumberjackClassLevel(unit.LumberjackClass), unit.LogCount, TileIndexOf(unit));
            w.WriteEndArray();

            w.WriteStartArray("tiles"u8);
            if (grid is not null)
                foreach (var row in grid.HexTiles)
                    foreach (var tile in row)
                        if (tile.IsPresent()) Tile(w, tile.Transform.Position, tile.Material?.Name ?? "");
            w.WriteEndArray();

            w.WriteStartArray("trees"u8);
            if (forest is not null)
                foreach (var tree in forest.Trees)
                    if (tree.IsPresent()) Tree(w, tree.TreeName, tree.Transform.Position, tree.Health, TileIndexOf(tree));
            w.WriteEndArray();

            w.WritePropertyName("shopPosition"u8);
            Vector(w, shop.IsPresent() ? shop!.Position : Vector3.Zero);
            w.WriteNumber("levelIndex"u8, levelIndex);
            Tally(w, coinsEarned, playSeconds);
            w.WriteEndObject();
        }
        finally
        {
            _tileIndexOf.Clear();
        }
    }

    /// <summary>A record written as <see cref="WriteJson"/> writes the live level (tests and tools compare the two).</summary>
    public static void WriteRecord(Utf8JsonWriter w, LevelStateData record)
    {
        w.WriteStartObject();
        w.WriteStartArray("lumberjacks"u8);
        foreach (var l in record.lumberjacks) Lumberjack(w, l.position, l.lumberjackClassLevel, l.logCount, l.tileIndex);
        w.WriteEndArray();
        w.WriteStartArray("tiles"u8);
        foreach (var t in record.tiles) Tile(w, t.position, t.type);
        w.WriteEndArray();
        w.WriteStartArray("trees"u8);
        foreach (var t in record.trees) Tree(w, t.treeType, t.position, t.health, t.tileIndex);
        w.WriteEndArray();
        w.WritePropertyName("shopPosition"u8);
        Vector(w, record.shopPosition);
        w.WriteNumber("levelIndex"u8, record.levelIndex);
        Tally(w, record.coinsEarned, record.playSeconds);
        w.WriteEndObject();
    }

    private static void Tally(Utf8JsonWriter w, int coinsEarned, double playSeconds)
    {
        w.WriteNumber("coinsEarned"u8, coinsEarned);
        w.WriteNumber("playSeconds"u8, playSeconds);
    }

    private static void Lumberjack(Utf8JsonWriter w, Vector3 position, int classLevel, int logCount, int tileIndex)
    {
        w.WriteStartObject();
        w.WritePropertyName("position"u8);
        Vector(w, position);
        w.WriteNumber("lumberjackClassLevel"u8, classLevel);
        w.WriteNumber("logCount"u8, logCount);
        w.WriteNumber("tileIndex"u8, tileIndex);
        w.WriteEndObject();
    }

    private static void Tile(Utf8JsonWriter w, Vector3 position, string type)
    {
        w.WriteStartObject();
        w.WritePropertyName("position"u8);
        Vector(w, position);
        w.WriteString("type"u8, type);
        w.WriteEndObject();
    }

    private static void Tree(Utf8JsonWriter w, string treeType, Vector3 position, int health, int tileIndex)
    {
        w.WriteStartObject();
        w.WriteString("treeType"u8, treeType);
        w.WritePropertyName("position"u8);
        Vector(w, position);
        w.WriteNumber("health"u8, health);
        w.WriteNumber("tileIndex"u8, tileIndex);
        w.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter w, Vector3 v)
    {
        // WriteNumber refuses NaN and infinities, so a broken position never reaches the file.
        w.WriteStartObject();
        w.WriteNumber("x"u8, v.X);
        w.WriteNumber("y"u8, v.Y);
        w.WriteNumber("z"u8, v.Z);
        w.WriteEndObject();
    }

    public LevelStateData Write(int levelIndex, HexGridSpawner? grid, TreeSpawner? forest, HiringHandler? hiring, Transform? shop, LevelTally tally)
    {
        var record = new LevelStateData { levelIndex = levelIndex, coinsEarned = tally.CoinsEarned, playSeconds = tally.PlaySeconds };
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

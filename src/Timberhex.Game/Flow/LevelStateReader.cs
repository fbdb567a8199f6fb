using System.Numerics;
using System.Text.Json.Nodes;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Flow;

/// <summary>
/// Reads the saved level record tolerantly: the save file is outside input, so every entry that can be read
/// is kept and every one that cannot (a wrong type, a non-finite position, absurd sizes) is skipped with a log line.
/// </summary>
public static class LevelStateReader
{
    /// <summary>
    /// More tiles than this (twice the cells of the largest board the game builds) means a hostile or broken
    /// file; every tile and tree restored is a live object, so a much bigger list would stall the game.
    /// </summary>
    public const int MaxEntries = 1000;
    /// <summary>Far more than a crew grows to: every hire costs more than the last, and merges halve the crew.</summary>
    public const int MaxLumberjacks = 200;
    /// <summary>Positions further out than this are not on any board.</summary>
    public const float MaxCoordinate = 10000f;
    /// <summary>Far more than any lumberjack can carry, even one merged from two overfull ones.</summary>
    public const int MaxLogCount = 1000;
    /// <summary>Every carried log is rebuilt as an object on restore: the whole crew together carries no more than this.</summary>
    public const int MaxLogsInTotal = 5000;

    public static LevelStateData? Load(SaveStore store, string key, DebugLog log)
    {
        var node = store.Load<JsonNode?>(key, null);
        if (node is not JsonObject obj)
        {
            if (node is not null) log.Warning($"Saved \"{key}\" is not an object; nothing to restore.");
            return null;
        }
        try
        {
            return Read(obj, log);
        }
        catch (ArgumentException)
        {
            // A member named twice in the record itself: which value was meant cannot be told.
            log.Warning($"Saved \"{key}\" names one of its members twice; nothing to restore.");
            return null;
        }
    }

    public static LevelStateData Read(JsonObject obj, DebugLog log)
    {
        var record = new LevelStateData
        {
            levelIndex = ReadInt(obj, "levelIndex", -1, log) ?? -1,
            shopPosition = ReadVector(obj["shopPosition"], log, "shopPosition") ?? Vector3.Zero,
        };
        ReadList(obj, "tiles", MaxEntries, log, record.tiles, ReadTile);
        // Every tree and every lumberjack stands on a tile of its own: more of them than tiles is not a real board.
        ReadList(obj, "trees", record.tiles.Count, log, record.trees, ReadTree);
        ReadList(obj, "lumberjacks", Math.Min(record.tiles.Count, MaxLumberjacks), log, record.lumberjacks, ReadLumberjack);
        LimitLogs(record.lumberjacks, log);
        return record;
    }

    private static void LimitLogs(List<LumberjackData> lumberjacks, DebugLog log)
    {
        var left = MaxLogsInTotal;
        var cut = 0;
        foreach (var l in lumberjacks)
        {
            var keep = Math.Min(l.logCount, left);
            cut += l.logCount - keep;
            l.logCount = keep;
            left -= keep;
        }
        if (cut > 0) log.Warning($"Saved lumberjacks carry more than {MaxLogsInTotal} logs together; {cut} are dropped.");
    }

    private static void ReadList<T>(JsonObject obj, string name, int limit, DebugLog log, List<T> into, Func<JsonNode?, DebugLog, T?> read) where T : class
    {
        var node = obj[name];
        if (node is null) return;
        if (node is not JsonArray array)
        {
            log.Warning($"Saved level list \"{name}\" is not a list; skipped.");
            return;
        }
        var skipped = 0;
        for (var i = 0; i < array.Count; i++)
        {
            if (into.Count >= limit)
            {
                log.Warning($"Saved level list \"{name}\" holds more than the {limit} entries a board of its size can; the last {array.Count - i} are not read.");
                break;
            }
            T? item;
            try
            {
                item = read(array[i], log);
            }
            catch (ArgumentException)
            {
                // The entry names a member twice: it cannot be told which was meant.
                item = null;
            }
            if (item is null) skipped++;
            else into.Add(item);
        }
        if (skipped > 0) log.Warning($"Skipped {skipped} unreadable entries of saved level list \"{name}\".");
    }

    private static TileData? ReadTile(JsonNode? node, DebugLog log)
    {
        if (node is not JsonObject o) return null;
        var position = ReadVector(o["position"], log, "tile position");
        if (position is null) return null;
        return new TileData(position.Value, ReadString(o, "type") ?? "");
    }

    private static TreeData? ReadTree(JsonNode? node, DebugLog log)
    {
        if (node is not JsonObject o) return null;
        var position = ReadVector(o["position"], log, "tree position");
        var type = ReadString(o, "treeType");
        var health = ReadInt(o, "health", 0, log);
        if (position is null || type is null || health is null) return null;
        return new TreeData(type, position.Value, health.Value, ReadInt(o, "tileIndex", -1, log) ?? -1);
    }

    private static LumberjackData? ReadLumberjack(JsonNode? node, DebugLog log)
    {
        if (node is not JsonObject o) return null;
        var position = ReadVector(o["position"], log, "lumberjack position");
        var classLevel = ReadInt(o, "lumberjackClassLevel", 0, log);
        var logs = ReadInt(o, "logCount", 0, log) ?? 0;
        if (position is null || classLevel is null) return null;
        if (logs < 0 || logs > MaxLogCount)
        {
            log.Warning($"Saved lumberjack carries {logs} logs; using {Math.Clamp(logs, 0, MaxLogCount)}.");
            logs = Math.Clamp(logs, 0, MaxLogCount);
        }
        return new LumberjackData(position.Value, classLevel.Value, logs, ReadInt(o, "tileIndex", -1, log) ?? -1);
    }

    private static string? ReadString(JsonObject o, string name)
    {
        var n = o[name];
        if (n is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        return null;
    }

    /// <summary>An int member; absent gives the default, a wrong type gives null (the entry is unreadable).</summary>
    private static int? ReadInt(JsonObject o, string name, int absent, DebugLog log)
    {
        var n = o[name];
        if (n is null) return absent;
        if (n is JsonValue v)
        {
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<double>(out var d) && double.IsFinite(d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        }
        log.Warning($"Saved member \"{name}\" is not a whole number.");
        return null;
    }

    private static Vector3? ReadVector(JsonNode? node, DebugLog log, string what)
    {
        if (node is null) return null;
        float? Axis(JsonObject o, string name)
        {
            var n = o[name];
            if (n is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) && Math.Abs(d) <= MaxCoordinate) return (float)d;
            return null;
        }
        float? x = null, y = null, z = null;
        try
        {
            if (node is JsonObject o)
            {
                x = Axis(o, "x");
                y = Axis(o, "y");
                z = Axis(o, "z");
            }
        }
        catch (ArgumentException)
        {
            // An axis named twice.
        }
        if (x is null || y is null || z is null)
        {
            log.Warning($"Saved {what} is not a usable vector.");
            return null;
        }
        return new Vector3(x.Value, y.Value, z.Value);
    }
}

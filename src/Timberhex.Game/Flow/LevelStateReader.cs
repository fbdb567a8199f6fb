using System.Numerics;
using System.Text.Json;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Flow;

/// <summary>
/// Reads the saved level record tolerantly: the save file is outside input, so every entry that can be read
/// is kept and every one that cannot (a wrong type, a broken string, a non-finite position, absurd sizes) is
/// skipped with a log line. A member named twice reads as its last value, as everywhere else in the file.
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
    /// <summary>A hundred days of play on one level: a record claiming more is not a real one.</summary>
    public const double MaxPlaySeconds = 100 * 24 * 3600;

    /// <summary>
    /// The record under <paramref name="key"/>, or null when there is none or it is not an object. Whatever had
    /// to be skipped or cut keeps the file as it was read beside the save (<see cref="SaveStore.KeepCorruptCopy"/>).
    /// </summary>
    public static LevelStateData? Load(SaveStore store, string key, DebugLog log)
    {
        if (!store.TryGetElement(key, out var element)) return null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"Saved \"{key}\" is not an object; nothing to restore.");
            store.KeepCorruptCopy($"\"{key}\" is not an object");
            return null;
        }
        var reading = new Reading(log);
        var record = Read(element, reading);
        if (reading.Damaged) store.KeepCorruptCopy($"parts of \"{key}\" could not be read");
        return record;
    }

    /// <summary>The record's own level index, or null when it has none that reads as a level index.</summary>
    public static int? ReadLevelIndex(SaveStore store, string key)
    {
        if (!store.TryGetElement(key, out var element) || element.ValueKind != JsonValueKind.Object) return null;
        if (!element.TryGetProperty("levelIndex"u8, out var n)) return null;
        return WholeNumber(n) is int i && i >= 0 ? i : null;
    }

    public static LevelStateData Read(JsonElement obj, DebugLog log) => Read(obj, new Reading(log));

    private static LevelStateData Read(JsonElement obj, Reading reading)
    {
        var record = new LevelStateData
        {
            levelIndex = ReadInt(obj, "levelIndex", -1, reading) ?? -1,
            shopPosition = obj.TryGetProperty("shopPosition"u8, out var shop) ? ReadVector(shop, reading, "shopPosition") ?? Vector3.Zero : Vector3.Zero,
            coinsEarned = ReadCoins(obj, reading),
            playSeconds = ReadPlaySeconds(obj, reading),
        };
        ReadList(obj, "tiles", MaxEntries, reading, record.tiles, ReadTile);
        // Every tree and every lumberjack stands on a tile of its own: more of them than tiles is not a real board.
        ReadList(obj, "trees", record.tiles.Count, reading, record.trees, ReadTree);
        ReadList(obj, "lumberjacks", Math.Min(record.tiles.Count, MaxLumberjacks), reading, record.lumberjacks, ReadLumberjack);
        LimitLogs(record.lumberjacks, reading);
        return record;
    }

    /// <summary>What one read has found wrong so far.</summary>
    private sealed class Reading(DebugLog log)
    {
        public DebugLog Log { get; } = log;
        public bool Damaged { get; private set; }

        public void Warn(string line)
        {
            Damaged = true;
            Log.Warning(line);
        }
    }

    private static void LimitLogs(List<LumberjackData> lumberjacks, Reading reading)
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
        if (cut > 0) reading.Warn($"Saved lumberjacks carry more than {MaxLogsInTotal} logs together; {cut} are dropped.");
    }

    private static void ReadList<T>(JsonElement obj, string name, int limit, Reading reading, List<T> into, Func<JsonElement, Reading, T?> read) where T : class
    {
        if (!obj.TryGetProperty(name, out var list)) return;
        if (list.ValueKind != JsonValueKind.Array)
        {
            reading.Warn($"Saved level list \"{name}\" is {Describe(list)}, not a list; skipped.");
            return;
        }
        var skipped = 0;
        var i = 0;
        var count = list.GetArrayLength();
        foreach (var entry in list.EnumerateArray())
        {
            if (into.Count >= limit)
            {
                reading.Warn($"Saved level list \"{name}\" holds more than the {limit} entries a board of its size can; the last {count - i} are not read.");
                break;
            }
            i++;
            var item = entry.ValueKind == JsonValueKind.Object ? read(entry, reading) : null;
            if (item is null) skipped++;
            else into.Add(item);
        }
        if (skipped > 0) reading.Warn($"Skipped {skipped} unreadable entries of saved level list \"{name}\".");
    }

    private static TileData? ReadTile(JsonElement o, Reading reading)
    {
        var position = ReadVector(o, "position", reading, "tile position");
        if (position is null) return null;
        // A material name that cannot be read keeps the template's material, as any unknown name does.
        return new TileData(position.Value, ReadString(o, "type", reading) ?? "");
    }

    private static TreeData? ReadTree(JsonElement o, Reading reading)
    {
        var position = ReadVector(o, "position", reading, "tree position");
        var type = ReadString(o, "treeType", reading);
        var health = ReadInt(o, "health", 0, reading);
        if (position is null || type is null || health is null) return null;
        return new TreeData(type, position.Value, health.Value, ReadInt(o, "tileIndex", -1, reading) ?? -1);
    }

    private static LumberjackData? ReadLumberjack(JsonElement o, Reading reading)
    {
        var position = ReadVector(o, "position", reading, "lumberjack position");
        var classLevel = ReadInt(o, "lumberjackClassLevel", 0, reading);
        var logs = ReadInt(o, "logCount", 0, reading) ?? 0;
        if (position is null || classLevel is null) return null;
        if (logs < 0 || logs > MaxLogCount)
        {
            reading.Warn($"Saved lumberjack carries {logs} logs; using {Math.Clamp(logs, 0, MaxLogCount)}.");
            logs = Math.Clamp(logs, 0, MaxLogCount);
        }
        return new LumberjackData(position.Value, classLevel.Value, logs, ReadInt(o, "tileIndex", -1, reading) ?? -1);
    }

    // A record written before the level's coins and time were kept has neither: it starts them at 0, quietly.
    private static int ReadCoins(JsonElement o, Reading reading)
    {
        if (!o.TryGetProperty("coinsEarned"u8, out var n)) return 0;
        if (WholeNumber(n) is int coins && coins >= 0) return coins;
        reading.Warn($"Saved \"coinsEarned\" ({Describe(n)}) is not a count of coins; using 0.");
        return 0;
    }

    private static double ReadPlaySeconds(JsonElement o, Reading reading)
    {
        if (!o.TryGetProperty("playSeconds"u8, out var n)) return 0.0;
        if (n.ValueKind == JsonValueKind.Number && n.TryGetDouble(out var d) && double.IsFinite(d) && d is >= 0.0 and <= MaxPlaySeconds) return d;
        reading.Warn($"Saved \"playSeconds\" ({Describe(n)}) is not a time played of 0 to {MaxPlaySeconds:0} seconds; using 0.");
        return 0.0;
    }

    /// <summary>A string member; null when absent, of another type, or not valid text (a broken byte in the file).</summary>
    private static string? ReadString(JsonElement o, string name, Reading reading)
    {
        if (!o.TryGetProperty(name, out var n) || n.ValueKind != JsonValueKind.String) return null;
        try
        {
            return n.GetString();
        }
        catch (InvalidOperationException)
        {
            reading.Warn($"Saved member \"{name}\" is not valid text.");
            return null;
        }
    }

    /// <summary>An int member; absent gives the default, a wrong type gives null (the entry is unreadable).</summary>
    private static int? ReadInt(JsonElement o, string name, int absent, Reading reading)
    {
        if (!o.TryGetProperty(name, out var n)) return absent;
        if (WholeNumber(n) is int i) return i;
        reading.Warn($"Saved member \"{name}\" is not a whole number.");
        return null;
    }

    private static int? WholeNumber(JsonElement n) => SaveStore.TryGetWholeNumber(n, out var i) ? i : null;

    private static Vector3? ReadVector(JsonElement o, string name, Reading reading, string what) =>
        o.TryGetProperty(name, out var v) ? ReadVector(v, reading, what) : Absent(reading, what);

    private static Vector3? Absent(Reading reading, string what)
    {
        reading.Warn($"Saved {what} is missing.");
        return null;
    }

    private static Vector3? ReadVector(JsonElement node, Reading reading, string what)
    {
        float? Axis(JsonElement o, string name)
        {
            if (o.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetDouble(out var d) &&
                double.IsFinite(d) && Math.Abs(d) <= MaxCoordinate)
                return (float)d;
            return null;
        }
        float? x = null, y = null, z = null;
        if (node.ValueKind == JsonValueKind.Object)
        {
            x = Axis(node, "x");
            y = Axis(node, "y");
            z = Axis(node, "z");
        }
        if (x is null || y is null || z is null)
        {
            reading.Warn($"Saved {what} is not a usable vector.");
            return null;
        }
        return new Vector3(x.Value, y.Value, z.Value);
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}

using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Game.SaveRecords;

/// <summary>
/// The save file's format in one place: every key of the file with its type and default, every field of the saved
/// records with its type, default and reading rules, and the format's version. The writer, the reader, the
/// seating, the format page's test and the drills all take their names and rules from here, so a new field is
/// added here (and where its value is used) and nowhere else. docs/save-format.md describes it for people.
/// </summary>
public static class SaveFormat
{
    /// <summary>
    /// The format this game writes. A file without a version is of version 1: the format has only ever grown by
    /// new keys and fields, which every version reads as their defaults when they are absent.
    /// </summary>
    public const int Version = 1;

    /// <summary>The coins of a new game: what "totalMoney" reads as when it is absent.</summary>
    public const int StartingMoney = 12;

    /// <summary>
    /// More tiles than this (twice the cells of the largest board the game builds) means a hostile or broken
    /// file; every tile and tree restored is a live object, so a much bigger list would stall the game.
    /// </summary>
    public const int MaxTiles = 1000;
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

    // ----- the records -----

    public static readonly RecordSchema<TileData> Tile = new("TileData", "tile",
    [
        RecordFields.Vector("position", static (TileData t) => t.position, static (t, v) => t.position = v, "The tile's world position.", required: true),
        RecordFields.Text("type", static (TileData t) => t.type, static (t, v) => t.type = v,
            "The name of the tile's material: a name containing \"Sand\" restores as sand, any other keeps the board's own material."),
    ]);

    public static readonly RecordSchema<TreeData> Tree = new("TreeData", "tree",
    [
        RecordFields.Text("treeType", static (TreeData t) => t.treeType, static (t, v) => t.treeType = v,
            "The tree's kind; it picks the tree template of that name (an unknown one is not restored).", required: true),
        RecordFields.Vector("position", static (TreeData t) => t.position, static (t, v) => t.position = v, "The tree's world position.", required: true),
        RecordFields.Int("health", static (TreeData t) => t.health, static (t, v) => t.health = v, 0,
            "The tree's remaining health; 0 for one cut down that has not yet gone."),
        RecordFields.Int("tileIndex", static (TreeData t) => t.tileIndex, static (t, v) => t.tileIndex = v, -1,
            "Index of the tree's tile in the board's rows laid end to end, or -1; written, not read back (the tree goes on the tile below it)."),
    ]);

    public static readonly RecordSchema<LumberjackData> Lumberjack = new("LumberjackData", "lumberjack",
    [
        RecordFields.Vector("position", static (LumberjackData l) => l.position, static (l, v) => l.position = v, "The lumberjack's world position.", required: true),
        RecordFields.Int("lumberjackClassLevel", static (LumberjackData l) => l.lumberjackClassLevel, static (l, v) => l.lumberjackClassLevel = v, 0,
            "Index of the lumberjack's class, 0 the first (one outside the class list is not restored)."),
        RecordFields.Int("logCount", static (LumberjackData l) => l.logCount, static (l, v) => l.logCount = v, 0,
            "Logs carried.", min: 0, max: MaxLogCount, unusable: WhenUnusable.Clamp),
        RecordFields.Int("tileIndex", static (LumberjackData l) => l.tileIndex, static (l, v) => l.tileIndex = v, -1,
            "Index of the lumberjack's tile in the board's rows laid end to end, or -1; written, not read back (it is placed by its position)."),
    ]);

    public static readonly RecordSchema<LevelStateData> Level = new("LevelStateData", "level",
    [
        RecordFields.List("lumberjacks", static (LevelStateData r) => r.lumberjacks, Lumberjack, MaxLumberjacks, "One entry per lumberjack."),
        RecordFields.List("tiles", static (LevelStateData r) => r.tiles, Tile, MaxTiles, "One entry per board tile, in the board's order."),
        RecordFields.List("trees", static (LevelStateData r) => r.trees, Tree, MaxTiles, "One entry per tree, cut-down ones not yet gone included."),
        RecordFields.Vector("shopPosition", static (LevelStateData r) => r.shopPosition, static (r, v) => r.shopPosition = v,
            "The shop of a hand-made layout's position; (0, 0, 0) for the others. One off the board is put back on it."),
        RecordFields.Int("levelIndex", static (LevelStateData r) => r.levelIndex, static (r, v) => r.levelIndex = v, -1,
            "The level the record belongs to; restored only on that level."),
        RecordFields.Int("coinsEarned", static (LevelStateData r) => r.coinsEarned, static (r, v) => r.coinsEarned = v, 0,
            "Coins credited on the level so far, over every session it took.", min: 0),
        RecordFields.Number("playSeconds", static (LevelStateData r) => r.playSeconds, static (r, v) => r.playSeconds = v, 0.0, 0.0, MaxPlaySeconds,
            "Seconds the level has been played so far, over every session it took."),
    ], CheckLevel);

    public static readonly RecordSchema<LevelBestData> Best = new("LevelBestData", "best result",
    [
        RecordFields.Int("stars", static (LevelBestData b) => b.stars, static (b, v) => b.stars = v, 0, "Stars earned.", min: 1, max: 3, required: true),
        RecordFields.Number("seconds", static (LevelBestData b) => b.seconds, static (b, v) => b.seconds = v, 0.0, 0.0, double.MaxValue,
            "Seconds the level took, to a tenth.", required: true),
    ]);

    /// <summary>Seconds played counted at most: more than thirty million years.</summary>
    public const double MaxSecondsPlayed = 1e15;

    public static readonly RecordSchema<LifetimeData> LifetimeFigures = new("LifetimeData", "lifetime figure",
    [
        RecordFields.Count("levelsCompleted", static (LifetimeData l) => l.levelsCompleted, static (l, v) => l.levelsCompleted = v, "Levels completed."),
        RecordFields.Count("stars", static (LifetimeData l) => l.stars, static (l, v) => l.stars = v, "Stars earned."),
        RecordFields.Count("treesCut", static (LifetimeData l) => l.treesCut, static (l, v) => l.treesCut = v, "Trees cut down."),
        RecordFields.Count("logsSold", static (LifetimeData l) => l.logsSold, static (l, v) => l.logsSold = v, "Logs sold."),
        RecordFields.Count("coinsEarned", static (LifetimeData l) => l.coinsEarned, static (l, v) => l.coinsEarned = v, "Coins earned."),
        RecordFields.Count("merges", static (LifetimeData l) => l.merges, static (l, v) => l.merges = v, "Merges."),
        RecordFields.Count("hires", static (LifetimeData l) => l.hires, static (l, v) => l.hires = v, "Lumberjacks hired."),
        RecordFields.Number("secondsPlayed", static (LifetimeData l) => l.secondsPlayed, static (l, v) => l.secondsPlayed = v, 0.0, 0.0, MaxSecondsPlayed,
            "Seconds played: to a tenth when the game quits, pauses or loses focus, by whole minutes at the saves between.", unusable: WhenUnusable.Clamp),
    ]);

    /// <summary>
    /// The level's lists whose entries each take a tile of their own, in the order the restore seats them: trees
    /// before the crew. A tree cut down but not yet gone lies on its tile without taking it.
    /// </summary>
    public static readonly IReadOnlyList<IOccupantList> Occupants =
    [
        new OccupantList<TreeData>(Tree, static r => r.trees, static t => t.position, static (t, p, i) => { t.position = p; t.tileIndex = i; }, static t => t.health > 0),
        new OccupantList<LumberjackData>(Lumberjack, static r => r.lumberjacks, static l => l.position, static (l, p, i) => { l.position = p; l.tileIndex = i; }, static _ => true),
    ];

    /// <summary>Every saved record, the level's and its entries' first.</summary>
    public static readonly IReadOnlyList<IRecordSchema> Records = [Level, Tile, Tree, Lumberjack, Best, LifetimeFigures];

    // ----- the keys -----

    public static readonly IntSaveKey SaveVersion = new("saveVersion", 1, 1,
        "The format of the file, as the version of the game that last wrote it knows it; absent in files from before it was kept.");
    public static readonly IntSaveKey CurrentLevelIndex = new("currentLevelIndex", 0, 0,
        "The level being played. One that cannot be used falls back to the saved board's level.");
    public static readonly IntSaveKey TotalMoney = new("totalMoney", StartingMoney, 0, "The player's coins, with what is on its way counted in.");
    public static readonly IntSaveKey HireLevel = new("hireLevel", 1, 1, "The hire's level, which sets the price of the next hire: each hire raises it, a new board puts it back to 1 (hire.json).");
    public static readonly RecordSaveKey<LevelStateData> LevelState = new("levelStateData", Level,
        "The level being played: its board, trees, crew and shop. Restored only on its own level and not after the level was completed.");
    public static readonly IntSaveKey TutorialStepIndex = new("tutorialStepIndex", 0, 0, "The tutorial step reached.");
    public static readonly IntSaveKey ClassesSeen = new("classesSeen", 1, int.MinValue,
        "One bit per lumberjack class that has stood on the board (bit 0, the first class, always set); bits of no class are dropped.");
    /// <summary>Best results kept at most: a hostile file cannot make the list grow without end.</summary>
    public const int MaxBests = 100_000;
    public static readonly RecordMapKey<LevelBestData> LevelBests = new("levelBests", Best, MaxBests,
        "Each completed level's best result: more stars first, then less time.");
    public static readonly RecordSaveKey<LifetimeData> Lifetime = new("lifetime", LifetimeFigures,
        "What the player has done over the whole game.", "every figure 0");
    /// <summary>The rules of each lasting upgrade's key (the key itself is the upgrade's own, from upgrades.json).</summary>
    public static readonly IntSaveKey UpgradeLevel = new("(each upgrade's key)", 1, 1, "The level of that lasting upgrade (upgrades.json names the keys): 1 when nothing is bought; one past the last counts as the last.");

    /// <summary>Every key of the file, in the order the format page lists them.</summary>
    public static readonly IReadOnlyList<SaveKey> Keys =
        [SaveVersion, CurrentLevelIndex, TotalMoney, HireLevel, LevelState, TutorialStepIndex, ClassesSeen, LevelBests, Lifetime, UpgradeLevel];

    /// <summary>True when <paramref name="key"/> is one the game keeps its own state under (an upgrade may not take it).</summary>
    public static bool IsTaken(string key)
    {
        foreach (var k in Keys)
            if (k != UpgradeLevel && k.Name == key) return true;
        return false;
    }

    /// <summary>
    /// The file's format, read once at start, and this game's written in its place. A file from a newer game is
    /// read as far as this one understands it (the keys it does not know stay in the file as they were), with a
    /// log line; the version written is this game's, so the newer game knows who wrote the file last.
    /// </summary>
    public static int Open(SaveStore store, DebugLog log)
    {
        var found = store.HasKey(SaveVersion.Name) ? SaveVersion.Load(store, log) : 1;
        if (found > Version)
        {
            log.Warning($"The save was written by a newer version of the game (save format {found}; this one knows {Version}): " +
                        "what this version understands is read; keys it does not know are kept as they are, " +
                        "and the level record is written in this version's form. The file as it was read is kept beside it.");
            store.KeepCorruptCopy($"the save is of a newer format ({found})");
        }
        SaveVersion.Save(store, Version);
        return found;
    }

    /// <summary>The saved board's own level index, or null when there is none that reads as one.</summary>
    public static int? SavedBoardLevel(SaveStore store)
    {
        if (!store.TryGetElement(LevelState.Name, out var element) || element.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
        if (!element.TryGetProperty(Level.Field("levelIndex").Name, out var n)) return null;
        return SaveStore.TryGetWholeNumber(n, out var i) && i >= 0 ? i : null;
    }

    // Every tree and every lumberjack stands on a tile of its own, and every carried log is rebuilt as an object.
    private static void CheckLevel(LevelStateData record, SaveReading reading)
    {
        Cut(record.trees, record.tiles.Count, "trees", reading);
        Cut(record.lumberjacks, record.tiles.Count, "lumberjacks", reading);
        var left = MaxLogsInTotal;
        var cut = 0;
        foreach (var l in record.lumberjacks)
        {
            var keep = Math.Min(l.logCount, left);
            cut += l.logCount - keep;
            l.logCount = keep;
            left -= keep;
        }
        if (cut > 0) reading.Warn($"Saved lumberjacks carry more than {MaxLogsInTotal} logs together; {cut} are dropped.");
    }

    private static void Cut<T>(List<T> list, int tiles, string name, SaveReading reading)
    {
        if (list.Count <= tiles) return;
        reading.Warn($"Saved level lists {list.Count} {name} on {tiles} tiles; each stands on a tile of its own, so the last {list.Count - tiles} are not restored.");
        list.RemoveRange(tiles, list.Count - tiles);
    }
}

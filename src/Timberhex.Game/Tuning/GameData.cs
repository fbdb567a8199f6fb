/*
 * Builds one GameData record out of the JSON texts of the data folder, checking values as it
 * converts them. LoadShipped and Load only supply a function from file name to text; FromTexts
 * calls it, and DataFile.Parse hands each text to the Read method for that file. Trees, seasons
 * and classes are read first, because levels refer to tree kinds and seasons by name and upgrades
 * are bounded by the number of classes. Points, Unique, Kind and Season hold the checks on curves,
 * repeated names and references; a broken rule is thrown, so no partly filled record is returned.
 */
using System.Text.Json;

namespace Timberhex.Game.Tuning;

/// <summary>
/// The values a designer tunes, read from the data files shipped beside the program (folder "Data"):
/// classes.json, hire.json, trees.json, levels.json (with the hand-made islands it names, in Islands),
/// tutorial.json, upgrades.json and seasons.json. Each file is validated as it is read; the
/// first fault stops the start with a <see cref="GameDataException"/> naming the file and the field.
/// </summary>
public sealed record GameData
{
    public const string FolderName = "Data";
    /// <summary>
    /// The file names serve both as the key given to the text function and as the name shown in a
    /// fault, so a caller of FromTexts must answer to exactly these.
    /// </summary>
    public const string ClassesFile = "classes.json";
    public const string HireFile = "hire.json";
    public const string TreesFile = "trees.json";
    public const string LevelsFile = "levels.json";
    public const string TutorialFile = "tutorial.json";
    public const string SeasonsFile = "seasons.json";
    public const string UpgradesFile = "upgrades.json";

    /// <summary>
    /// The order matters: ReadUpgrades limits the values of a recruitClass upgrade to 0 up to the
    /// count less one, the positions in this list.
    /// </summary>
    public required IReadOnlyList<ClassTuning> Classes { get; init; }
    /// <summary>By level number (from 1): what a swing's damage is divided by on that island (1 when the file gives none).</summary>
    public IReadOnlyList<CurvePoint> WoodHardness { get; init; } = [new CurvePoint(1, 1f)];
    public required HireTuning Hire { get; init; }
    public required TreeTuning Trees { get; init; }
    /// <summary>
    /// Levels leave ReadCatalogue with their Season filled in, even where the file names none.
    /// </summary>
    public required IReadOnlyList<CollectionTuning> Catalogue { get; init; }
    /// <summary>The seasons and places the levels pass through; empty, every island keeps the game's own look.</summary>
    public IReadOnlyList<SeasonTuning> Seasons { get; init; } = [];
    public required TutorialTexts Tutorial { get; init; }
    /// <summary>The lasting upgrades, in the order the upgrade screen lists them.</summary>
    public required IReadOnlyList<UpgradeTuning> Upgrades { get; init; }

    /// <summary>The folder the program ships its data files in.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public static GameData LoadShipped() => Load(ShippedFolder);

    /// <summary>Reads and checks the six data files of <paramref name="folder"/>.</summary>
    public static GameData Load(string folder) => FromTexts(name => ReadText(folder, name));

    /// <summary>Reads the data from texts by file name (<paramref name="text"/> gives each file's content).</summary>
    public static GameData FromTexts(Func<string, string> text)
    {
        var trees = DataFile.Parse(TreesFile, text(TreesFile), ReadTrees);
        var seasons = DataFile.Parse(SeasonsFile, text(SeasonsFile), ReadSeasons);
        var classes = DataFile.Parse(ClassesFile, text(ClassesFile), ReadClasses);
        // The text of classes.json is requested and parsed a second time, since ReadClasses
        // returns only the classes; the text function must therefore answer more than once for the
        // same name.
        var hardness = DataFile.Parse(ClassesFile, text(ClassesFile), ReadHardness);
        return new GameData
        {
            Classes = classes,
            WoodHardness = hardness,
            Hire = DataFile.Parse(HireFile, text(HireFile), ReadHire),
            Trees = trees,
            Catalogue = DataFile.Parse(LevelsFile, text(LevelsFile), (f, root) => ReadCatalogue(f, root, trees, seasons, text)),
            Seasons = seasons,
            Tutorial = DataFile.Parse(TutorialFile, text(TutorialFile), ReadTutorial),
            Upgrades = DataFile.Parse(UpgradesFile, text(UpgradesFile), (f, root) => ReadUpgrades(f, root, classes.Count)),
        };
    }

    /// <summary>Far more than any data file needs; a larger one (a device that never ends, say) is not read.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>
    /// An unreadable file is reported like a faulty one: IO and access errors become a
    /// GameDataException with an empty field, so the message goes straight from the file name to
    /// the problem. Other exceptions pass through unchanged.
    /// </summary>
    private static string ReadText(string folder, string name)
    {
        // The name can carry a subfolder, as hand-made islands are requested as "Islands/", the
        // slug and ".json".
        var path = Path.Combine(folder, name);
        // Only a regular file within the limit: a pipe would hang the start, a device would fill the memory.
        try { return DecodeText(Platform.Saving.RegularFile.ReadAllBytes(path, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameDataException(name, "", $"cannot be read from {folder} ({e.Message})");
        }
    }

    // As File.ReadAllText reads: UTF-8 unless a byte order mark says otherwise.
    private static string DecodeText(byte[] bytes)
    {
        // A byte order mark is consumed by the reader and does not appear in the returned text.
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    // ----- classes.json -----

    private static List<ClassTuning> ReadClasses(DataFile f, JsonElement root)
    {
        // "woodHardness" is listed here although ReadHardness reads it, because both methods are
        // given the same root object.
        f.Object(root, "", out _, "classes", "woodHardness");
        var classes = f.Array(root, "", "classes", 1, (e, at) =>
        {
            f.Object(e, at, out _, "name", "damagePerHit", "treesPerHit", "hitRange", "timeBetweenHits", "maxCapacity");
            // A range of 0 is refused, while the time between hits may go down to 0.05 but no
            // lower, so no class can strike without a pause.
            return new ClassTuning(f.String(e, at, "name"), new LumberjackStats(
                f.Int(e, at, "damagePerHit", 1, 100000),
                f.Int(e, at, "treesPerHit", 1, 100),
                f.Number(e, at, "hitRange", 0f, 50f, minExclusive: true),
                f.Number(e, at, "timeBetweenHits", 0.05f, 60f),
                f.Int(e, at, "maxCapacity", 1, 1000)));
        });
        Unique(f, classes, c => c.Name, "classes", "name");
        return classes;
    }

    /// <summary>
    /// Gives the divisor curve for a swing's damage; without the member it is the single point of
    /// level 1 and amount 1, which leaves damage unchanged.
    /// </summary>
    private static List<CurvePoint> ReadHardness(DataFile f, JsonElement root)
    {
        if (!DataFile.Has(root, "woodHardness")) return [new CurvePoint(1, 1f)];
        // The lower bound of 1 keeps the divisor away from zero and means hardness can only weaken
        // a swing, never strengthen it.
        return Points(f, root, "", "woodHardness", "hardness", 1f, 1000f);
    }

    // ----- hire.json -----

    private static HireTuning ReadHire(DataFile f, JsonElement root)
    {
        f.Object(root, "", out _, "name", "description", "prices");
        var prices = f.Array(root, "", "prices", 1, (e, at) =>
        {
            f.Object(e, at, out _, "level", "price");
            return new HirePrice(f.Int(e, at, "level", 1, 100000), f.Int(e, at, "price", 0, 1000000000));
        });
        // Index 0 is read without a count check, relying on the minimum of 1 passed to Array
        // above.
        if (prices[0].Level != 1) throw f.Error("prices[0].level", $"is {prices[0].Level}; the curve starts at level 1");
        // Levels must rise strictly while prices may stay equal. Levels 1, 5, 5 fail at
        // prices[2].level; levels 1, 5, 9 with prices 10, 10, 8 pass the level test and fail at
        // prices[2].price.
        for (var i = 1; i < prices.Count; i++)
            if (prices[i].Level <= prices[i - 1].Level)
                throw f.Error($"prices[{i}].level", $"is {prices[i].Level}; must be above the level before it ({prices[i - 1].Level})");
            else if (prices[i].Price < prices[i - 1].Price)
                throw f.Error($"prices[{i}].price", $"is {prices[i].Price}; a later hire never costs less than the one before it ({prices[i - 1].Price})");
        return new HireTuning(f.String(root, "", "name"), f.String(root, "", "description", allowEmpty: true), prices);
    }

    // ----- trees.json -----

    private static TreeTuning ReadTrees(DataFile f, JsonElement root)
    {
        f.Object(root, "", out _, "clearingRadius", "kinds");
        var kinds = f.Array(root, "", "kinds", 1, (e, at) =>
        {
            f.Object(e, at, out _, "name", "health", "parts");
            // Health is read before the parts because it bounds their thresholds: with health 100
            // a threshold may be 0 to 99, and with health 1 only 0 is left.
            var health = f.Int(e, at, "health", 1, 1000000);
            var parts = f.Array(e, at, "parts", 1, (p, pat) =>
            {
                f.Object(p, pat, out _, "threshold", "logs");
                return new TreePartTuning(f.Int(p, pat, "threshold", 0, health - 1), f.Int(p, pat, "logs", 0, 100));
            });
            return new TreeKindTuning(f.String(e, at, "name"), health, parts);
        });
        // Levels and island legends refer to a kind by its name, so a name may stand for one kind
        // only.
        Unique(f, kinds, k => k.Name, "kinds", "name");
        return new TreeTuning(f.Number(root, "", "clearingRadius", 0f, 50f), kinds);
    }

    // ----- levels.json -----

    private static List<SeasonTuning> ReadSeasons(DataFile f, JsonElement root)
    {
        // Reads seasons.json; the result is also what ReadCatalogue checks the levels' season
        // names against.
        f.Object(root, "", out _, "seasons");
        var seasons = f.Array(root, "", "seasons", 1, (e, at) =>
        {
            f.Object(e, at, out _, "name", "sky", "sun", "ambient", "colors");
            var colors = new Dictionary<string, Platform.Rendering.Color>();
            var c = f.Member(e, at, "colors");
            var cat = DataFile.Join(at, "colors");
            // The member names of "colors" are data themselves, the material names, so none are
            // listed here and the loop below takes whichever the object holds.
            f.Object(c, cat, out _);
            foreach (var member in c.EnumerateObject()) colors[member.Name] = f.Colour(c, cat, member.Name);
            return new SeasonTuning(f.String(e, at, "name"), f.Colour(e, at, "sky"), f.Colour(e, at, "sun"), f.Colour(e, at, "ambient"), colors);
        });
        Unique(f, seasons, s => s.Name, "seasons", "name");
        return seasons;
    }

    /// <summary>
    /// Works in two passes: the first reads the collections, leaving Season null on a level that
    /// names none, and the second fills those gaps once the whole catalogue is known to be
    /// playable.
    /// </summary>
    private static List<CollectionTuning> ReadCatalogue(DataFile f, JsonElement root, TreeTuning trees, List<SeasonTuning> seasons, Func<string, string> text)
    {
        f.Object(root, "", out _, "collections");
        var collections = f.Array(root, "", "collections", 1, (e, at) =>
        {
            f.Object(e, at, out _, "name", "loop", "levels");
            // A collection may be empty here; the checks after the loop only ask that the
            // catalogue as a whole has levels.
            var levels = f.Array(e, at, "levels", 0, (l, lat) => ReadLevel(f, l, lat, trees, text) with { Season = Season(f, l, lat, seasons) });
            return new CollectionTuning(f.String(e, at, "name", allowEmpty: true), f.Bool(e, at, "loop", true), levels);
        });
        var any = false;
        var anyLooping = false;
        foreach (var c in collections)
        {
            // An empty looping collection does not count as looping, since it would offer nothing
            // to play after the last level.
            any |= c.Levels.Count > 0;
            anyLooping |= c.Loop && c.Levels.Count > 0;
        }
        if (!any) throw f.Error("collections", "hold no level");
        if (!anyLooping) throw f.Error("collections", "none loops: play after the last level needs a looping collection with levels");
        // A level that names no season keeps the one before it; the first, the first season.
        var season = seasons[0].Name;
        // The season is carried across collection borders, not reset. If the first collection's
        // levels name none, "autumn", none and the next collection's first level names none, they
        // get the first season, "autumn", "autumn" and "autumn".
        for (var i = 0; i < collections.Count; i++)
        {
            // The pass edits a copy of the list and puts it back through a new collection record
            // below.
            var levels = collections[i].Levels.ToList();
            for (var j = 0; j < levels.Count; j++)
            {
                if (levels[j].Season is null) levels[j] = levels[j] with { Season = season };
                season = levels[j].Season!;
            }
            collections[i] = collections[i] with { Levels = levels };
        }
        return collections;
    }

    /// <summary>
    /// Chooses among three forms by the member present: "island" is tested first, then "layout",
    /// and anything else is read as a generated board. Season is left null in each form, for
    /// ReadCatalogue to set.
    /// </summary>
    private static LevelTuning ReadLevel(DataFile f, JsonElement l, string at, TreeTuning trees, Func<string, string> text)
    {
        if (DataFile.Has(l, "island"))
        {
            f.Object(l, at, out _, "island", "tutorial", "season");
            var slug = f.String(l, at, "island");
            // The slug becomes part of a file name, so it is checked before the text is requested;
            // the permitted characters include neither a dot nor a path separator, which keeps the
            // name inside the Islands folder.
            if (!IslandFile.IsSlug(slug)) throw f.Error(DataFile.Join(at, "island"), $"\"{slug}\" is not an island's file name (lower-case letters, digits and dashes)");
            var file = IslandFile.NameOf(slug);
            // The nested Parse has its own DataFile, so a fault inside the island names the
            // island's file and not levels.json. The text comes from the same function as the main
            // files.
            var island = DataFile.Parse(file, text(file), (i, root) => IslandFile.Read(i, root, trees));
            // Radius, density and tree shares belong to generated boards only, so they are zero
            // and empty here, as they are for a layout.
            return new LevelTuning(null, f.Bool(l, at, "tutorial", false), 0f, 0f, System.Array.Empty<TreeShare>()) { Island = island };
        }
        if (DataFile.Has(l, "layout"))
        {
            f.Object(l, at, out _, "layout", "tutorial", "season");
            var lay = f.Member(l, at, "layout");
            var path = DataFile.Join(at, "layout");
            f.Object(lay, path, out _, "name", "halfX", "halfZ", "clearing", "openEvery", "bands");
            var bands = f.Array(lay, path, "bands", 1, (b, bat) =>
            {
                f.Object(b, bat, out _, "from", "kinds");
                var kinds = f.Array(b, bat, "kinds", 1, (k, kat) =>
                {
                    // The entries are plain texts and not objects, so their type is checked by
                    // hand before GetString.
                    if (k.ValueKind != JsonValueKind.String) throw f.Error(kat, "must be the name of a tree kind");
                    return Kind(f, k.GetString()!, kat, trees);
                });
                return new TreeBand(f.Number(b, bat, "from", 0f, 100f), kinds);
            });
            // Distances must rise strictly: bands from 0, 4 and 4 fail at bands[2].from.
            for (var i = 1; i < bands.Count; i++)
                if (bands[i].From <= bands[i - 1].From) throw f.Error($"{path}.bands[{i}].from", "must be further out than the band before it");
            var layout = new IslandLayout(f.String(lay, path, "name"),
                f.Number(lay, path, "halfX", 1f, 16f), f.Number(lay, path, "halfZ", 1f, 16f),
                f.Number(lay, path, "clearing", 0f, 16f), f.Int(lay, path, "openEvery", 0, 100), bands);
            return new LevelTuning(layout, f.Bool(l, at, "tutorial", false), 0f, 0f, System.Array.Empty<TreeShare>());
        }
        f.Object(l, at, out _, "radius", "density", "trees", "tutorial", "season");
        // Shares are amounts above 0 and up to 1000, and nothing here requires them to add up to
        // 1. The list itself may be empty.
        var shares = f.Array(l, at, "trees", 0, (s, sat) =>
        {
            f.Object(s, sat, out _, "tree", "share");
            return new TreeShare(Kind(f, f.String(s, sat, "tree"), DataFile.Join(sat, "tree"), trees), f.Number(s, sat, "share", 0f, 1000f, minExclusive: true));
        });
        return new LevelTuning(null, f.Bool(l, at, "tutorial", false), f.Number(l, at, "radius", 3f, 16f), f.Number(l, at, "density", 0f, 1f), shares);
    }

    /// <summary>
    /// Returns null when the level names no season, which ReadCatalogue takes as "keep the one
    /// before"; an unknown name is a fault and not a null.
    /// </summary>
    private static string? Season(DataFile f, JsonElement l, string at, List<SeasonTuning> seasons)
    {
        if (!DataFile.Has(l, "season")) return null;
        var name = f.String(l, at, "season");
        foreach (var s in seasons)
            if (s.Name == name) return name;
        throw f.Error(DataFile.Join(at, "season"), $"\"{name}\" is not a season of {SeasonsFile}");
    }

    /// <summary>
    /// Returns the name unchanged once it matches a kind exactly, including case, so it can wrap a
    /// value while a record is being built.
    /// </summary>
    private static string Kind(DataFile f, string name, string at, TreeTuning trees)
    {
        foreach (var k in trees.Kinds)
            if (k.Name == name) return name;
        // The list of known names is only put together on failure, to show the designer what could
        // have been written.
        var known = new List<string>();
        foreach (var k in trees.Kinds) known.Add(k.Name);
        throw f.Error(at, $"\"{name}\" is not a tree kind of {TreesFile} ({string.Join(", ", known)})");
    }

    // ----- tutorial.json -----

    private static TutorialTexts ReadTutorial(DataFile f, JsonElement root)
    {
        f.Object(root, "", out _, "hire", "chop", "sell", "drag", "hireAgain", "merge", "done");
        return new TutorialTexts(f.String(root, "", "hire"), f.String(root, "", "chop"), f.String(root, "", "sell"), f.String(root, "", "drag"),
            f.String(root, "", "hireAgain"), f.String(root, "", "merge"), f.String(root, "", "done"));
    }

    // ----- upgrades.json -----

    private static List<UpgradeTuning> ReadUpgrades(DataFile f, JsonElement root, int classCount)
    {
        // An empty list of upgrades is accepted, unlike the other top-level lists.
        f.Object(root, "", out _, "upgrades");
        var upgrades = f.Array(root, "", "upgrades", 0, (e, at) =>
        {
            f.Object(e, at, out _, "key", "name", "description", "icon", "effect", "values", "prices");
            var key = f.String(e, at, "key");
            // An upgrade saved under a key the game keeps its own state under would overwrite it.
            if (SaveRecords.SaveFormat.IsTaken(key)) throw f.Error(DataFile.Join(at, "key"), $"\"{key}\" is a key the game saves its own state under");
            var effectName = f.String(e, at, "effect");
            // Effect names are matched exactly, including case; a new effect needs an arm here,
            // its name in the message and a look at the bounds below.
            UpgradeEffect effect = effectName switch
            {
                "logValue" => UpgradeEffect.LogValue,
                "chopStrength" => UpgradeEffect.ChopStrength,
                "recruitClass" => UpgradeEffect.RecruitClass,
                _ => throw f.Error(DataFile.Join(at, "effect"), $"\"{effectName}\" is not an effect (logValue, chopStrength, recruitClass)"),
            };
            // The bounds depend on the effect. The last arm covers recruitClass, whose values run
            // from 0 to the last class position: five classes give 0 to 4. Any effect added
            // without an arm of its own would fall under that limit too.
            var (min, max) = effect switch
            {
                UpgradeEffect.LogValue => (1f, 100000f),
                UpgradeEffect.ChopStrength => (0f, 100000f),
                _ => (0f, classCount - 1f),
            };
            // Values and prices are separate curves, each checked by itself, so their points may
            // sit at different levels.
            var values = Points(f, e, at, "values", "value", min, max);
            var prices = Points(f, e, at, "prices", "price", 0f, 1000000000f);
            return new UpgradeTuning(key, f.String(e, at, "name"), f.String(e, at, "description", allowEmpty: true), f.String(e, at, "icon"), effect, values, prices);
        });
        Unique(f, upgrades, u => u.Key, "upgrades", "key");
        // With one upgrade allowed per effect, and three effects accepted above, the list can hold
        // at most three upgrades.
        Unique(f, upgrades, u => u.Effect.ToString(), "upgrades", "effect");
        return upgrades;
    }

    /// <summary>A curve's points: from level 1, levels rising, amounts never falling (an upgrade never gets worse or cheaper).</summary>
    private static List<CurvePoint> Points(DataFile f, JsonElement e, string at, string list, string amount, float min, float max)
    {
        // The amount's member name is a parameter ("hardness", "value" or "price"), so one check
        // serves all these curves and a fault still shows the designer's own word.
        var points = f.Array(e, at, list, 1, (p, pat) =>
        {
            f.Object(p, pat, out _, "level", amount);
            return new CurvePoint(f.Int(p, pat, "level", 1, 10000), f.Number(p, pat, amount, min, max));
        });
        var path = DataFile.Join(at, list);
        if (points[0].Level != 1) throw f.Error($"{path}[0].level", $"is {points[0].Level}; the curve starts at level 1");
        // Equal amounts pass and equal levels do not. Levels 1, 3, 6 with amounts 2, 2, 1.5 fail
        // at the third point's amount, index 2.
        for (var i = 1; i < points.Count; i++)
            if (points[i].Level <= points[i - 1].Level)
                throw f.Error($"{path}[{i}].level", $"is {points[i].Level}; must be above the level before it ({points[i - 1].Level})");
            else if (points[i].Amount < points[i - 1].Amount)
                throw f.Error($"{path}[{i}].{amount}", $"is less than the {amount} before it");
        return points;
    }

    /// <summary>
    /// Compares each item with those before it, so the fault points at the later of two: names A,
    /// B, A fail at index 2. The comparison is case-sensitive, and its cost grows with the square
    /// of the count, which suits short lists.
    /// </summary>
    private static void Unique<T>(DataFile f, List<T> items, Func<T, string> name, string list, string field)
    {
        for (var i = 0; i < items.Count; i++)
            for (var j = 0; j < i; j++)
                if (name(items[i]) == name(items[j])) throw f.Error($"{list}[{i}].{field}", $"\"{name(items[i])}\" is named twice");
    }
}

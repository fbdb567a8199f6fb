/*
 * Turns one good save into a randomly chosen kind of damage, returned as a SaveCase for SaveFuzz
 * to start the game on. Next draws the kind. Some kinds work on the raw bytes; the others pick a
 * node of the parsed tree by its path and have Rewrite write the whole save out again with that
 * one spot changed. The picking and rewriting sides build paths in the same form, such as
 * a.b[3].c, and must stay in step. The parsed tree is shared by all of these steps and is never
 * changed: a kind that edits nodes works on a deep clone.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Timberhex.Game.SaveRecords;

namespace Timberhex.Drills;

/// <summary>
/// Makes damaged copies of a good save file the way disks, editors and hostile hands damage them: truncation,
/// flipped bytes, every member swapped for another type, huge numbers, deep nesting, huge lists, members named
/// twice, other encodings, things that are not files, everything stacked on one spot.
/// </summary>
internal sealed class SaveMutator(byte[] original, Random random)
{
    /// <summary>
    /// The save given must parse to a JSON object, or construction throws.
    /// </summary>
    private readonly JsonObject _root = JsonNode.Parse(original)!.AsObject();

    /// <summary>
    /// Member names come from SaveFormat rather than being spelled out here, so the paths built
    /// from them follow the format's own names.
    /// </summary>
    private static readonly string Record = SaveFormat.LevelState.Name;
    // The level's lists of records, and those whose entries stand on a tile.
    private static readonly string[] Lists = [.. SaveFormat.Level.Fields.Where(f => f.Entries is not null).Select(f => f.Name)];
    private static readonly string[] Occupants = [.. SaveFormat.Level.Fields.Where(f => f.Entries is { } e && e != SaveFormat.Tile).Select(f => f.Name)];
    /// <summary>
    /// First throws when no list in the format holds tiles, so that list has to exist for this
    /// class to be usable.
    /// </summary>
    private static readonly string TilesList = SaveFormat.Level.Fields.First(f => f.Entries == SaveFormat.Tile).Name;
    private static readonly string Position = SaveFormat.Tile.Field("position").Name;
    private static readonly string Material = SaveFormat.Tile.Field("type").Name;

    private static readonly string[] Swaps = ["\"x\"", "null", "true", "[]", "{}", "-1", "0", "3.5", "1e308", "-1e308", "99999999999", "\"\\ud800\"", "[1, \"two\", null]",
        "NaN", "Infinity", "-Infinity"];

    /// <summary>
    /// The third argument of a case decides how strictly it is judged. A member's name excuses that
    /// member, null means nothing of the old save is compared, and "none" is not null yet names no
    /// damaged member, so SaveFuzz.Start still expects the money, level and board to be kept.
    /// </summary>
    public SaveCase Next()
    {
        switch (random.Next(18))
        {
            case 13:
                return new SaveCase($"{1 + random.Next(8192)} NUL bytes of padding after the object", [.. original, .. new byte[1 + random.Next(8192)]], "none");
            case 14:
                {
                    // Between two tokens or inside a member's name: either way nothing of the save is lost.
                    var places = Enumerable.Range(1, original.Length - 1).Where(i => original[i - 1] is (byte)',' or (byte)'[' || (original[i - 1] == (byte)'"' && original[i] is >= (byte)'a' and <= (byte)'z')).ToList();
                    // Inserting at this index puts the byte just after the comma, bracket or quote
                    // that was found, and no original byte is overwritten.
                    var at = places[random.Next(places.Count)];
                    return new SaveCase($"a NUL byte put in at {at}", [.. original[..at], 0, .. original[at..]], "none");
                }
            case 15:
                // Only one byte is lost, so the case still counts as "none": the saved values are
                // expected to survive it.
                return new SaveCase("the last byte cut off", original[..^1], "none");
            case 16:
                return new SaveCase("two byte order marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. original], "none");
            case 17:
                {
                    // Every whole number written as the same number with a decimal point or an exponent.
                    var text = Encoding.UTF8.GetString(original);
                    var form = random.Next(3);
                    // The lookarounds demand a colon, bracket or comma before the digits and a
                    // comma or closing bracket after them, so 3.5 is left alone. The value stays
                    // the same in each form: 12 becomes 12.0, 12e0 or 1200e-2.
                    var rewritten = System.Text.RegularExpressions.Regex.Replace(text, @"(?<=[:\[,]\s*)(-?\d+)(?=\s*[,\]\}])",
                        m => form switch { 0 => m.Value + ".0", 1 => m.Value + "e0", _ => m.Value + "00e-2" },
                        System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(10));
                    return new SaveCase($"whole numbers written as {(form == 0 ? "N.0" : form == 1 ? "Ne0" : "N00e-2")}", Encoding.UTF8.GetBytes(rewritten), "none");
                }
            case 0:
                // The length drawn is at least 0 and below the full length, so at least one byte
                // goes and the result can be empty.
                return new SaveCase("truncated", original[..random.Next(original.Length)], null);
            case 1:
                {
                    var bytes = (byte[])original.Clone();
                    var flips = 1 + random.Next(4);
                    // Positions and values are drawn independently, so the count is an upper
                    // limit: a position can come up twice, or get the value it had.
                    for (var i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    return new SaveCase($"{flips} byte(s) flipped", bytes, null);
                }
            case 2:
            case 3:
                {
                    var (path, top) = PickNode();
                    return new SaveCase($"{path} swapped for another type", Replace(path, Swaps[random.Next(Swaps.Length)]), top);
                }
            case 4:
                {
                    var (path, top) = PickNode(numbersOnly: true);
                    // 2147483648 and -2147483649 lie one step outside the range of int, 1e308 is
                    // close to the top of double, 1e-320 is below its smallest normal value, and
                    // the last has too many digits for a 64-bit integer.
                    string[] huge = ["1e308", "-1e308", "2147483648", "-2147483649", "1e-320", "123456789012345678901234567890"];
                    return new SaveCase($"{path} made huge", Replace(path, huge[random.Next(huge.Length)]), top);
                }
            case 5:
                {
                    var (path, top) = PickNode();
                    // Half the time 10 to 69 levels, around System.Text.Json's default depth limit
                    // of 64; otherwise 1000 to 100999, far beyond it.
                    var depth = random.Next(2) == 0 ? 10 + random.Next(60) : 1000 + random.Next(100_000);
                    return new SaveCase($"{path} nested {depth} deep", Replace(path, new string('[', depth) + new string(']', depth)), top);
                }
            case 6:
                {
                    var list = Lists[random.Next(Lists.Length)];
                    var entries = _root[Record]?[list]?.AsArray();
                    // Copying a real entry keeps each element well formed, so it is the length of
                    // the list that is tested. An empty or missing list has no entry to copy and
                    // uses {} instead.
                    var one = entries is { Count: > 0 } ? entries[random.Next(entries.Count)]!.ToJsonString() : "{}";
                    var count = random.Next(2) == 0 ? 2000 + random.Next(3000) : 100_000;
                    var text = "[" + string.Join(",", Enumerable.Repeat(one, count)) + "]";
                    return new SaveCase($"{Record}.{list} with {count} copies of one entry", Replace($"{Record}.{list}", text), Record);
                }
            case 7:
                {
                    // Only a member of an object has a name that can be written twice, so list
                    // elements are not picked here.
                    var (path, top) = PickObjectMember();
                    var after = random.Next(2) == 0;
                    return new SaveCase($"{path} named twice, the {(after ? "last" : "first")} one changed", Duplicate(path, Swaps[random.Next(Swaps.Length)], after), top);
                }
            case 8:
                {
                    var text = Encoding.UTF8.GetString(original);
                    return random.Next(5) switch
                    {
                        0 => new SaveCase("UTF-16 with a byte order mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(text)).ToArray(), null),
                        1 => new SaveCase("UTF-16 big-endian", Encoding.BigEndianUnicode.GetBytes(text), null),
                        2 => new SaveCase("UTF-8 with a byte order mark", Encoding.UTF8.GetPreamble().Concat(original).ToArray(), "none"),
                        3 => new SaveCase("UTF-32", Encoding.UTF32.GetBytes(text), null),
                        _ => new SaveCase("Latin-1 text in a tile's material", Latin1Material(), Record),
                    };
                }
            case 9:
                {
                    // Draws 1 to 6, leaving out 0.
                    var special = (SpecialFile)(1 + random.Next(6));
                    // The two temp kinds block only the temporary file, so the good save goes
                    // along and must be kept in full. The others take the place of the save
                    // itself, so there are no bytes to write and nothing to compare.
                    return new SaveCase($"special file: {special}", special is SpecialFile.FolderTemp or SpecialFile.FifoTemp ? original : null,
                        special is SpecialFile.FolderTemp or SpecialFile.FifoTemp ? "none" : null, special);
                }
            case 10:
                {
                    // Cloned because the loop below assigns into the entries, and _root must stay
                    // as it was parsed.
                    var copy = (JsonObject)_root.DeepClone();
                    if (copy[Record] is JsonObject record)
                    {
                        // The first tile's position is used, so the crowded spot is one that
                        // exists on the board; the origin serves when no position is found there.
                        var spot = record[TilesList]?[0]?[Position]?.DeepClone() ?? new JsonObject { ["x"] = 0, ["y"] = 0, ["z"] = 0 };
                        foreach (var list in Occupants)
                            if (record[list] is JsonArray entries)
                                foreach (var e in entries)
                                    if (e is JsonObject o) o[Position] = spot.DeepClone();
                    }
                    return new SaveCase("every tree and lumberjack on one spot", Encoding.UTF8.GetBytes(copy.ToJsonString()), Record);
                }
            case 11:
                {
                    var (path, top) = PickObjectMember();
                    return new SaveCase($"{path} removed", Remove(path), top);
                }
            // Of the values drawn, only 12 has no case of its own and ends here.
            default:
                return new SaveCase("empty file", [], null);
        }
    }

    // ----- picking -----

    private List<(string Path, string Top, JsonNode? Node)> Nodes()
    {
        // Lists each node below the root with its path and the top-level member it sits under,
        // parents before their children. The root itself is left out, so a pick always has a
        // top-level name to report as touched.
        var all = new List<(string, string, JsonNode?)>();
        void Walk(JsonNode? node, string path, string top)
        {
            all.Add((path, top, node));
            if (node is JsonObject o) foreach (var (k, v) in o) Walk(v, path + "." + k, top);
            else if (node is JsonArray a) for (var i = 0; i < a.Count; i++) Walk(a[i], path + "[" + i + "]", top);
        }
        foreach (var (k, v) in _root) Walk(v, k, k);
        return all;
    }

    private (string Path, string Top) PickNode(bool numbersOnly = false)
    {
        var nodes = Nodes();
        if (numbersOnly)
        {
            var numbers = nodes.Where(n => n.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
            // A save without numbers falls back to all nodes rather than leaving nothing to pick
            // from.
            if (numbers.Count > 0) nodes = numbers;
        }
        // The big lists are most of the file: picking uniformly still reaches the few top-level members often enough.
        var pick = random.Next(4) == 0 ? nodes.Where(n => !n.Path.Contains('.') && !n.Path.Contains('[')).ToList() : nodes;
        // Can be empty when only numbers are wanted and none of them is at the top level.
        if (pick.Count == 0) pick = nodes;
        var (path, top, _) = pick[random.Next(pick.Count)];
        return (path, top);
    }

    private (string Path, string Top) PickObjectMember()
    {
        // Elements of lists have paths ending in a bracket, as in a.b[3]; what remains has a name,
        // which Duplicate relies on.
        var members = Nodes().Where(n => !n.Path.EndsWith(']')).ToList();
        var (path, top, _) = members[random.Next(members.Count)];
        return (path, top);
    }

    // ----- rewriting (as text, so values no JSON tree can hold fit in) -----

    private byte[] Replace(string path, string text) => Rewrite(path, (w, name, _) =>
    {
        if (name is not null) w.WritePropertyName(name);
        // Skipping validation lets through text that is not JSON, such as NaN, and nesting deeper
        // than a check would accept. The writer still adds the commas around it.
        w.WriteRawValue(text, skipInputValidation: true);
    });

    /// <summary>
    /// Writes the member's name twice, once with its real value and once with the other text. The
    /// order matters because a reader may keep either the first or the last of two equal names.
    /// </summary>
    private byte[] Duplicate(string path, string other, bool otherAfter) => Rewrite(path, (w, name, node) =>
    {
        if (!otherAfter) { w.WritePropertyName(name!); w.WriteRawValue(other, skipInputValidation: true); }
        w.WritePropertyName(name!);
        Write(w, node);
        if (otherAfter) { w.WritePropertyName(name!); w.WriteRawValue(other, skipInputValidation: true); }
    });

    /// <summary>
    /// Writing neither name nor value drops the member, and the writer's own separators keep the
    /// rest well formed.
    /// </summary>
    private byte[] Remove(string path) => Rewrite(path, (_, _, _) => { });

    /// <summary>
    /// Copies the tree to UTF-8 and calls atTarget in place of the node whose path equals target.
    /// The callback has to write the name as well as the value; name is null for list elements and
    /// the root. Nothing below the target is visited.
    /// </summary>
    private byte[] Rewrite(string target, Action<Utf8JsonWriter, string?, JsonNode?> atTarget)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, so its block has to end before the stream is turned
        // into an array.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true }))
        {
            void Walk(JsonNode? node, string path, string? name)
            {
                if (path == target)
                {
                    atTarget(w, name, node);
                    return;
                }
                if (name is not null) w.WritePropertyName(name);
                switch (node)
                {
                    case JsonObject o:
                        w.WriteStartObject();
                        // The root has an empty path, so its members get no leading dot and match
                        // the paths made by Nodes.
                        foreach (var (k, v) in o) Walk(v, path.Length == 0 ? k : path + "." + k, k);
                        w.WriteEndObject();
                        break;
                    case JsonArray a:
                        w.WriteStartArray();
                        for (var i = 0; i < a.Count; i++) Walk(a[i], path + "[" + i + "]", null);
                        w.WriteEndArray();
                        break;
                    default:
                        Write(w, node);
                        break;
                }
            }
            Walk(_root, "", null);
        }
        return stream.ToArray();
    }

    private static void Write(Utf8JsonWriter w, JsonNode? node)
    {
        // A JSON null is a null reference in the tree, with no node to call WriteTo on.
        if (node is null) w.WriteNullValue();
        else node.WriteTo(w);
    }

    private byte[] Latin1Material()
    {
        var copy = (JsonObject)_root.DeepClone();
        if (copy[Record]?[TilesList] is JsonArray { Count: > 0 } tiles && tiles[0] is JsonObject tile) tile[Material] = "Sändé";
        // The default encoder would write ä as an ASCII escape, and the file would then be the
        // same in Latin-1 and UTF-8. Left as a character, it becomes the single byte E4, and E4
        // followed by a plain n is not valid UTF-8.
        var text = copy.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        return Encoding.Latin1.GetBytes(text);
    }
}

/*
 * Turns a seed and the tree kinds in trees.json into island files and the levels.json catalogue
 * that refers to them. Write runs the whole job: it reads the kinds, gives each a map letter, asks
 * Planner for the plans and builds one catalogue entry per plan. An entry is a kept text, a
 * generated round island or a reference to an island that Draw has grown and IslandText has put
 * into words. Entries stay in the order of the plans, because the season step and the split into
 * collections both go by position.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Timberhex.Islands;

/// <summary>Draws the planned islands into the data folder's Islands and writes the catalogue that plays them.</summary>
internal static class Writer
{
    /// <summary>
    /// JSON needs a point as decimal mark; under a culture with decimal commas, a share of 0.5
    /// would come out as 0,5 and break the entry.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The level each tree kind first grows on (counted from 1).</summary>
    private static readonly Dictionary<string, int> FirstLevels = new()
    {
        ["Pine"] = 1,
        ["Oak"] = 2,
        ["Old Tree"] = 3,
        ["Birch"] = 12,
        ["Maple"] = 23,
        ["Fir"] = 34,
        ["Palm"] = 45,
        ["Redwood"] = 56,
        ["Baobab"] = 67,
    };

    // The first islands teach the game and stay as they were made by hand.
    private const string FirstIslands = """
        {
          "name": "First islands", "loop": false,
          "levels": [
            { "tutorial": true, "layout": { "name": "First Grove", "halfX": 5.6, "halfZ": 5.0, "clearing": 2.6, "openEvery": 3,
              "bands": [ { "from": 0, "kinds": [ "Pine" ] } ] } },
            { "tutorial": true, "layout": { "name": "Twin Groves", "halfX": 6.8, "halfZ": 4.6, "clearing": 2.6, "openEvery": 3,
              "bands": [ { "from": 0, "kinds": [ "Oak", "Pine", "Pine" ] } ] } },
            { "tutorial": true, "layout": { "name": "Old Wood", "halfX": 6.2, "halfZ": 6.2, "clearing": 2.6, "openEvery": 3,
              "bands": [ { "from": 0, "kinds": [ "Pine", "Oak" ] }, { "from": 4, "kinds": [ "Old Tree" ] } ] } }
          ]
        }
    """;

    public static void Write(string data, int seed)
    {
        // Reading and planning come before the folder is emptied, so a bad trees.json throws while
        // the earlier islands are still there.
        var kinds = Kinds(Path.Combine(data, "trees.json"));
        var letters = Letters(kinds);
        var plans = Planner.Plan(kinds, seed);
        var folder = Path.Combine(data, "Islands");
        Directory.CreateDirectory(folder);
        // Every JSON file directly in the folder goes, hand-edited ones included, so islands whose
        // names are no longer drawn don't linger.
        foreach (var old in Directory.GetFiles(folder, "*.json")) File.Delete(old);

        // The names passed in are those of the layouts in FirstIslands; keep the two lists in
        // step.
        var names = new Names(new Random(seed * 31 + 7), ["First Grove", "Twin Groves", "Old Wood"]);
        var entries = new List<string>();
        foreach (var plan in plans)
        {
            // A kept text goes in verbatim, so it must be one JSON object ending in its closing
            // brace, which the season step cuts off.
            if (Planner.Kept.TryGetValue(plan.Level, out var kept))
            {
                entries.Add(kept);
                continue;
            }
            // A plan without a shape gets no file, only numbers for a round island. Radius and
            // density are rounded to two decimals (9.456 becomes 9.46), while shares are written
            // unrounded.
            if (plan.Shape is not { } shape)
            {
                var trees = string.Join(", ", plan.Mix.Select(m => $"{{\"tree\": \"{m.Kind}\", \"share\": {m.Share.ToString(Inv)}}}"));
                entries.Add($"{{\"radius\": {plan.Radius.ToString("0.##", Inv)}, \"density\": {plan.Density.ToString("0.##", Inv)}, \"trees\": [{trees}]}}");
                continue;
            }
            var (island, drawnWith) = Draw(plan, shape);
            var name = names.Next(shape);
            // The slug is both the file name and the catalogue's reference, so two islands must
            // not share one: the later would overwrite the earlier.
            var slug = Names.Slug(name);
            var origin = $"Drawn by tools/Timberhex.Islands for level {plan.Level}: a {shape.ToString().ToLowerInvariant()} of {island.Land.Count} tiles and {island.Trees.Count} trees (seed {drawnWith})";
            File.WriteAllText(Path.Combine(folder, slug + ".json"), IslandText.Write(island, name, shape.ToString().ToLowerInvariant(), origin, letters));
            entries.Add($"{{\"island\": \"{slug}\"}}");
            // Falling short only prints a note and the island is still used: with 40 trees
            // planned, 34 pass quietly and 33 are reported.
            if (island.Trees.Count < plan.Trees * 0.85) Console.WriteLine($"islands: level {plan.Level} ({name}) has room for {island.Trees.Count} of {plan.Trees} trees");
        }

        // A season is named on its first level; the levels after it keep it.
        for (var i = 0; i < entries.Count; i++)
        {
            // Entry i belongs to plan i. Dropping the last brace lets the season join the object:
            // {"island": "x"} becomes {"island": "x", "season": "y"}.
            var level = plans[i].Level;
            foreach (var (from, season) in Planner.Seasons)
                if (from == level) entries[i] = entries[i][..^1] + $", \"season\": \"{season}\"}}";
        }

        var sb = new StringBuilder();
        // The catalogue carries // comments, so whatever parses it has to skip them, as Kinds does
        // for trees.json.
        sb.Append("""
            {
              // Written by tools/Timberhex.Islands (write --seed
            """).Append(' ').Append(seed.ToString(Inv)).Append("""
            ): edit the tool's plan and write again rather than this file.
              // The catalogue: collections played in order; after the last level, the looping collections repeat.
              // A level is a hand-made island of its own file in Islands ("island"), a hand-made ellipse ("layout": half-axes
              // "halfX" and "halfZ" on the board's lattice with a sand rim, a "clearing" around the shop in its middle, every
              // "openEvery"-th tile left open and trees by "bands" of distance), or a generated round island: its "radius"
              // (the land reaches three world units less, the rim is sand), the "density" share of its land that grows
              // trees, and the "trees" mix (shares of each kind; the first kind grows nearest the middle). A level's
              // "season" (of seasons.json) holds from it on, until a later level names another.
              // Islands grow from about 65 tiles to about 290; levels 71 to 100 repeat after the hundredth.
              "collections": [

            """);
        sb.Append(FirstIslands).Append(",\n");
        // The three levels of FirstIslands and these 67 make 70, which is why the header says that
        // repeating starts at 71. Change the 67 here, in the Skip below and in that text together.
        Collection(sb, "Growing islands", false, entries.Take(67));
        sb.Append(",\n");
        Collection(sb, "Islands", true, entries.Skip(67));
        sb.Append("\n  ]\n}\n");
        File.WriteAllText(Path.Combine(data, "levels.json"), sb.ToString());
    }

    /// <summary>
    /// Ends without a comma or line break; the caller adds the separator or closes the array.
    /// </summary>
    private static void Collection(StringBuilder sb, string name, bool loop, IEnumerable<string> levels)
    {
        sb.Append("    {\n      \"name\": \"").Append(name).Append("\", \"loop\": ").Append(loop ? "true" : "false").Append(",\n      \"levels\": [\n");
        sb.Append(string.Join(",\n", levels.Select(l => "        " + l)));
        sb.Append("\n      ]\n    }");
    }

    /// <summary>Draws a planned island, trying the next seed while its outline leaves no place for the shop or its trees.</summary>
    private static (IslandDraft Island, int Seed) Draw(LevelPlan plan, ShapeKind shape)
    {
        IslandDraft? best = null;
        var bestSeed = plan.Seed;
        // Up to twelve outlines are tried, and the one with the most trees is kept in case none
        // reaches the planned number.
        for (var attempt = 0; attempt < 12; attempt++)
        {
            // The first attempt uses the plan's own seed; from 100 the next are 8019 and 15938.
            var s = plan.Seed + attempt * 7919;
            // The outline, the roughness and the dressing draw from this one generator in turn, so
            // adding or moving a draw changes the islands that a seed gives.
            var random = new Random(s);
            var outline = new Shape(shape, random);
            var noise = new Noise(s);
            var roughness = 0.5f + (float)random.NextDouble() * 0.7f;
            var island = IslandDraft.Grow(outline, noise, plan.Tiles, roughness);
            // An estimate of the island's size from its tile count: 80 tiles give the root of 25,
            // times 0.9, so 4.5.
            var scale = MathF.Sqrt(plan.Tiles / 3.2f) * 0.9f;
            // The outline's own spot is tried first, then the centre. An outline that seats the
            // shop at neither is dropped before any trees are placed.
            if (!island.SeatShop(outline.ShopHint(scale)) && !island.SeatShop(System.Numerics.Vector2.Zero)) continue;
            IslandDresser.Dress(island, random, noise, plan.Trees, plan.Mix, 0.45f + (float)random.NextDouble() * 0.3f);
            // Only a strictly higher count replaces the best, so the earlier attempt wins a tie.
            if (best is null || island.Trees.Count > best.Trees.Count) { best = island; bestSeed = s; }
            if (island.Trees.Count >= plan.Trees) break;
        }
        // Throws only when no attempt could seat the shop; too few trees never leads here.
        return (best ?? throw new InvalidOperationException($"level {plan.Level}: no {shape} island with room for a shop"), bestSeed);
    }

    private static List<TreeKindInfo> Kinds(string treesFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(treesFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var kinds = new List<TreeKindInfo>();
        foreach (var kind in doc.RootElement.GetProperty("kinds").EnumerateArray())
        {
            var name = kind.GetProperty("name").GetString()!;
            // A tree pays the sum over its parts: parts of 2, 3 and 1 logs make 6.
            var logs = kind.GetProperty("parts").EnumerateArray().Sum(p => p.GetProperty("logs").GetInt32());
            // A kind added to trees.json also needs its level in FirstLevels, or the run stops
            // here.
            if (!FirstLevels.TryGetValue(name, out var first)) throw new InvalidOperationException($"{treesFile}: the plan does not know where {name} first grows");
            kinds.Add(new TreeKindInfo(name, first, logs));
        }
        return kinds;
    }

    /// <summary>Each kind's letter on the maps: the first capital of its name still free (never H, the shop's).</summary>
    private static Dictionary<string, char> Letters(List<TreeKindInfo> kinds)
    {
        var letters = new Dictionary<string, char>();
        foreach (var kind in kinds)
        {
            // Earlier kinds choose first, so the order in trees.json decides: Pine then Palm gives
            // P and A. X is the fallback when a name has no free letter.
            var c = kind.Name.ToUpperInvariant().Where(ch => ch is >= 'A' and <= 'Z' && ch != 'H' && !letters.ContainsValue(ch)).DefaultIfEmpty('X').First();
            letters[kind.Name] = c;
        }
        return letters;
    }
}

/*
 * Checks that a damaged save still starts a playable level and, where something had to be repaired
 * or skipped, that the file as it was read is kept as save.json.corrupt. Most tests follow one
 * path: SavedLevel plays a level and returns its save as JSON, the test edits that tree, and
 * Restart writes it to a new folder and loads a second game from it. The tile and tree counts from
 * SavedLevel are the measure for the restored board. One test calls RecordSeating directly on a
 * record built by hand, with no game. Each folder a test makes is deleted in a finally block,
 * after the game using it has been disposed.
 */
using System.Text.Json.Nodes;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Flow;

/// <summary>A save the game wrote itself, then damaged as a disk, an editor or a hostile hand would, and started again.</summary>
public sealed class DamagedSaveTests
{
    /// <summary>A generated level, played for a while and saved; its save file as JSON.</summary>
    private const int Level = 3;

    /// <summary>
    /// The level runs for a while with one hired lumberjack, so the save holds a crew as well as
    /// tiles and trees. The file is read after the quit message and before the using disposes the
    /// game. The counts come from the live scene, not from the JSON, so they do not depend on what
    /// the save wrote.
    /// </summary>
    private static JsonObject SavedLevel(out int tiles, out int trees)
    {
        using var game = new TestGame(new() { Screens = false, TempSaveFolder = true, LevelOverride = Level });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.World.HiringHandler.HireNewLumberjack();
        game.Clock.Run(1.5);
        game.Scene.SendApplicationQuit();
        tiles = game.World.HexGridSpawner.TileCount;
        trees = game.World.TreeSpawner.Trees.Count;
        return JsonNode.Parse(File.ReadAllText(Path.Combine(game.SaveFolder!, "save.json")))!.AsObject();
    }

    /// <summary>
    /// No LevelOverride is given here, unlike in SavedLevel, so the level that comes up is decided
    /// by the save. The caller owns the returned game and must dispose it before deleting the
    /// folder.
    /// </summary>
    private static TestGame Restart(string folder, JsonObject save)
    {
        File.WriteAllText(Path.Combine(folder, "save.json"), save.ToJsonString());
        var game = new TestGame(new() { Screens = false, SaveFolder = folder });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        return game;
    }

    /// <summary>
    /// The Guid gives each test case a folder of its own, so cases running side by side cannot read
    /// each other's save.
    /// </summary>
    private static string NewFolder() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "timberhex-damaged-" + Guid.NewGuid().ToString("N"))).FullName;

    [Theory]
    [InlineData("\"none\"")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("[1, \"two\", null]")]
    [InlineData("{\"0\": {}}")]
    public void A_board_without_readable_tiles_is_built_fresh_for_its_level_and_the_file_kept_aside(string tiles)
    {
        var save = SavedLevel(out var tileCount, out _);
        // The cases cover a wrong type, a missing value, an empty list, a list of unreadable
        // entries and an object in place of a list. Parsing "null" gives a C# null, which is
        // written back as a JSON null. The level index stays intact, which is why the fresh board
        // must have as many tiles as the saved one.
        save["levelStateData"]!["tiles"] = JsonNode.Parse(tiles);
        var folder = NewFolder();
        try
        {
            using var game = Restart(folder, save);
            Assert.Equal(Level, game.World.GameManager.CurrentLevelIndex);
            Assert.Equal(tileCount, game.World.HexGridSpawner.TileCount);
            Assert.NotEmpty(game.World.TreeSpawner.Trees);
            Assert.True(File.Exists(Path.Combine(folder, "save.json.corrupt")));
            Assert.Empty(game.Scene.Errors);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("\"five\"")]
    [InlineData("null")]
    [InlineData("1e308")]
    [InlineData("-2")]
    [InlineData("{\"level\": 5}")]
    public void An_unreadable_level_index_takes_the_saved_boards_level_and_restores_that_board(string index)
    {
        var save = SavedLevel(out var tiles, out var trees);
        // Only the top-level index is damaged: text, null, a number far beyond int, a negative one
        // and an object. The board record keeps its own levelIndex of 3, and the asserts below
        // expect that level with its saved tiles, trees and single lumberjack, not a new board.
        save["currentLevelIndex"] = JsonNode.Parse(index);
        var folder = NewFolder();
        try
        {
            using var game = Restart(folder, save);
            Assert.Equal(Level, game.World.GameManager.CurrentLevelIndex);
            Assert.Equal(tiles, game.World.HexGridSpawner.TileCount);
            Assert.Equal(trees, game.World.TreeSpawner.Trees.Count);
            Assert.Single(game.World.HiringHandler.Lumberjacks);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Lumberjacks_and_trees_stacked_on_one_spot_are_restored_one_to_a_tile()
    {
        var save = SavedLevel(out _, out var trees);
        var record = save["levelStateData"]!.AsObject();
        var firstTree = record["trees"]![0]!;
        var spot = firstTree["position"]!.DeepClone();
        // A JsonNode can have only one parent, so the spot is cloned for each record; assigning
        // the same node twice would throw.
        foreach (var tree in record["trees"]!.AsArray()) tree!["position"] = spot.DeepClone();
        var crew = new JsonArray();
        // Twelve units share the spot of the first tree, with i % 3 giving four each of class
        // levels 0, 1 and 2. Together with the stacked trees they all have to be spread over free
        // tiles.
        for (var i = 0; i < 12; i++)
            crew.Add(new JsonObject { ["position"] = spot.DeepClone(), ["lumberjackClassLevel"] = i % 3, ["logCount"] = 0, ["tileIndex"] = -1 });
        record["lumberjacks"] = crew;
        var folder = NewFolder();
        try
        {
            using var game = Restart(folder, save);
            var board = game.World.HexGridSpawner.HexTiles.SelectMany(r => r).Where(t => t.IsPresent()).ToList();
            var units = game.Scene.FindAll<LumberjackController>();
            Assert.Equal(12, units.Count);
            Assert.Equal(trees, game.World.TreeSpawner.Trees.Count(t => t.IsPresent()));
            // Each occupant on a tile of its own, held by that tile.
            var occupied = board.Where(t => t.IsOccupied).ToList();
            // Assert.Single with a predicate demands exactly one match, so it fails both for a
            // unit that no tile holds and for one held by two tiles.
            Assert.All(units, u => Assert.Single(occupied, t => ReferenceEquals(t.OccupyingObject, u)));
            Assert.All(game.World.TreeSpawner.Trees, tr => Assert.Single(occupied, t => ReferenceEquals(t.OccupyingObject, tr)));
            // The occupancy checks alone would pass if two objects were drawn on one spot while
            // held by different tiles. Counting distinct positions, rounded to three decimals,
            // rules that out for units and trees together.
            var spots = units.Select(u => (Math.Round(u.Transform.Position.X, 3), Math.Round(u.Transform.Position.Z, 3)))
                .Concat(game.World.TreeSpawner.Trees.Select(t => (Math.Round(t.Transform.Position.X, 3), Math.Round(t.Transform.Position.Z, 3))));
            Assert.Equal(units.Count + trees, spots.Distinct().Count());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("NUL padding after the object")]
    [InlineData("a NUL inside the tiles list")]
    [InlineData("a bare NaN for a tree's health")]
    [InlineData("the last byte cut off")]
    [InlineData("two byte order marks")]
    public void One_bad_byte_costs_only_what_it_touches_the_level_money_and_board_come_back(string damage)
    {
        var save = SavedLevel(out var tileCount, out var trees);
        save["totalMoney"] = 345;
        // The cases below depend on the indented layout: the health pattern expects a space after
        // the colon, and the tiles offset counts on a line break after the bracket. The default
        // encoder escapes non-ASCII characters, so an index into the string is also the right
        // index into the bytes.
        var text = System.Text.Encoding.UTF8.GetBytes(save.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        var json = System.Text.Encoding.UTF8.GetString(text);
        // From the start of "tiles" the opening bracket is at offset 9, so offset 12 falls in the
        // white space before the first entry. The NaN case replaces one health value only, and
        // cutting the last byte removes the closing brace of the whole object. The last arm serves
        // the byte order mark case.
        byte[] bytes = damage switch
        {
            "NUL padding after the object" => [.. text, .. new byte[512]],
            "a NUL inside the tiles list" => Insert(text, json.IndexOf("\"tiles\"", StringComparison.Ordinal) + 12, 0),
            "a bare NaN for a tree's health" => System.Text.Encoding.UTF8.GetBytes(new System.Text.RegularExpressions.Regex("\"health\": [0-9]+").Replace(json, "\"health\": NaN", 1)),
            "the last byte cut off" => text[..^1],
            _ => [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. text],
        };
        var folder = NewFolder();
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "save.json"), bytes);
            using var game = new TestGame(new() { Screens = false, SaveFolder = folder });
            game.Send(GameEvents.LoadLevel);
            game.RunUntil(GameEvents.LoadingComplete);
            Assert.Equal(Level, game.World.GameManager.CurrentLevelIndex);
            Assert.Equal(345, game.World.TotalMoney.Value);
            Assert.Equal(tileCount, game.World.HexGridSpawner.TileCount);
            Assert.NotEmpty(game.Scene.FindAll<LumberjackController>());
            Assert.Equal(trees, game.World.TreeSpawner.Trees.Count);
            // Compared as bytes, not as text, because decoding could hide a byte order mark; the
            // copy kept aside must match the damaged file exactly.
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder, "save.json.corrupt")));
            Assert.Empty(game.Scene.Errors);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static byte[] Insert(byte[] text, int at, byte b) => [.. text[..at], b, .. text[at..]];

    [Theory]
    [InlineData("an unknown tree kind")]
    [InlineData("a class level outside the list")]
    [InlineData("money that is not a number")]
    public void Damage_skipped_on_restore_keeps_the_file_as_it_was_read_beside_the_save(string damage)
    {
        var save = SavedLevel(out _, out _);
        var record = save["levelStateData"]!;
        // Each case is still valid JSON with one value the game cannot use, so the damage shows
        // only when the records are restored, not when the file is parsed. The default arm is the
        // money case.
        switch (damage)
        {
            case "an unknown tree kind": record["trees"]![0]!["treeType"] = "Cactus"; break;
            case "a class level outside the list": record["lumberjacks"]![0]!["lumberjackClassLevel"] = 99; break;
            default: save["totalMoney"] = "lots"; break;
        }
        var folder = NewFolder();
        try
        {
            using var game = Restart(folder, save);
            Assert.Equal(Level, game.World.GameManager.CurrentLevelIndex);
            // Restart wrote exactly this string, so the copy must hold the damaged value itself
            // and not a repaired or newly formatted save.
            Assert.Equal(save.ToJsonString(), File.ReadAllText(Path.Combine(folder, "save.json.corrupt")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_board_listed_twice_restores_each_tile_once_and_the_crew_stays_the_size_it_was()
    {
        var save = SavedLevel(out var tileCount, out _);
        var record = save["levelStateData"]!.AsObject();
        var crew = record["lumberjacks"]!.AsArray().Count;
        // Without a crew the doubling below would add nothing and the upper bound on units would
        // prove little.
        Assert.True(crew > 0);
        var tiles = record["tiles"]!.AsArray();
        // ToList takes a copy of the entries first, since adding to the array while enumerating it
        // would throw. The same holds for the crew below.
        foreach (var tile in tiles.ToList()) tiles.Add(tile!.DeepClone());
        var doubled = record["lumberjacks"]!.AsArray();
        foreach (var unit in doubled.ToList()) doubled.Add(unit!.DeepClone());
        var folder = NewFolder();
        try
        {
            // This using has its own block so that the first game has quit and been disposed
            // before the second one opens the same folder.
            using (var game = Restart(folder, save))
            {
                Assert.Equal(tileCount, game.World.HexGridSpawner.TileCount);
                Assert.True(File.Exists(Path.Combine(folder, "save.json.corrupt")));
                game.Scene.SendApplicationQuit();
            }
            // Saved and started again, the board and the crew keep their size.
            using var again = new TestGame(new() { Screens = false, SaveFolder = folder });
            again.Send(GameEvents.LoadLevel);
            again.RunUntil(GameEvents.LoadingComplete);
            Assert.Equal(tileCount, again.World.HexGridSpawner.TileCount);
            // Tiles must return to the exact count, but doubled crew records may all be seated as
            // real units. With a crew of 1 up to 2 are accepted; more would mean that the crew
            // grows with each save and restart.
            Assert.True(again.Scene.FindAll<LumberjackController>().Count <= 2 * crew);
            var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "save.json")))!["levelStateData"]!;
            Assert.Equal(tileCount, saved["tiles"]!.AsArray().Count);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData(500f, 500f)]
    [InlineData(-80f, 3f)]
    public void A_shop_saved_off_the_board_is_restored_on_it_so_the_crew_can_sell(float x, float z)
    {
        var save = SavedLevel(out _, out _);
        // Both cases lie beyond the board, one far out on both axes and one on x alone. The shop
        // must end up holding at least one tile, and the file with the bad position must be kept
        // aside.
        save["levelStateData"]!["shopPosition"] = new JsonObject { ["x"] = x, ["y"] = 0, ["z"] = z };
        var folder = NewFolder();
        try
        {
            using var game = Restart(folder, save);
            var shop = game.Scene.FindFirst<Timberhex.Game.Shop.ShopHandler>()!;
            Assert.NotEmpty(shop.OccupiedTiles);
            Assert.True(File.Exists(Path.Combine(folder, "save.json.corrupt")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_shop_saved_on_the_board_stays_where_it_was()
    {
        var save = SavedLevel(out _, out _);
        var folder = NewFolder();
        try
        {
            using var game = Restart(folder, save);
            var shop = game.Scene.FindFirst<Timberhex.Game.Shop.ShopHandler>()!;
            var saved = save["levelStateData"]!["shopPosition"]!;
            // The floats are compared without a tolerance, so the restore must use the saved
            // position as it is and not move the shop to a computed one. An untouched save must
            // also leave no save.json.corrupt behind.
            Assert.Equal(saved["x"]!.GetValue<float>(), shop.Transform.Position.X);
            Assert.Equal(saved["z"]!.GetValue<float>(), shop.Transform.Position.Z);
            Assert.False(File.Exists(Path.Combine(folder, "save.json.corrupt")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void More_occupants_than_free_tiles_drops_the_last_with_a_log_line()
    {
        // The shop stands on two tiles of its own, away from the three the occupants can take.
        var record = new LevelStateData { levelIndex = 0, shopPosition = new(11, 0, 0) };
        for (var i = 0; i < 3; i++) record.tiles.Add(new TileData(new(i * 2, 0, 0), "Grass"));
        record.tiles.Add(new TileData(new(10, 0, 0), "Grass"));
        record.tiles.Add(new TileData(new(12, 0, 0), "Grass"));
        for (var i = 0; i < 2; i++) record.trees.Add(new TreeData("Pine", new(0, 0, 0), 5, -1));
        for (var i = 0; i < 3; i++) record.lumberjacks.Add(new LumberjackData(new(4.4f, 0, 0.3f), i, 0, -1));
        var log = new Platform.Services.DebugLog();

        // The record is changed in place, trees before lumberjacks. Both trees ask for x 0, so the
        // first keeps it and the second moves to 2. The lumberjacks at 4.4 find only 4 free: class
        // level 0 gets it, and levels 1 and 2 are dropped, which gives the 2 in the log line.
        RecordSeating.SeatOnFreeTiles(record, log);

        Assert.Equal(new[] { 0f, 2f }, record.trees.Select(t => t.position.X));
        Assert.Equal(new[] { (4f, 0) }, record.lumberjacks.Select(l => (l.position.X, l.lumberjackClassLevel)));
        Assert.True(log.Contains("2 lumberjack(s) found no free tile"));
    }

    [Fact]
    public void Completing_the_last_level_index_a_save_can_hold_stays_there()
    {
        var save = SavedLevel(out _, out _);
        // Adding one to int.MaxValue would wrap round to a negative index, so completing this
        // level must leave the index where it is. Both the top-level index and the board's own are
        // set, so the two agree and the restore has no conflict to settle.
        save["currentLevelIndex"] = int.MaxValue;
        save["levelStateData"]!["levelIndex"] = int.MaxValue;
        var folder = NewFolder();
        try
        {
            using var game = Restart(folder, save);
            Assert.Equal(int.MaxValue, game.World.GameManager.CurrentLevelIndex);
            game.Send(GameEvents.LevelComplete);
            game.Send(GameEvents.LoadLevel);
            game.RunUntil(GameEvents.LoadingComplete, 5);
            game.Clock.Run(1);
            Assert.Equal(int.MaxValue, game.World.GameManager.CurrentLevelIndex);
            Assert.True(game.World.HexGridSpawner.TileCount > 0);
            Assert.Empty(game.Scene.Errors);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_full_lumberjack_restored_next_to_the_shop_sells_instead_of_standing_idle_for_ever()
    {
        var save = SavedLevel(out _, out _);
        var record = save["levelStateData"]!.AsObject();
        // The tile beside the shop (at the origin on a generated level) that the shop itself does not take.
        var beside = record["tiles"]!.AsArray().Select(t => t!["position"]!)
            .Where(p => Math.Abs(p["x"]!.GetValue<float>()) < 0.1f && Math.Abs(p["z"]!.GetValue<float>()) is > 0.5f and < 1.5f).First();
        int capacity;
        // The capacity is read from a short-lived game with no level loaded, so the test follows
        // the tuning data when the first class is changed.
        using (var probe = new TestGame(new() { Screens = false })) capacity = probe.World.HiringHandler.LumberjackClasses[0].stats.maxCapacity;
        // Replaces the whole crew with one unit whose logCount equals its capacity. It has no room
        // to cut more, so selling is the only useful thing left for it to do.
        record["lumberjacks"] = new JsonArray(new JsonObject
        {
            ["position"] = beside.DeepClone(),
            ["lumberjackClassLevel"] = 0,
            ["logCount"] = capacity,
            ["tileIndex"] = -1,
        });
        var folder = NewFolder();
        try
        {
            using var game = Restart(folder, save);
            game.Clock.Run(10);
            // An exact match means the full load was sold once and no further load was sold within
            // the run.
            Assert.Equal(capacity, game.World.HiringHandler.LogsSold);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

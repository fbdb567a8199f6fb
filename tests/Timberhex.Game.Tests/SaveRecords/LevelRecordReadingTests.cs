/*
 * Feeds hand-written save JSON through a real save store and checks what the level reader makes of
 * it: members named twice, a broken byte, values of the wrong type or range, and far too many
 * entries. Most tests hand only the record's JSON to Read, which wraps it as the save's
 * levelStateData, loads it and returns the record together with the scene. They then check the
 * record and the lines in the scene's log. The scene comes back undisposed, so each caller has to
 * dispose it. The test of the broken byte writes its own file, because it needs exact bytes on the
 * disk.
 */
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.SaveRecords;

/// <summary>The saved level record read back from a save file someone else may have written.</summary>
public sealed class LevelRecordReadingTests
{
    /// <summary>
    /// A well-formed entry, spliced as text into the tiles array wherever a test needs one good
    /// tile.
    /// </summary>
    private const string Tile = "{\"position\": {\"x\": 1, \"y\": 0, \"z\": 2}, \"type\": \"Grass\"}";

    /// <summary>
    /// The argument goes into the file unescaped, so it may be any JSON value. The folder is
    /// disposed when this returns, after the load has run: callers can look at the record and the
    /// log, but not at the file.
    /// </summary>
    private static (LevelStateData? Record, Scene Scene) Read(string levelStateData)
    {
        using var folder = new TempSaveFolder("{\"levelStateData\": " + levelStateData + "}");
        var scene = new Scene();
        scene.SaveStore.Initialise(folder.Path);
        return (SaveFormat.LevelState.Load(scene.SaveStore, scene.Log), scene);
    }

    /// <summary>
    /// In the last case the first position is a string, not a vector. The good vector after it
    /// still wins, so an unusable value that is later overridden does not cost the entry.
    /// </summary>
    [Theory]
    // A member named twice reads as its last value, inside an entry, a vector or the record itself.
    [InlineData("{\"levelIndex\": 2, \"tiles\": [{\"position\": {\"x\": 0, \"x\": 1, \"y\": 0, \"z\": 2}, \"type\": \"Sand\"}]}", 2, "Sand")]
    [InlineData("{\"levelIndex\": 2, \"tiles\": [{\"type\": \"Sand\", \"type\": \"Grass\", \"position\": {\"x\": 1, \"y\": 0, \"z\": 2}}]}", 2, "Grass")]
    [InlineData("{\"levelIndex\": 2, \"levelIndex\": 3, \"tiles\": [" + Tile + "]}", 3, "Grass")]
    [InlineData("{\"levelIndex\": 2, \"tiles\": [{\"position\": \"here\", \"type\": \"Grass\", \"position\": {\"x\": 1, \"y\": 0, \"z\": 2}}]}", 2, "Grass")]
    public void A_member_named_twice_reads_as_its_last_value(string record, int levelIndex, string type)
    {
        var (read, scene) = Read(record);
        // Here _ is a real variable, not a discard: it keeps the scene alive until the test ends
        // and then disposes it.
        using var _ = scene;
        Assert.Equal(levelIndex, read!.levelIndex);
        var tile = Assert.Single(read.tiles);
        // The same position is expected in each case. In the first one x is 0 and then 1, so
        // taking the first value would give (0, 0, 2).
        Assert.Equal(new System.Numerics.Vector3(1, 0, 2), tile.position);
        Assert.Equal(type, tile.type);
    }

    [Fact]
    public void A_lumberjack_or_tree_record_naming_a_member_twice_is_kept_with_the_last_value()
    {
        var (read, scene) = Read("{\"levelIndex\": 0, \"tiles\": [" + Tile + "]"
            + ", \"trees\": [{\"treeType\": \"Oak\", \"treeType\": \"Pine\", \"position\": {\"x\": 1, \"y\": 0, \"z\": 2}, \"health\": 9, \"health\": 4}]"
            + ", \"lumberjacks\": [{\"position\": {\"x\": 1, \"y\": 0, \"z\": 2}, \"lumberjackClassLevel\": 0, \"lumberjackClassLevel\": 2, \"logCount\": 1, \"logCount\": 3}]}");
        using var _ = scene;
        var tree = Assert.Single(read!.trees);
        // Both members come from the later naming: Pine over Oak, and health 4 over 9.
        Assert.Equal(("Pine", 4), (tree.treeType, tree.health));
        var unit = Assert.Single(read.lumberjacks);
        Assert.Equal((2, 3), (unit.lumberjackClassLevel, unit.logCount));
    }

    [Fact]
    public void Text_with_a_byte_that_is_not_UTF8_loses_only_what_it_names_and_the_file_is_kept_aside()
    {
        // One broken byte in the middle of a string, as a flipped bit on the disk makes it.
        var bytes = System.Text.Encoding.UTF8.GetBytes("{\"levelStateData\": {\"levelIndex\": 0, \"tiles\": ["
            + "{\"position\": {\"x\": 1, \"y\": 0, \"z\": 2}, \"type\": \"Sa#d\"}, " + Tile + "], \"trees\": ["
            + "{\"treeType\": \"Pi#e\", \"position\": {\"x\": 1, \"y\": 0, \"z\": 2}, \"health\": 3}, "
            + "{\"treeType\": \"Pine\", \"position\": {\"x\": 1, \"y\": 0, \"z\": 2}, \"health\": 5}]}, \"totalMoney\": 40}");
        // 0xC3 opens a two-byte UTF-8 sequence and needs a byte from 0x80 to 0xBF after it. Here a
        // plain letter follows (d in Sa#d, e in Pi#e), so both texts become invalid. The # stands
        // only in those two places, so nothing else in the file changes.
        for (var i = 0; i < bytes.Length; i++)
            if (bytes[i] == (byte)'#') bytes[i] = 0xC3;
        using var folder = new TempSaveFolder();
        var save = System.IO.Path.Combine(folder.Path, "save.json");
        // Written as bytes, since encoding a string could not produce the broken sequence.
        File.WriteAllBytes(save, bytes);
        using var scene = new Scene();
        scene.SaveStore.Initialise(folder.Path);

        var read = SaveFormat.LevelState.Load(scene.SaveStore, scene.Log)!;

        // The two kinds of entry differ: a tile with an unreadable type stays in the list with an
        // empty type, while a tree with an unreadable type is dropped. Of the two trees, only the
        // one with health 5 is left.
        Assert.Equal(new[] { "", "Grass" }, read.tiles.Select(t => t.type));
        Assert.Equal(5, Assert.Single(read.trees).health);
        // A value outside the level record is still read from the same file.
        Assert.Equal(40, scene.SaveStore.LoadInt("totalMoney", 0));
        // The copy has to match the damaged bytes exactly, not a repaired or re-encoded text.
        Assert.Equal(bytes, File.ReadAllBytes(save + ".corrupt"));
    }

    /// <summary>
    /// In the third case y is 0 and then null, so the last value spoils the vector. Since x is 1
    /// there, a result of zero shows that the whole vector is replaced, not just the bad
    /// coordinate.
    /// </summary>
    [Theory]
    [InlineData("\"here\"")]
    [InlineData("[1, 2]")]
    [InlineData("{\"x\": 1, \"y\": 0, \"y\": null, \"z\": 0}")]
    public void A_shop_position_that_is_not_a_vector_is_logged_and_defaults_to_the_origin(string shopPosition)
    {
        var (read, scene) = Read("{\"levelIndex\": 1, \"shopPosition\": " + shopPosition + ", \"tiles\": [" + Tile + "]}");
        using var _ = scene;
        Assert.Equal(System.Numerics.Vector3.Zero, read!.shopPosition);
        Assert.Single(read.tiles);
        Assert.Contains(scene.Log.Lines, l => l.Contains("shopPosition"));
    }

    /// <summary>
    /// The number's value decides, not its spelling: 16.0 is accepted as 16, while 2.5 is refused.
    /// 99999999999 is above the largest int, 2147483647. 1e308 still fits a double and is refused
    /// all the same, and 1e400 is beyond a double's range. A bad value costs only its own member:
    /// the other one keeps what the file says.
    /// </summary>
    [Theory]
    // A record from before the level's coins and time were saved: they start at zero, and nothing is wrong with it.
    [InlineData("", 0, 0.0, false)]
    [InlineData(", \"coinsEarned\": 16, \"playSeconds\": 187.25", 16, 187.25, false)]
    [InlineData(", \"coinsEarned\": 16.0, \"playSeconds\": 0", 16, 0.0, false)]
    [InlineData(", \"coinsEarned\": -5, \"playSeconds\": 187.25", 0, 187.25, true)]
    [InlineData(", \"coinsEarned\": 2.5, \"playSeconds\": 187.25", 0, 187.25, true)]
    [InlineData(", \"coinsEarned\": \"16\", \"playSeconds\": 187.25", 0, 187.25, true)]
    [InlineData(", \"coinsEarned\": 99999999999, \"playSeconds\": 187.25", 0, 187.25, true)]
    [InlineData(", \"coinsEarned\": 16, \"playSeconds\": -1", 16, 0.0, true)]
    [InlineData(", \"coinsEarned\": 16, \"playSeconds\": 1e308", 16, 0.0, true)]
    [InlineData(", \"coinsEarned\": 16, \"playSeconds\": 1e400", 16, 0.0, true)]
    [InlineData(", \"coinsEarned\": 16, \"playSeconds\": null", 16, 0.0, true)]
    [InlineData(", \"coinsEarned\": 16, \"playSeconds\": {\"x\": 1}", 16, 0.0, true)]
    public void The_levels_coins_and_play_time_read_back_and_a_value_no_level_can_have_is_zero_with_a_log_line(string members, int coins, double seconds, bool logged)
    {
        var (read, scene) = Read("{\"levelIndex\": 4, \"tiles\": [" + Tile + "]" + members + "}");
        using var _ = scene;
        Assert.Equal((4, 1), (read!.levelIndex, read.tiles.Count));
        Assert.Equal((coins, seconds), (read.coinsEarned, read.playSeconds));
        // Each logged case spoils one of the two members. Zero coins are expected just where the
        // coins are the bad ones, so that value tells which name the single log line must hold.
        if (logged) Assert.Single(scene.Log.Lines, l => l.Contains(coins == 0 ? "\"coinsEarned\"" : "\"playSeconds\""));
        else Assert.Equal(0, scene.Log.WarningCount);
    }

    /// <summary>
    /// Calls entry with 0 to count - 1 and joins the results with commas, leaving none at the end,
    /// so the text fits between array brackets.
    /// </summary>
    private static string Entries(int count, Func<int, string> entry) => string.Join(", ", Enumerable.Range(0, count).Select(entry));

    /// <summary>
    /// A position of its own for each index, along the x axis. The doubled braces are literal ones
    /// in the JSON.
    /// </summary>
    private static string At(int i) => $"{{\"x\": {i}, \"y\": 0, \"z\": 0}}";

    [Fact]
    public void An_absurdly_large_level_is_cut_to_what_its_board_can_hold_with_a_log_line()
    {
        // Every entry restored is an object in the scene (every carried log too): sizes like these stall the start.
        var record = "{\"levelIndex\": 0"
            + ", \"tiles\": [" + Entries(SaveFormat.MaxTiles + 10, i => $"{{\"position\": {At(i)}, \"type\": \"Grass\"}}") + "]"
            + ", \"trees\": [" + Entries(SaveFormat.MaxTiles + 10, i => $"{{\"treeType\": \"Pine\", \"position\": {At(i)}, \"health\": 50}}") + "]"
            + ", \"lumberjacks\": [" + Entries(SaveFormat.MaxLumberjacks + 10, i => $"{{\"position\": {At(i)}, \"lumberjackClassLevel\": 0, \"logCount\": 100000}}") + "]}";
        var (read, scene) = Read(record);
        using var _ = scene;
        // Each list was written ten entries over its limit and must come back at exactly the
        // limit.
        Assert.Equal(SaveFormat.MaxTiles, read!.tiles.Count);
        Assert.Equal(SaveFormat.MaxTiles, read.trees.Count);
        Assert.Equal(SaveFormat.MaxLumberjacks, read.lumberjacks.Count);
        Assert.All(read.lumberjacks, l => Assert.InRange(l.logCount, 0, SaveFormat.MaxLogCount));
        // Two limits apply to logs. Each lumberjack asks for 100000 and may hold at most
        // MaxLogCount, and all of them together are cut to exactly MaxLogsInTotal. The first one
        // still gets its full share, so it is not the start of the list that pays for the total.
        Assert.Equal(SaveFormat.MaxLogsInTotal, read.lumberjacks.Sum(l => l.logCount));
        Assert.Equal(SaveFormat.MaxLogCount, read.lumberjacks[0].logCount);
        // A lower bound only: tiles, trees, lumberjacks and logs all go over a limit, and the
        // exact number of lines is left open.
        Assert.True(scene.Log.WarningCount >= 4);
    }

    [Fact]
    public void More_trees_or_lumberjacks_than_tiles_keeps_the_first_ones()
    {
        // With three tiles, three trees and three lumberjacks may stay. The junk text at the head
        // of the trees takes up no place: if it did, only the healths 1 and 2 would be left
        // instead of 1, 2 and 3.
        var record = "{\"levelIndex\": 0"
            + ", \"tiles\": [" + Entries(3, i => $"{{\"position\": {At(i)}, \"type\": \"Grass\"}}") + "]"
            + ", \"trees\": [\"junk\", " + Entries(5, i => $"{{\"treeType\": \"Pine\", \"position\": {At(i)}, \"health\": {i + 1}}}") + "]"
            + ", \"lumberjacks\": [" + Entries(4, i => $"{{\"position\": {At(i)}, \"lumberjackClassLevel\": {i}, \"logCount\": 2}}") + "]}";
        var (read, scene) = Read(record);
        using var _ = scene;
        Assert.Equal(new[] { 1, 2, 3 }, read!.trees.Select(t => t.health));
        Assert.Equal(new[] { 0, 1, 2 }, read.lumberjacks.Select(l => l.lumberjackClassLevel));
        // Cutting the list leaves small log counts as they were.
        Assert.All(read.lumberjacks, l => Assert.Equal(2, l.logCount));
    }
}

/*
 * Opens save files that are broken, damaged, oversized, oddly encoded or not files at all, and
 * checks that the store still loads and saves. Most tests follow one path: write raw bytes, open a
 * store with a log, read values, save another key, flush, and look at the file again. What cannot
 * be used falls back to the caller's default. Where bytes had to be given up, the original is
 * expected under CorruptFile. The save after loading matters, because it rewrites the whole file
 * and could lose what loading had kept.
 */
using System.Text;
using System.Text.Json;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Platform.Tests.Saving;

public sealed class SaveFileRobustnessTests
{
    private const string ValidSave = """
        {"totalMoney": 77, "levelStateData": {"levelIndex": 3, "shopPosition": {"x": 1, "y": 2, "z": 3},
         "pieces": [{"kind": "Pine", "position": {"x": 4, "y": 5, "z": 6}, "tileIndex": 2}]}}
        """;

    /// <summary>
    /// None of these has an object at the top, so there are no members to rescue and the whole file
    /// is given up.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var valid = Encoding.UTF8.GetBytes(ValidSave);
        return new()
        {
            { "not JSON", "totalMoney=77"u8.ToArray() },
            { "empty", [] },
            { "binary", [0x00, 0xFF, 0x13, 0x37] },
            { "array at the top", "[{\"totalMoney\": 77}]"u8.ToArray() },
            { "number at the top", "77"u8.ToArray() },
            { "string at the top", "\"save\""u8.ToArray() },
            { "null at the top", "null"u8.ToArray() },
        };
    }

    /// <summary>
    /// The undamaged text behind DamagedFiles: money 77, level 4, hire level 3 and three tiles. The
    /// expected numbers there are these, less what each kind of damage costs.
    /// </summary>
    private const string Whole = """
        {"totalMoney": 77, "currentLevelIndex": 4, "levelStateData": {"levelIndex": 4, "tiles": [{"p": 1}, {"p": 2}, {"p": 3}]},
         "hireLevel": 3
        }
        """;

    /// <summary>
    /// Replace returns the text unchanged when find does not occur, so find must match Whole to the
    /// letter. One row looks for a line feed before the closing brace, which ties it to the line
    /// ends of this source.
    /// </summary>
    private static byte[] Damaged(string find, string replace) => Encoding.UTF8.GetBytes(Whole.Replace(find, replace, StringComparison.Ordinal));

    /// <summary>A whole save damaged in one spot; what each keeps: money, level, hire level (0: lost), tiles in the record (−1: no record).</summary>
    public static TheoryData<string, byte[], int, int, int, int> DamagedFiles()
    {
        var whole = Encoding.UTF8.GetBytes(Whole);
        // Cutting here leaves two whole tiles and drops hireLevel, which comes later in the text.
        // That row therefore expects 0 for the hire level and 2 tiles.
        var thirdTile = Whole.IndexOf("{\"p\": 3", StringComparison.Ordinal);
        // A value is kept only if it is known to be complete. A file that ends in
        // "currentLevelIndex": 4 might have gone on as 42, so that row expects level 0, while
        // money, closed by a comma, stays 77. A NaN costs just its own member or list entry: three
        // tiles become two.
        return new()
        {
            { "NUL padding after the object", [.. whole, .. new byte[4096]], 77, 4, 3, 3 },
            { "a NUL inside the tiles list", Damaged(", {\"p\": 2}", ", \0{\"p\": 2}"), 77, 4, 3, 3 },
            { "a NUL inside a key", Damaged("currentLevel", "current\0Level"), 77, 4, 3, 3 },
            { "a bare NaN", Damaged("\"hireLevel\": 3", "\"hireLevel\": NaN"), 77, 4, 0, 3 },
            { "a bare NaN in a list", Damaged("{\"p\": 2}", "NaN"), 77, 4, 3, 2 },
            { "two byte order marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. whole], 77, 4, 3, 3 },
            { "the last byte cut off", whole[..^1], 77, 4, 3, 3 },
            { "cut off inside the tiles list", whole[..thirdTile], 77, 4, 0, 2 },
            { "cut off inside a number", "{\"totalMoney\": 77, \"currentLevelIndex\": 4"u8.ToArray(), 77, 0, 0, -1 },
            { "bytes between two members", Damaged("\"totalMoney\": 77,", "\"totalMoney\": 77, #!%,"), 77, 4, 3, 3 },
            { "a second document after the first", [.. whole, .. "{\"totalMoney\": 1}"u8], 77, 4, 3, 3 },
            { "a string cut off at the end", Damaged("\"hireLevel\": 3\n}", "\"hireLevel\": 3, \"note\": \"ab"), 77, 4, 3, 3 },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_keeps_every_member_and_entry_that_reads_says_what_was_lost_and_keeps_the_original(
        string why, byte[] bytes, int money, int level, int hireLevel, int tiles)
    {
        using var folder = new SaveFolder();
        folder.WriteSaveFile(bytes);
        var log = new DebugLog();

        var store = folder.Open(log);

        // The row's description is passed as the message, so a failure tells which kind of damage
        // it was.
        Assert.True(money == store.LoadInt("totalMoney", 0), why);
        Assert.True(level == store.LoadInt("currentLevelIndex", 0), why);
        Assert.True(hireLevel == store.LoadInt("hireLevel", 0), why);
        // -1 marks the row in which the cut comes before the record, so there is nothing to look
        // up.
        if (tiles >= 0)
        {
            Assert.True(store.TryGetElement("levelStateData", out var record), why);
            Assert.True(tiles == record.GetProperty("tiles").GetArrayLength(), why);
            Assert.Equal(4, record.GetProperty("levelIndex").GetInt32());
        }
        Assert.True(log.Contains("is damaged"), why);
        // The untouched bytes are already set aside before anything is saved, so a crash before
        // the next save loses nothing.
        Assert.Equal(bytes, File.ReadAllBytes(folder.CorruptFile));

        // The next save is a whole file of what was kept.
        store.SaveInt("tutorialStepIndex", 1);
        store.FlushNow();
        using var written = JsonDocument.Parse(File.ReadAllBytes(folder.SaveFile));
        Assert.Equal(money, written.RootElement.GetProperty("totalMoney").GetInt32());
        // Checked again after the flush: writing the new save must leave the kept original alone.
        Assert.Equal(bytes, File.ReadAllBytes(folder.CorruptFile));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_moved_aside_with_its_bytes_and_the_defaults_are_used(string why, byte[] bytes)
    {
        using var folder = new SaveFolder();
        folder.WriteSaveFile(bytes);
        // An older file already holds the name, and the newer broken save has to take its place.
        File.WriteAllText(folder.CorruptFile, "an older broken save");
        var log = new DebugLog();

        var store = folder.Open(log);

        Assert.True(log.WarningCount == 1, why);
        Assert.Equal(bytes, File.ReadAllBytes(folder.CorruptFile));
        // The broken file is moved and not copied, so the save's own name is free until the next
        // flush.
        Assert.False(File.Exists(folder.SaveFile));
        Assert.False(store.HasKey("totalMoney"));
        Assert.Equal(12, store.LoadInt("totalMoney", 12));
        var fallback = new SavedBoard();
        // The very object passed in comes back, not a new one with equal contents.
        Assert.Same(fallback, store.Load("levelStateData", fallback));

        // The game goes on and its next save makes a good file again.
        store.SaveInt("totalMoney", 13);
        store.FlushNow();
        Assert.Equal(13, folder.Open().LoadInt("totalMoney", 0));
        Assert.Equal(bytes, File.ReadAllBytes(folder.CorruptFile));
    }

    [Fact]
    public void A_file_too_large_for_a_save_is_not_read_and_moved_aside()
    {
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Path);
        // SetLength gives a file one byte over the limit without the test having to build its
        // contents in memory.
        using (var f = File.Create(folder.SaveFile)) f.SetLength(SaveStore.MaxFileBytes + 1);
        var log = new DebugLog();

        var store = folder.Open(log);

        Assert.Equal(1, log.WarningCount);
        // The full length shows that the file was moved whole, not cut to the limit.
        Assert.Equal(SaveStore.MaxFileBytes + 1, new FileInfo(folder.CorruptFile).Length);
        Assert.False(File.Exists(folder.SaveFile));
        Assert.Equal(12, store.LoadInt("totalMoney", 12));
    }

    /// <summary>
    /// Besides other JSON types, the rows hold numbers that are no int: fractions (2.5e-1 is 0.25),
    /// and values out of range, such as 2147483648, one more than int.MaxValue, both plain and with
    /// an exponent.
    /// </summary>
    [Theory]
    [InlineData("\"lots\"")]
    [InlineData("1.5")]
    [InlineData("2.5e-1")]
    [InlineData("1e400")]
    [InlineData("2147483648")]
    [InlineData("2.147483648e9")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("{\"value\": 5}")]
    [InlineData("[5]")]
    public void An_int_of_the_wrong_type_reads_as_the_default_with_a_log_line_and_stays_in_the_file(string member)
    {
        using var folder = new SaveFolder();
        folder.WriteSaveFile(Encoding.UTF8.GetBytes($$"""{"totalMoney": {{member}}, "currentLevelIndex": 3}"""));
        var log = new DebugLog();
        var store = folder.Open(log);

        Assert.Equal(12, store.LoadInt("totalMoney", 12));
        Assert.True(log.Contains("\"totalMoney\""));
        Assert.Equal(3, store.LoadInt("currentLevelIndex", 0));
        // The key still counts as present although its value cannot be read as an int.
        Assert.True(store.HasKey("totalMoney"));

        // Saving a different key rewrites the file, which shows whether the unreadable member is
        // carried over.
        store.SaveInt("hireLevel", 2);
        store.FlushNow();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.SaveFile));
        using var original = JsonDocument.Parse(member);
        // DeepEquals compares JSON values, so spacing in the rewritten file does not matter.
        Assert.True(JsonElement.DeepEquals(original.RootElement, doc.RootElement.GetProperty("totalMoney")));
        Assert.Equal(3, doc.RootElement.GetProperty("currentLevelIndex").GetInt32());
        // Skipped with a default, so the file as it was read is kept beside it.
        Assert.Equal(Encoding.UTF8.GetBytes($$"""{"totalMoney": {{member}}, "currentLevelIndex": 3}"""), File.ReadAllBytes(folder.CorruptFile));
    }

    /// <summary>
    /// What counts is the value, not the spelling: 1200e-2 is 12 and -0.0 is 0. The last three rows
    /// sit exactly on the limits of int and must still be accepted.
    /// </summary>
    [Theory]
    [InlineData("12.0", 12)]
    [InlineData("1.2e1", 12)]
    [InlineData("1200e-2", 12)]
    [InlineData("1E3", 1000)]
    [InlineData("-0.0", 0)]
    [InlineData("2147483647.000", int.MaxValue)]
    [InlineData("2.147483647e9", int.MaxValue)]
    [InlineData("-2147483648.0", int.MinValue)]
    public void A_whole_number_written_with_a_decimal_point_or_an_exponent_reads_as_that_number(string member, int expected)
    {
        using var folder = new SaveFolder();
        folder.WriteSaveFile(Encoding.UTF8.GetBytes($$"""{"totalMoney": {{member}}}"""));
        var log = new DebugLog();
        Assert.Equal(expected, folder.Open(log).LoadInt("totalMoney", 12));
        // Such a spelling is no damage, so nothing may be warned about.
        Assert.Equal(0, log.WarningCount);
    }

    /// <summary>
    /// One bad field anywhere gives up the whole record, not just that field. -1e39 is a valid JSON
    /// number but lies beyond the range of a float, which ends near 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"levelIndex\": \"three\"}")]
    [InlineData("{\"levelIndex\": 3.5}")]
    [InlineData("{\"shopPosition\": [1, 2, 3]}")]
    [InlineData("{\"shopPosition\": {\"x\": \"1\"}}")]
    [InlineData("{\"shopPosition\": {\"x\": 1e400}}")]
    [InlineData("{\"pieces\": null}")]
    [InlineData("{\"pieces\": \"none\"}")]
    [InlineData("{\"pieces\": [{\"kind\": 7}]}")]
    [InlineData("{\"pieces\": [{\"position\": {\"y\": -1e39}}]}")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("12")]
    public void A_record_that_does_not_read_gives_the_default_with_a_log_line_and_leaves_the_rest(string record)
    {
        using var folder = new SaveFolder();
        folder.WriteSaveFile(Encoding.UTF8.GetBytes($$"""{"levelStateData": {{record}}, "totalMoney": 77}"""));
        var log = new DebugLog();
        var store = folder.Open(log);

        var fallback = new SavedBoard();
        Assert.Same(fallback, store.Load("levelStateData", fallback));
        Assert.True(log.Contains("\"levelStateData\""));
        // A member after the bad record still reads, so the failure stays within its own key.
        Assert.Equal(77, store.LoadInt("totalMoney", 12));

        store.SaveInt("hireLevel", 2);
        store.FlushNow();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.SaveFile));
        using var original = JsonDocument.Parse(record);
        // The record is written back as it was, although the game was given the default for it.
        Assert.True(JsonElement.DeepEquals(original.RootElement, doc.RootElement.GetProperty("levelStateData")));
    }

    [Fact]
    public void A_bad_member_is_replaced_once_the_game_saves_a_good_value_under_its_key()
    {
        using var folder = new SaveFolder();
        folder.WriteSaveFile("""{"totalMoney": "lots"}"""u8.ToArray());
        var store = folder.Open();
        store.SaveInt("totalMoney", 12);
        store.FlushNow();
        var log = new DebugLog();
        // Opening the file afresh proves that the good value reached the disk and that no trace of
        // the bad one is left to warn about.
        Assert.Equal(12, folder.Open(log).LoadInt("totalMoney", 0));
        Assert.Equal(0, log.WarningCount);
    }

    public static TheoryData<string, byte[]> DamagedMembers() => new()
    {
        { "a member nested far too deep", Encoding.UTF8.GetBytes("{\"a\":" + new string('[', 100_000) + new string(']', 100_000) + ", \"totalMoney\": 77}") },
        { "a name with a byte that is not UTF-8", [.. "{\"a"u8, 0xC3, .. "\":1, \"totalMoney\": 77}"u8] },
        { "a lone surrogate that cannot be written back", "{\"a\":\"\\ud800\", \"totalMoney\": 77}"u8.ToArray() },
        { "text with a byte that is not UTF-8", [.. "{\"a\":\"x"u8, 0xC3, .. "\", \"totalMoney\": 77}"u8] },
    };

    [Theory]
    [MemberData(nameof(DamagedMembers))]
    public void A_damaged_member_costs_only_itself_the_file_is_kept_aside_and_saving_goes_on(string why, byte[] bytes)
    {
        using var folder = new SaveFolder();
        folder.WriteSaveFile(bytes);
        var store = folder.Open();

        Assert.True(store.LoadInt("totalMoney", 0) == 77, why);
        Assert.Equal(bytes, File.ReadAllBytes(folder.CorruptFile));

        // The bad member must not make the rewrite fail, so both the rescued value and the new one
        // are read back from disk.
        store.SaveInt("hireLevel", 2);
        store.FlushNow();
        var reopened = folder.Open();
        Assert.Equal(77, reopened.LoadInt("totalMoney", 0));
        Assert.Equal(2, reopened.LoadInt("hireLevel", 0));
    }

    [Fact]
    public void A_member_named_twice_reads_as_its_last_value()
    {
        using var folder = new SaveFolder();
        // 9 comes after 5 and wins. The later save of another key must keep that choice, and a
        // repeated name does not count as damage, so no file is set aside.
        folder.WriteSaveFile("""{"totalMoney": 5, "currentLevelIndex": 1, "totalMoney": 9}"""u8.ToArray());
        var store = folder.Open();
        Assert.Equal(9, store.LoadInt("totalMoney", 0));
        store.SaveInt("currentLevelIndex", 2);
        store.FlushNow();
        Assert.Equal(9, folder.Open().LoadInt("totalMoney", 0));
        Assert.False(File.Exists(folder.CorruptFile));
    }

    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        // Fails here if the pipe could not be made, so that the test cannot pass without one.
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [InlineData("fifo as the save")]
    [InlineData("folder as the save")]
    [InlineData("fifo as the temporary file")]
    [InlineData("folder as the temporary file")]
    public async Task Something_other_than_a_file_under_the_save_names_is_moved_out_of_the_way_without_blocking(string what)
    {
        if (OperatingSystem.IsWindows()) return; // no FIFOs in the file system there
        using var folder = new SaveFolder();
        Directory.CreateDirectory(folder.Path);
        // The description drives the set-up: its ending picks the save or the temporary name, and
        // its beginning picks a pipe or a folder with a file inside.
        var path = what.EndsWith("save", StringComparison.Ordinal) ? folder.SaveFile : folder.TempFile;
        if (what.StartsWith("fifo", StringComparison.Ordinal)) MakeFifo(path);
        else File.WriteAllText(Path.Combine(Directory.CreateDirectory(path).FullName, "inside.txt"), "mine");
        var log = new DebugLog();

        // A plain open of a FIFO waits for a writer for ever: the start must not.
        var store = await Task.Run(() => folder.Open(log)).WaitAsync(TimeSpan.FromSeconds(10));

        // Either a warning or a line saying "removed" will do, but the obstacle may not vanish
        // without a word.
        Assert.True(log.WarningCount + log.Count("removed") >= 1, what);
        store.SaveInt("totalMoney", 31);
        // The flush gets the same time limit, since a pipe under the temporary name could
        // otherwise block the write.
        await Task.Run(store.FlushNow).WaitAsync(TimeSpan.FromSeconds(10));
        // One write is enough: the obstacle does not cost a failed attempt that is counted as
        // well.
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(31, folder.Open().LoadInt("totalMoney", 0));
        // A folder may hold someone's files, so it is expected under the corrupt name with its
        // contents intact.
        if (what.StartsWith("folder", StringComparison.Ordinal))
            Assert.Equal("mine", File.ReadAllText(Path.Combine(path + SaveStore.CorruptSuffix, "inside.txt")));
    }

    [Theory]
    [InlineData("utf-16", true)]
    [InlineData("utf-16BE", false)]
    [InlineData("utf-16BE", true)]
    [InlineData("utf-32", true)]
    [InlineData("utf-32", false)]
    public void A_save_an_editor_wrote_again_as_UTF16_or_UTF32_reads_whole_and_is_written_back_as_UTF8(string encoding, bool byteOrderMark)
    {
        var wide = Encoding.GetEncoding(encoding);
        // GetBytes writes no byte order mark of its own, so it is put in front only when asked
        // for. Without it, the encoding has to be told from the bytes themselves.
        byte[] bytes = [.. byteOrderMark ? wide.GetPreamble() : [], .. wide.GetBytes(ValidSave)];
        using var folder = new SaveFolder();
        folder.WriteSaveFile(bytes);
        var store = folder.Open();

        Assert.Equal(77, store.LoadInt("totalMoney", 12));
        Assert.True(store.TryGetElement("levelStateData", out var record));
        Assert.Equal(3, record.GetProperty("levelIndex").GetInt32());
        // Another encoding is no damage: everything was read, so no original is set aside.
        Assert.False(File.Exists(folder.CorruptFile));

        store.SaveInt("hireLevel", 2);
        store.FlushNow();
        var written = File.ReadAllBytes(folder.SaveFile);
        // A first byte of '{' rules out a byte order mark, and JsonDocument.Parse takes bytes only
        // as UTF-8, so the two together show the new encoding.
        Assert.Equal((byte)'{', written[0]);
        using var doc = JsonDocument.Parse(written);
        Assert.Equal(77, doc.RootElement.GetProperty("totalMoney").GetInt32());
    }
}

/*
 * Checks when StoredRecord writes a level record to the store and when it skips the write. The
 * main test saves a record, applies one named change to the record or to the store, saves again,
 * and compares the result of Save, the store's count of written values and the stored text with
 * what is expected. The other test makes a save fail halfway and checks that the old value
 * survives and that the next save is not skipped.
 */
using System.Buffers;
using System.Numerics;
using System.Text.Json;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;

namespace Timberhex.Game.Tests.SaveRecords;

/// <summary>
/// A record saved again is written only when its bytes would differ from the store's: the smallest changes of
/// every kind of value are written, an equal record (equal texts in other strings included) is not, and whatever
/// else changed the key makes the next save write in full.
/// </summary>
public sealed class StoredRecordTests
{
    /// <summary>
    /// Builds new objects on each call, so a test can change its record without touching another's.
    /// </summary>
    private static LevelStateData Level() => new(
        [new LumberjackData(new Vector3(1f, 0f, 2f), 0, 3, 0), new LumberjackData(new Vector3(-1f, 0f, 2f), 1, 0, 1)],
        [new TileData(new Vector3(0f, 0f, 0f), "Grass"), new TileData(new Vector3(1f, 0f, 0f), "Sand")],
        [new TreeData("Pine", new Vector3(1f, 0f, 0f), 40, 1)],
        Vector3.Zero, 7)
    { coinsEarned = 12, playSeconds = 30.5 };

    /// <summary>
    /// Each name selects a case in Change; the flag says whether the second save has to write.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "the same names in strings of their own", false },
        { "a coordinate from 0 to -0", true },
        { "the time played by the least step", true },
        { "a tree's health", true },
        { "a tile's material", true },
        { "a lumberjack's class", true },
        { "the shop", true },
        { "an entry added", true },
        { "an entry removed", true },
        { "two entries swapped", true },
        { "the key written by another", true },
        { "the key deleted", true },
    };

    /// <summary>
    /// Alters either the record or the store behind its back, never both. In the two cases about
    /// the key the record stays equal to what was saved, so comparing records alone would wrongly
    /// skip the write.
    /// </summary>
    private static void Change(LevelStateData r, string change, Platform.Saving.SaveStore store)
    {
        switch (change)
        {
            case "nothing": break;
            case "the same names in strings of their own":
                // Both texts are built at run time as separate string objects, so a comparison by
                // reference would see a change where the bytes have none.
                r.tiles[0].type = new string("Grass".AsSpan());
                r.trees[0].treeType = string.Concat("Pi", "ne");
                break;
            // 0f == -0f is true, yet the two are written differently in JSON, so comparing with ==
            // would miss this change.
            case "a coordinate from 0 to -0": r.tiles[0].position = new Vector3(-0f, 0f, 0f); break;
            // The next double after 30.5, about 30.500000000000004: a comparison with any
            // tolerance would miss it.
            case "the time played by the least step": r.playSeconds = Math.BitIncrement(r.playSeconds); break;
            case "a tree's health": r.trees[0].health--; break;
            case "a tile's material": r.tiles[0].type = "Sand"; break;
            case "a lumberjack's class": r.lumberjacks[1].lumberjackClassLevel = 2; break;
            case "the shop": r.shopPosition = new Vector3(0f, 0f, 0.5f); break;
            case "an entry added": r.trees.Add(new TreeData("Pine", new Vector3(0f, 0f, 0f), 40, 0)); break;
            case "an entry removed": r.lumberjacks.RemoveAt(0); break;
            case "two entries swapped": (r.tiles[0], r.tiles[1]) = (r.tiles[1], r.tiles[0]); break;
            case "the key written by another": store.SaveInt(SaveFormat.LevelState.Name, 3); break;
            case "the key deleted": store.DeleteKey(SaveFormat.LevelState.Name); break;
            // A name in Changes without a case here fails instead of passing as no change.
            default: throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }
    }

    /// <summary>
    /// Serialises the record directly, without StoredRecord, to give the expected text. The writer
    /// has to be disposed before the buffer is read, since that flushes its last bytes.
    /// </summary>
    private static string Written(LevelStateData record)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer)) SaveFormat.Level.Write(writer, record);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_record_saved_again_is_written_exactly_when_its_bytes_differ_from_the_stores(string change, bool writes)
    {
        using var game = new TestGame(new() { Parts = TestParts.Trees });
        var store = game.Scene.SaveStore;
        var stored = new StoredRecord<LevelStateData>(SaveFormat.LevelState);
        var record = Level();
        Assert.True(stored.Save(store, record));
        // Taken after the first save, so that only the second one is measured.
        var serialised = store.ValuesWritten;

        Change(record, change, store);

        Assert.Equal(writes, stored.Save(store, record));
        Assert.Equal(serialised + (writes ? 1 : 0), store.ValuesWritten);
        Assert.True(store.TryGetElement(SaveFormat.LevelState.Name, out var held));
        // Holds for skipped saves too: whether or not it wrote, the store must end up with the
        // record's current text.
        Assert.Equal(Written(record), held.GetRawText());
        // And what was written is what the next save compares with.
        Assert.False(stored.Save(store, record));
    }

    [Fact]
    public void A_record_that_cannot_be_written_leaves_the_last_good_one_and_the_next_save_writes_again()
    {
        using var game = new TestGame(new() { Parts = TestParts.Trees });
        var store = game.Scene.SaveStore;
        var stored = new StoredRecord<LevelStateData>(SaveFormat.LevelState);
        var record = Level();
        stored.Save(store, record);
        var good = Written(record);

        // JSON has no NaN, so the writer throws on this position after the save has begun.
        record.lumberjacks[0].position = new Vector3(float.NaN, 0f, 0f);
        Assert.Throws<ArgumentException>(() => stored.Save(store, record));
        Assert.True(store.TryGetElement(SaveFormat.LevelState.Name, out var held));
        Assert.Equal(good, held.GetRawText());

        // The record is now equal to the one the store still holds, but the save must write all
        // the same: after a failed attempt, the earlier comparison no longer counts.
        record.lumberjacks[0].position = new Vector3(1f, 0f, 2f);
        var serialised = store.ValuesWritten;
        Assert.True(stored.Save(store, record));
        Assert.Equal(serialised + 1, store.ValuesWritten);
    }
}

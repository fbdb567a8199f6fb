using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Tests.SaveRecords;

/// <summary>
/// Every field of every saved record, given a value of the wrong type: it reads as if it were absent (its
/// default, or its entry dropped when the entry cannot do without it), with a log line naming it, and
/// everything else in the record is kept. The cases come from the format, so a new field is covered as it is
/// added (a new kind of record needs a sample here).
/// </summary>
public sealed class UnusableFieldTests
{
    public static TheoryData<string, string, string> Fields()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var record in SaveFormat.Records)
            foreach (var field in record.Fields)
                foreach (var wrong in (string[])["null", "[1]", "{}"])
                    data.Add(record.TypeName, field.Name, wrong);
        return data;
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_field_of_the_wrong_type_reads_as_absent_with_a_log_line_and_the_rest_is_kept(string record, string field, string wrong)
    {
        if (record == SaveFormat.Best.TypeName)
        {
            Check(SaveFormat.Best, new LevelBestData { stars = 2, seconds = 81.5 }, o => o, field, wrong);
            return;
        }
        if (record == SaveFormat.LifetimeFigures.TypeName)
        {
            Check(SaveFormat.LifetimeFigures, new LifetimeData { levelsCompleted = 4, stars = 9, treesCut = 31, logsSold = 120, coinsEarned = 700, merges = 6, hires = 11, secondsPlayed = 1234.5 },
                o => o, field, wrong);
            return;
        }
        var read = Check(SaveFormat.Level, Sample(), o => EntryOf(o, record), field, wrong)!;
        // Only the entry holding it may go; the other entries of every list stay (a list itself unusable is empty,
        // and with no tiles nothing stands on the board).
        if (SaveFormat.Records.Single(r => r.TypeName == record).Fields.Single(f => f.Name == field).Entries is not null) return;
        var sample = Sample();
        Assert.InRange(read.tiles.Count, sample.tiles.Count - 1, sample.tiles.Count);
        Assert.InRange(read.trees.Count, sample.trees.Count - 1, sample.trees.Count);
        Assert.InRange(read.lumberjacks.Count, sample.lumberjacks.Count - 1, sample.lumberjacks.Count);
    }

    /// <summary>Reads <paramref name="sample"/> with <paramref name="field"/> of the object <paramref name="entry"/> picks made wrong, and again without it: the same.</summary>
    private static T? Check<T>(RecordSchema<T> schema, T sample, Func<JsonObject, JsonObject> entry, string field, string wrong) where T : class, new()
    {
        var good = JsonNode.Parse(Write(schema, sample))!.AsObject();
        Assert.True(entry(good).ContainsKey(field));
        var withWrong = good.DeepClone().AsObject();
        entry(withWrong)[field] = JsonNode.Parse(wrong);
        var without = good.DeepClone().AsObject();
        entry(without).Remove(field);

        var log = new DebugLog();
        var read = Read(schema, withWrong, log);
        var absent = Read(schema, without, new DebugLog());

        Assert.Equal(Text(schema, absent), Text(schema, read));
        Assert.Contains(log.Lines, l => l.Contains($"\"{field}\""));
        return read;
    }

    private static LevelStateData Sample() => new(
        [new LumberjackData(new Vector3(3, 0, 0), 1, 4, 2), new LumberjackData(new Vector3(0, 0, 1.5f), 0, 0, 1)],
        [new TileData(new Vector3(0, 0, 0), "Grass"), new TileData(new Vector3(0, 0, 1.5f), "Sand"), new TileData(new Vector3(3, 0, 0), "Grass"),
            new TileData(new Vector3(1.5f, 0, 0.75f), "Grass")],
        [new TreeData("Pine", new Vector3(1.5f, 0, 0.75f), 30, 3), new TreeData("Oak", new Vector3(0, 0, 0), 0, 0)],
        new Vector3(1.5f, 0, -2f), 2)
    { coinsEarned = 9, playSeconds = 61.5 };

    /// <summary>The object of the record named <paramref name="record"/>: the level itself, or the first entry of its list.</summary>
    private static JsonObject EntryOf(JsonObject level, string record)
    {
        if (record == SaveFormat.Level.TypeName) return level;
        var list = SaveFormat.Level.Fields.Single(f => f.Entries?.TypeName == record);
        return level[list.Name]![0]!.AsObject();
    }

    private static T? Read<T>(RecordSchema<T> schema, JsonObject obj, DebugLog log) where T : class, new()
    {
        using var document = JsonDocument.Parse(obj.ToJsonString());
        return schema.Read(document.RootElement, new SaveReading(log));
    }

    private static string Text<T>(RecordSchema<T> schema, T? record) where T : class, new() =>
        record is null ? "(not read)" : Encoding.UTF8.GetString(Write(schema, record));

    private static byte[] Write<T>(RecordSchema<T> schema, T record) where T : class, new()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) schema.Write(w, record);
        return buffer.WrittenSpan.ToArray();
    }
}

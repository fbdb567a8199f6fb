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
/// everything else in the record is kept. The cases come from the format, so a new field is covered as it is added.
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
        var good = JsonNode.Parse(Write(Sample()))!.AsObject();
        var target = EntryOf(good, record);
        var withWrong = good.DeepClone().AsObject();
        EntryOf(withWrong, record)[field] = JsonNode.Parse(wrong);
        var without = good.DeepClone().AsObject();
        EntryOf(without, record).Remove(field);
        Assert.True(target.ContainsKey(field));

        var log = new DebugLog();
        var read = Read(withWrong, log);
        var absent = Read(without, new DebugLog());

        Assert.Equal(Encoding.UTF8.GetString(Write(absent)), Encoding.UTF8.GetString(Write(read)));
        Assert.Contains(log.Lines, l => l.Contains($"\"{field}\""));
        // Only the entry holding it may go; the other entries of every list stay (a list itself unusable is empty,
        // and with no tiles nothing stands on the board).
        if (SaveFormat.Records.Single(r => r.TypeName == record).Fields.Single(f => f.Name == field).Entries is not null) return;
        var sample = Sample();
        Assert.InRange(read.tiles.Count, sample.tiles.Count - 1, sample.tiles.Count);
        Assert.InRange(read.trees.Count, sample.trees.Count - 1, sample.trees.Count);
        Assert.InRange(read.lumberjacks.Count, sample.lumberjacks.Count - 1, sample.lumberjacks.Count);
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

    private static LevelStateData Read(JsonObject level, DebugLog log)
    {
        using var document = JsonDocument.Parse(level.ToJsonString());
        return SaveFormat.Level.Read(document.RootElement, new SaveReading(log))!;
    }

    private static byte[] Write(LevelStateData record)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) SaveFormat.Level.Write(w, record);
        return buffer.WrittenSpan.ToArray();
    }
}

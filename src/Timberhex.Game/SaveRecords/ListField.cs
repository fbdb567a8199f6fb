/*
 * Keeps a list of records as one JSON array, leaving each entry to the item schema. Read refills
 * the list the record already holds and returns true whatever it finds, so a damaged list does not
 * reject its owner.
 */
using System.Text.Json;

namespace Timberhex.Game.SaveRecords;

/// <summary>A list of records: entries that cannot be read are skipped, and no more than <c>limit</c> are read.</summary>
internal sealed class ListField<T, TItem>(string name, Func<T, List<TItem>> get, RecordSchema<TItem> items, int limit, string meaning)
    : RecordField<T>(name, $"list of {items.TypeName}, at most {limit}", "empty list", meaning) where T : class where TItem : class, new()
{
    public override IRecordSchema Entries => items;

    internal override void Write(Utf8JsonWriter w, T record)
    {
        w.WriteStartArray(EncodedName);
        foreach (var item in get(record)) items.Write(w, item);
        w.WriteEndArray();
    }

    internal override void Visit(T record, FieldValues values)
    {
        var list = get(record);
        // Without the length, neighbouring lists holding 1, 2 and 3 would compare equal to 1 and
        // 2, 3.
        values.Number((long)list.Count);
        foreach (var item in list)
        {
            // One difference settles the comparison; while noting, Differs stays false and every
            // entry is visited.
            if (values.Differs) return;
            items.Visit(item, values);
        }
    }

    internal override bool Read(JsonElement obj, T record, SaveReading reading, string owner)
    {
        var into = get(record);
        into.Clear();
        if (!obj.TryGetProperty(Name, out var list)) return true;
        if (list.ValueKind != JsonValueKind.Array)
        {
            reading.Warn($"Saved {owner} list \"{Name}\" is {SaveReading.Describe(list)}, not a list; read as empty.");
            return true;
        }
        var skipped = 0;
        var i = 0;
        var count = list.GetArrayLength();
        foreach (var entry in list.EnumerateArray())
        {
            // The limit counts entries kept, not entries seen. With a limit of 3 and six entries,
            // the second unreadable, the loop stops at i = 4 and reports the last 2.
            if (into.Count >= limit)
            {
                reading.Warn($"Saved {owner} list \"{Name}\" holds more than the {limit} entries a board can; the last {count - i} are not read.");
                break;
            }
            i++;
            if (items.Read(entry, reading) is { } item) into.Add(item);
            else skipped++;
        }
        if (skipped > 0) reading.Warn($"Skipped {skipped} unreadable entries of saved {owner} list \"{Name}\".");
        return true;
    }
}

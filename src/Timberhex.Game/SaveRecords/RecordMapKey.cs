using System.Globalization;
using System.Text.Json;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Game.SaveRecords;

/// <summary>
/// A key holding an object from level indices (written as text) to records of <see cref="Schema"/>; absent, it
/// holds none. An entry whose name is not a level index, or whose record cannot be used, is skipped with a log line.
/// </summary>
public sealed class RecordMapKey<T>(string name, RecordSchema<T> schema, int limit, string meaning)
    : SaveKey(name, $"object: level index (as text) → {schema.TypeName}, at most {limit}", "empty", meaning) where T : class, new()
{
    public RecordSchema<T> Schema { get; } = schema;
    public override IRecordSchema Record => Schema;
    public int Limit { get; } = limit;

    /// <summary>Hands each saved entry to <paramref name="each"/>, in the file's order, up to <see cref="Limit"/> of them.</summary>
    public void Load(SaveStore store, DebugLog log, Action<int, T> each)
    {
        if (!store.TryGetElement(Name, out var element)) return;
        var reading = new SaveReading(log);
        if (element.ValueKind != JsonValueKind.Object) reading.Warn($"Saved \"{Name}\" is {SaveReading.Describe(element)}, not an object; none kept.");
        else
        {
            var read = 0;
            foreach (var member in element.EnumerateObject())
            {
                if (read >= Limit)
                {
                    reading.Warn($"Saved \"{Name}\" holds more than {Limit} entries; the rest are not read.");
                    break;
                }
                if (!int.TryParse(member.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                {
                    reading.Warn($"Saved \"{Name}\" entry \"{member.Name}\" is not a level index; skipped.");
                    continue;
                }
                if (Schema.Read(member.Value, reading) is not { } record)
                {
                    reading.Warn($"Saved \"{Name}\" entry \"{member.Name}\" cannot be used; skipped.");
                    continue;
                }
                read++;
                each(index, record);
            }
        }
        if (reading.Damaged) store.KeepCorruptCopy($"parts of \"{Name}\" could not be read");
    }

    /// <summary>Starts writing the object into the store's buffer: then <see cref="WriteEntry"/> for each, and <see cref="End"/>.</summary>
    public Utf8JsonWriter Begin(SaveStore store)
    {
        var w = store.BeginValue();
        w.WriteStartObject();
        return w;
    }

    public void WriteEntry(Utf8JsonWriter w, int index, T record)
    {
        Span<char> text = stackalloc char[12];
        index.TryFormat(text, out var n, provider: CultureInfo.InvariantCulture);
        w.WritePropertyName(text[..n]);
        Schema.Write(w, record);
    }

    /// <summary>Stores what was written since <see cref="Begin"/>; allocates nothing once warm.</summary>
    public void End(SaveStore store, Utf8JsonWriter w)
    {
        w.WriteEndObject();
        store.EndValue(Name);
    }
}

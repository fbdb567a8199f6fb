using System.Text.Json;

namespace Timberhex.Game.SaveRecords;

/// <summary>A count of 0 or more that only grows: any finite number of 0 or more reads as its whole part (at most the largest count).</summary>
internal sealed class CountField<T>(string name, Func<T, long> get, Action<T, long> set, string meaning)
    : RecordField<T>(name, "whole count of 0 or more", "0", meaning) where T : class
{
    internal override void Write(Utf8JsonWriter w, T record) => w.WriteNumber(EncodedName, get(record));

    internal override void Visit(T record, FieldValues values) => values.Number(get(record));

    internal override bool Read(JsonElement obj, T record, SaveReading reading, string owner)
    {
        set(record, 0);
        if (!obj.TryGetProperty(Name, out var n)) return true;
        if (n.ValueKind == JsonValueKind.Number && n.TryGetDouble(out var d) && double.IsFinite(d) && d >= 0)
        {
            set(record, d >= long.MaxValue ? long.MaxValue : (long)d);
            return true;
        }
        reading.Warn($"Saved {owner} \"{Name}\" ({SaveReading.Describe(n)}) is not a count of 0 or more; using 0.");
        return true;
    }
}

using System.Globalization;
using System.Text.Json;

namespace Timberhex.Game.SaveRecords;

internal sealed class NumberField<T>(string name, Func<T, double> get, Action<T, double> set, double absent, double min, double max, string meaning)
    : RecordField<T>(name, $"number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}", absent.ToString(CultureInfo.InvariantCulture), meaning)
    where T : class
{
    internal override void Write(Utf8JsonWriter w, T record) => w.WriteNumber(EncodedName, get(record));

    internal override bool Read(JsonElement obj, T record, SaveReading reading, string owner)
    {
        set(record, absent);
        if (!obj.TryGetProperty(Name, out var n)) return true;
        if (n.ValueKind == JsonValueKind.Number && n.TryGetDouble(out var d) && double.IsFinite(d) && d >= min && d <= max)
        {
            set(record, d);
            return true;
        }
        reading.Warn($"Saved {owner} \"{Name}\" ({SaveReading.Describe(n)}) is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {absent.ToString(CultureInfo.InvariantCulture)}.");
        return true;
    }
}

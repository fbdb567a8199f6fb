/*
 * Moves one double between a record and its JSON member through the get and set delegates. Read
 * settles its cases in order: absent, in range, required, clamped, then default. A false result
 * makes RecordSchema.Read give up the whole entry.
 */
using System.Globalization;
using System.Text.Json;

namespace Timberhex.Game.SaveRecords;

internal sealed class NumberField<T>(string name, Func<T, double> get, Action<T, double> set, double absent, double min, double max, WhenUnusable unusable,
    bool required, string meaning)
    : RecordField<T>(name, "number" + Range(min, max), required ? SaveReading.Needed : unusable == WhenUnusable.Clamp ? $"{Text(absent)}; out of range, the nearest value in it" : Text(absent), meaning)
    where T : class
{
    internal override void Write(Utf8JsonWriter w, T record) => w.WriteNumber(EncodedName, get(record));

    internal override void Visit(T record, FieldValues values) => values.Number(get(record));

    internal override bool Read(JsonElement obj, T record, SaveReading reading, string owner)
    {
        set(record, absent);
        // The default is already in the record, so an absent optional member needs no log line.
        if (!obj.TryGetProperty(Name, out var n))
        {
            if (required) reading.Warn($"Saved {owner} has no \"{Name}\"; the {owner} is not restored.");
            return !required;
        }
        var d = double.NaN;
        // TryGetDouble throws on a JSON value of another kind, so the kind is tested first;
        // IsFinite turns away a number too large for a double.
        var finite = n.ValueKind == JsonValueKind.Number && n.TryGetDouble(out d) && double.IsFinite(d);
        if (finite && d >= min && d <= max)
        {
            set(record, d);
            return true;
        }
        var what = $"Saved {owner} \"{Name}\" ({SaveReading.Describe(n)}) is not a number{Range(min, max)}";
        if (required)
        {
            reading.Warn($"{what}; the {owner} is not restored.");
            return false;
        }
        // Only a finite number has a nearest value: in a range of 0 to 10, 12 becomes 10, but the
        // string "12" takes the default.
        if (finite && unusable == WhenUnusable.Clamp)
        {
            var clamped = Math.Clamp(d, min, max);
            reading.Warn($"{what}; using {Text(clamped)}.");
            set(record, clamped);
            return true;
        }
        reading.Warn($"{what}; using {Text(absent)}.");
        return true;
    }

    private static string Text(double d) => d.ToString(CultureInfo.InvariantCulture);

    private static string Range(double min, double max) => max == double.MaxValue ? $" of {Text(min)} or more" : $" from {Text(min)} to {Text(max)}";
}

/*
 * Writes, compares and reads one whole-number member of a saved record. Read sets the absent value
 * first, then replaces it with a saved number that lies within min and max. Otherwise a required
 * field returns false, a clamping one takes the nearest bound, and the rest keep the absent value.
 */
using System.Text.Json;
using Timberhex.Platform.Saving;

namespace Timberhex.Game.SaveRecords;

internal sealed class IntField<T>(string name, Func<T, int> get, Action<T, int> set, int absent, int min, int max, WhenUnusable unusable, bool required, string meaning)
    : RecordField<T>(name, "int" + SaveReading.Range(min, max), required ? SaveReading.Needed : Fallback(absent, unusable), meaning) where T : class
{
    internal override void Write(Utf8JsonWriter w, T record) => w.WriteNumber(EncodedName, get(record));

    internal override void Visit(T record, FieldValues values) => values.Number((long)get(record));

    internal override bool Read(JsonElement obj, T record, SaveReading reading, string owner)
    {
        set(record, absent);
        // A missing optional member keeps the absent value without a log line.
        if (!obj.TryGetProperty(Name, out var n))
        {
            if (required) reading.Warn($"Saved {owner} has no \"{Name}\"; the {owner} is not restored.");
            return !required;
        }
        if (SaveStore.TryGetWholeNumber(n, out var value) && value >= min && value <= max)
        {
            set(record, value);
            return true;
        }
        // Asked again without the range, so the warning can tell a number out of range from
        // something that is no whole number.
        var whole = SaveStore.TryGetWholeNumber(n, out _);
        var what = $"Saved {owner} \"{Name}\" ({SaveReading.Describe(n)}) is not a whole number{(whole ? SaveReading.Range(min, max) : "")}";
        if (required)
        {
            reading.Warn($"{what}; the {owner} is not restored.");
            return false;
        }
        switch (unusable)
        {
            // Only a whole number has a nearest bound: in a range of 0 to 5 a saved 9 becomes 5,
            // while a text falls to the default case.
            case WhenUnusable.Clamp when whole:
                var clamped = Math.Clamp(value, min, max);
                reading.Warn($"{what}; using {clamped}.");
                set(record, clamped);
                return true;
            default:
                reading.Warn($"{what}; using {absent}.");
                set(record, absent);
                return true;
        }
    }

    internal static string Fallback(int absent, WhenUnusable unusable) => unusable switch
    {
        WhenUnusable.Clamp => $"{absent}; out of range, the nearest value in it",
        _ => absent.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

/*
 * Carries one text member of a saved record between a T and its JSON object. Write and Visit both
 * take the value through get, so the comparison StoredRecord makes covers the same text the file
 * gets. Read goes the other way through set, and its result says whether the entry can be kept.
 */
using System.Text.Json;

namespace Timberhex.Game.SaveRecords;

internal sealed class TextField<T>(string name, Func<T, string> get, Action<T, string> set, bool required, string meaning)
    : RecordField<T>(name, "text", required ? SaveReading.Needed : "\"\"", meaning) where T : class
{
    internal override void Write(Utf8JsonWriter w, T record) => w.WriteString(EncodedName, get(record));

    internal override void Visit(T record, FieldValues values) => values.Text(get(record));

    internal override bool Read(JsonElement obj, T record, SaveReading reading, string owner)
    {
        set(record, "");
        // An absent optional member is not damage: no warning is logged, the empty text stays and
        // the entry is kept.
        if (!obj.TryGetProperty(Name, out var n))
        {
            if (required) reading.Warn($"Saved {owner} has no \"{Name}\"; the {owner} is not restored.");
            return !required;
        }
        string? text = null;
        if (n.ValueKind == JsonValueKind.String)
        {
            try
            {
                text = n.GetString();
            }
            catch (InvalidOperationException)
            {
                // A broken byte in the file: the string parses but is not text.
            }
        }
        if (text is not null)
        {
            set(record, text);
            return true;
        }
        var what = n.ValueKind == JsonValueKind.String ? "not valid text" : SaveReading.Describe(n) + ", not text";
        reading.Warn($"Saved {owner} \"{Name}\" is {what}; {(required ? $"the {owner} is not restored" : "using \"\"")}.");
        return !required;
    }
}

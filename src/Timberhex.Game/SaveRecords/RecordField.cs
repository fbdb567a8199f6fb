using System.Text.Json;

namespace Timberhex.Game.SaveRecords;

/// <summary>A member of records of type <typeparamref name="T"/>: how it is written from one and read into one.</summary>
public abstract class RecordField<T> : SaveField where T : class
{
    protected RecordField(string name, string type, string fallback, string meaning) : base(name, type, fallback, meaning) { }

    /// <summary>Writes the member, name and value, into the record's object.</summary>
    internal abstract void Write(Utf8JsonWriter w, T record);

    /// <summary>Passes the member's value, as <see cref="Write"/> would write it, to <paramref name="values"/>.</summary>
    internal abstract void Visit(T record, FieldValues values);

    /// <summary>
    /// Reads the member of <paramref name="obj"/> into <paramref name="record"/>: absent, it takes its default;
    /// unusable, its default or its nearest value with a log line. False when the entry cannot be restored without it.
    /// </summary>
    internal abstract bool Read(JsonElement obj, T record, SaveReading reading, string owner);
}

using System.Text.Json;

namespace Timberhex.Game.SaveRecords;

/// <summary>
/// The layout of a saved record: its fields in the order they are written. The one writer and the one reader of
/// the record both go through it, so a field is added in one place.
/// </summary>
public sealed class RecordSchema<T> : IRecordSchema where T : class, new()
{
    private readonly RecordField<T>[] _fields;
    private readonly Action<T, SaveReading>? _check;

    /// <param name="check">Rules between fields (sizes of one list against another), run on every record read whole.</param>
    public RecordSchema(string typeName, string entryName, RecordField<T>[] fields, Action<T, SaveReading>? check = null)
    {
        TypeName = typeName;
        EntryName = entryName;
        _fields = fields;
        _check = check;
    }

    public string TypeName { get; }
    public string EntryName { get; }
    public IReadOnlyList<SaveField> Fields => _fields;

    /// <summary>Writes <paramref name="record"/> as one JSON object; allocates nothing.</summary>
    /// <exception cref="ArgumentException">A number is not finite; what was written is not a usable value.</exception>
    public void Write(Utf8JsonWriter w, T record)
    {
        w.WriteStartObject();
        foreach (var field in _fields) field.Write(w, record);
        w.WriteEndObject();
    }

    /// <summary>Passes every value <see cref="Write"/> would write, in the same order, to <paramref name="values"/>.</summary>
    internal void Visit(T record, FieldValues values)
    {
        foreach (var field in _fields)
        {
            if (values.Differs) return;
            field.Visit(record, values);
        }
    }

    /// <summary>
    /// The record held by <paramref name="obj"/>, read tolerantly: every field that reads is kept, every one that
    /// does not takes its default with a log line. Null when <paramref name="obj"/> is not an object or lacks a
    /// field the record cannot do without.
    /// </summary>
    public T? Read(JsonElement obj, SaveReading reading)
    {
        if (obj.ValueKind != JsonValueKind.Object) return null;
        var record = new T();
        var usable = true;
        // Every field is read, so that one log line tells of each thing wrong with the entry.
        foreach (var field in _fields) usable &= field.Read(obj, record, reading, EntryName);
        if (!usable) return null;
        _check?.Invoke(record, reading);
        return record;
    }

    /// <summary>The field named <paramref name="name"/>; for tools that pick one member out.</summary>
    public SaveField Field(string name)
    {
        foreach (var field in _fields)
            if (field.Name == name) return field;
        throw new ArgumentException($"{TypeName} has no field \"{name}\"", nameof(name));
    }
}

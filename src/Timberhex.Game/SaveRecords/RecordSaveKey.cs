using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Game.SaveRecords;

/// <summary>A key holding one record of <see cref="Schema"/>; absent, there is nothing to restore.</summary>
public sealed class RecordSaveKey<T>(string name, RecordSchema<T> schema, string meaning, string fallback = "absent: nothing to restore")
    : SaveKey(name, schema.TypeName, fallback, meaning) where T : class, new()
{
    public RecordSchema<T> Schema { get; } = schema;
    public override IRecordSchema Record => Schema;

    /// <summary>
    /// The saved record, or null when there is none or it is not an object. Whatever had to be skipped or
    /// defaulted keeps the file as it was read beside the save (<see cref="SaveStore.KeepCorruptCopy"/>).
    /// </summary>
    public T? Load(SaveStore store, DebugLog log)
    {
        if (!store.TryGetElement(Name, out var element)) return null;
        var reading = new SaveReading(log);
        var record = Schema.Read(element, reading);
        if (record is null)
        {
            log.Warning($"Saved \"{Name}\" is {SaveReading.Describe(element)}, not a record; nothing to restore.");
            store.KeepCorruptCopy($"\"{Name}\" is not a record");
            return null;
        }
        if (reading.Damaged) store.KeepCorruptCopy($"parts of \"{Name}\" could not be read");
        return record;
    }

    /// <summary>Stores <paramref name="record"/>, written by its schema straight into the store's buffer; allocates nothing once warm.</summary>
    /// <exception cref="ArgumentException">A number is not finite: nothing is stored and the previous value stays.</exception>
    public void Save(SaveStore store, T record)
    {
        Schema.Write(store.BeginValue(), record);
        store.EndValue(Name);
    }
}

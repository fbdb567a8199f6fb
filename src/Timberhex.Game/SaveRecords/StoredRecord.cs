using Timberhex.Platform.Saving;

namespace Timberhex.Game.SaveRecords;

/// <summary>
/// One writer's record under its key, with the values it stored there last. A save of a record whose values are
/// all those stored, into a store whose value under the key is still the one stored then (its stamp), would write
/// the same bytes again: it writes no JSON at all. The values are taken through the same fields that write the
/// file, so a field added to the format is compared from the first save that writes it. Anything that could make
/// the noted values stale (another writer of the key, a load, a write that failed halfway) makes the next save
/// write the record in full, as every save did before.
/// </summary>
internal sealed class StoredRecord<T>(RecordSaveKey<T> key) where T : class, new()
{
    private readonly FieldValues _values = new();
    private SaveStore? _store;
    private long _stamp;

    /// <summary>True when the store still holds, under the key, the record this one stored last, and its values are noted.</summary>
    public bool Knows(SaveStore store) => ReferenceEquals(store, _store) && _stamp != 0 && store.ValueStamp(key.Name) == _stamp;

    /// <summary>True when <paramref name="record"/> would be stored as the very bytes the store holds under the key now.</summary>
    public bool IsStored(SaveStore store, T record)
    {
        if (!Knows(store)) return false;
        _values.StartComparing();
        key.Schema.Visit(record, _values);
        return _values.EndComparing();
    }

    /// <summary>Stores <paramref name="record"/> unless it is stored already; true when it was written.</summary>
    /// <exception cref="ArgumentException">A number is not finite: nothing is stored and the previous value stays.</exception>
    public bool Save(SaveStore store, T record)
    {
        if (IsStored(store, record)) return false;
        Write(store, record);
        return true;
    }

    /// <summary>Writes <paramref name="record"/> whole into the store (which keeps it only if its bytes changed), and notes its values.</summary>
    /// <exception cref="ArgumentException">A number is not finite: nothing is stored and the previous value stays.</exception>
    public void Write(SaveStore store, T record)
    {
        // Forgotten first: a write that throws halfway leaves nothing this one believes it stored.
        _store = null;
        _stamp = 0;
        key.Save(store, record);
        _values.StartNoting();
        key.Schema.Visit(record, _values);
        _values.EndNoting();
        _store = store;
        _stamp = store.ValueStamp(key.Name);
    }
}

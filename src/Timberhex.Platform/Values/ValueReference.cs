namespace Timberhex.Platform.Values;

/// <summary>
/// A field that either points at a shared value or holds a value of its own
/// ("not bound, holding 1 locally").
/// </summary>
public sealed class ValueReference<T>
{
    private T _local;

    public ValueReference(T local = default!) => _local = local;

    public ValueReference(SharedValue<T> shared)
    {
        Shared = shared;
        _local = default!;
    }

    public SharedValue<T>? Shared { get; private set; }
    public bool IsBound => Shared is not null;

    public T Value
    {
        get => Shared is null ? _local : Shared.Value;
        set
        {
            if (Shared is null) _local = value;
            else Shared.Value = value;
        }
    }

    public void Bind(SharedValue<T>? shared) => Shared = shared;
}

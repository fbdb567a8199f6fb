namespace Timberhex.Platform.Values;

/// <summary>
/// An authored value that several components share by reference; writing it notifies its observers
/// (only when the value actually changes).
/// </summary>
public class SharedValue<T>
{
    private T _value;

    public SharedValue(string name, T initial = default!)
    {
        Name = name;
        _value = initial;
    }

    public string Name { get; }

    /// <summary>Raised after the value changed, with the new value.</summary>
    public event Action<T>? Changed;

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value)) return;
            _value = value;
            Changed?.Invoke(value);
        }
    }

    /// <summary>Writes the value and notifies even when it is unchanged.</summary>
    public void SetAndNotify(T value)
    {
        _value = value;
        Changed?.Invoke(value);
    }

    public override string ToString() => $"{Name} = {_value}";
}

namespace Timberhex.Game.Lumberjacks;

/// <summary>The change notification of a lumberjack-class value: listeners get the new class.</summary>
internal sealed class LumberjackClassEvent
{
    private readonly List<Action<LumberjackClass?>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<LumberjackClass?> listener) => _listeners.Add(listener);

    public bool RemoveListener(Action<LumberjackClass?> listener) => _listeners.Remove(listener);

    public void Raise(LumberjackClass? lumberjackClass)
    {
        if (_listeners.Count == 0) return;
        // A listener may add or remove listeners; this call uses the list as it stood.
        foreach (var l in _listeners.ToArray()) l(lumberjackClass);
    }
}

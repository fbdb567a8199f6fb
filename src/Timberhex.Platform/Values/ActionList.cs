namespace Timberhex.Platform.Values;

/// <summary>An ordered list of calls configured in the authored scene, invoked in order.</summary>
public sealed class ActionList
{
    private readonly List<Action> _actions = new();

    public int Count => _actions.Count;

    public void Add(Action action) => _actions.Add(action);

    public bool Remove(Action action) => _actions.Remove(action);

    public void Clear() => _actions.Clear();

    public void Invoke()
    {
        // A call may add or remove calls; this run uses the list as it stood.
        if (_actions.Count == 0) return;
        var snapshot = _actions.ToArray();
        foreach (var a in snapshot) a();
    }
}

using System.Buffers;

namespace Timberhex.Platform.Values;

/// <summary>An ordered list of calls configured in the authored scene, invoked in order.</summary>
public sealed class ActionList
{
    private readonly List<Action> _actions = new();

    public int Count => _actions.Count;

    public void Add(Action action) => _actions.Add(action);

    public bool Remove(Action action) => _actions.Remove(action);

    public void Invoke()
    {
        // A call may add or remove calls; this run uses the list as it stood.
        // The copy is a rented array, so a list invoked at every save costs no garbage.
        var count = _actions.Count;
        if (count == 0) return;
        var snapshot = ArrayPool<Action>.Shared.Rent(count);
        try
        {
            _actions.CopyTo(snapshot);
            for (var i = 0; i < count; i++) snapshot[i]();
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action>.Shared.Return(snapshot);
        }
    }
}

using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Events;

/// <summary>
/// Synchronous delivery of game events: a send returns after every subscriber has handled the event,
/// including events sent from inside handlers. Subscribing or unsubscribing during a delivery is safe:
/// the delivery in progress goes through the subscribers it began with, less those removed meanwhile.
/// Subscribing and unsubscribing allocate nothing once the list has grown to its size: lumberjacks taken from
/// and put back in their pool do both in play.
/// </summary>
public sealed class EventBus
{
    private readonly Scene _scene;
    // In subscription order; a handler removed during a delivery leaves a hole, closed once no delivery runs.
    private readonly List<Action<GameEvent>?> _handlers = new();
    private readonly Dictionary<string, int> _sent = new(StringComparer.Ordinal);
    private int _delivering;
    private bool _holes;

    internal EventBus(Scene scene) => _scene = scene;

    /// <summary>How many times each name has been sent.</summary>
    public IReadOnlyDictionary<string, int> SentCounts => _sent;

    public int TimesSent(string name) => _sent.TryGetValue(name, out var n) ? n : 0;

    public void Subscribe(Action<GameEvent> handler)
    {
        _handlers.Add(handler);
    }

    public void Unsubscribe(Action<GameEvent> handler)
    {
        var index = _handlers.IndexOf(handler);
        if (index < 0) return;
        if (_delivering > 0)
        {
            _handlers[index] = null;
            _holes = true;
        }
        else
        {
            _handlers.RemoveAt(index);
        }
    }

    public void Send(string name) => Send(new GameEvent(name));

    public void Send(string name, SceneObject source) => Send(new GameEvent(name, source));

    public void Send(string name, object payload) => Send(new GameEvent(name, null, payload));

    public void Send(string name, SceneObject? source, object? payload) => Send(new GameEvent(name, source, payload));

    public void Send(GameEvent message)
    {
        if (string.IsNullOrEmpty(message.Name)) return;
        _sent[message.Name] = TimesSent(message.Name) + 1;
        // Handlers subscribed during this delivery come after the end taken here and do not receive it.
        var end = _handlers.Count;
        _delivering++;
        try
        {
            for (var i = 0; i < end; i++)
            {
                // A handler removed earlier in this delivery no longer receives it.
                var h = _handlers[i];
                if (h is null) continue;
                if (!_scene.CatchErrors) { h(message); continue; }
                try { h(message); }
                catch (Exception e) { _scene.ReportError(e, $"{h.Target} {HookKind.Event} \"{message.Name}\""); }
            }
        }
        finally
        {
            if (--_delivering == 0 && _holes)
            {
                _holes = false;
                _handlers.RemoveAll(static h => h is null);
            }
        }
    }
}

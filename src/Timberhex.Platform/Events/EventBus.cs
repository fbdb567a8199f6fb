using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Events;

/// <summary>
/// Synchronous delivery of game events: a send returns after every subscriber has handled the event,
/// including events sent from inside handlers. Subscribing or unsubscribing during a delivery is safe:
/// the delivery in progress uses the subscriber list as it was when it began.
/// </summary>
public sealed class EventBus
{
    private readonly Scene _scene;
    private Action<GameEvent>[] _handlers = Array.Empty<Action<GameEvent>>();
    private readonly Dictionary<string, int> _sent = new(StringComparer.Ordinal);

    internal EventBus(Scene scene) => _scene = scene;

    /// <summary>How many times each name has been sent.</summary>
    public IReadOnlyDictionary<string, int> SentCounts => _sent;

    public int TimesSent(string name) => _sent.TryGetValue(name, out var n) ? n : 0;

    public void Subscribe(Action<GameEvent> handler)
    {
        // Copy on write keeps deliveries in progress unaffected.
        var next = new Action<GameEvent>[_handlers.Length + 1];
        _handlers.CopyTo(next, 0);
        next[^1] = handler;
        _handlers = next;
    }

    public void Unsubscribe(Action<GameEvent> handler)
    {
        var index = Array.IndexOf(_handlers, handler);
        if (index < 0) return;
        var next = new Action<GameEvent>[_handlers.Length - 1];
        Array.Copy(_handlers, 0, next, 0, index);
        Array.Copy(_handlers, index + 1, next, index, _handlers.Length - index - 1);
        _handlers = next;
    }

    public void Send(string name) => Send(new GameEvent(name));

    public void Send(string name, SceneObject source) => Send(new GameEvent(name, source));

    public void Send(string name, object payload) => Send(new GameEvent(name, null, payload));

    public void Send(string name, SceneObject? source, object? payload) => Send(new GameEvent(name, source, payload));

    public void Send(GameEvent message)
    {
        if (string.IsNullOrEmpty(message.Name)) return;
        _sent[message.Name] = TimesSent(message.Name) + 1;
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            var h = handlers[i];
            // A handler removed earlier in this delivery no longer receives it.
            if (Array.IndexOf(_handlers, h) < 0) continue;
            if (!_scene.CatchErrors) { h(message); continue; }
            try { h(message); }
            catch (Exception e) { _scene.ReportError(e, $"{h.Target} {HookKind.Event} \"{message.Name}\""); }
        }
    }
}

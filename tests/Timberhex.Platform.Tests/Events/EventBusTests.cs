/*
 * Fixes the delivery rules of a scene's event bus: order of handlers, sends nested in a handler,
 * handlers that come and go during delivery, and the contents of each event. Handlers write what
 * they receive to a list, which is then compared with the exact expected sequence. xUnit makes a
 * new instance for each test case, so each one starts with its own scene and an empty log, and
 * Dispose ends the scene.
 */
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.Events;

public sealed class EventBusTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly List<string> _log = new();

    [Fact]
    public void Nested_sends_are_delivered_before_the_outer_handler_continues()
    {
        var bus = _scene.Events;
        bus.Subscribe(e =>
        {
            _log.Add($"a got {e.Name}");
            // The inner send runs to its end inside this call, so b hears "inner" before "outer",
            // although "outer" was sent first.
            if (e.Name == "outer") bus.Send("inner");
            if (e.Name == "outer") _log.Add("a continues");
        });
        bus.Subscribe(e => _log.Add($"b got {e.Name}"));
        bus.Send("outer");
        Assert.Equal(new[] { "a got outer", "a got inner", "b got inner", "a continues", "b got outer" }, _log);
        Assert.Equal(1, bus.TimesSent("inner"));
    }

    [Fact]
    public void Unsubscribing_during_delivery_stops_later_deliveries_to_that_handler_only()
    {
        var bus = _scene.Events;
        Action<GameEvent>? second = null;
        // The lambda reads the variable when it runs, and second is assigned below before the
        // first send, so it is not null by then.
        bus.Subscribe(_ => { _log.Add("first"); bus.Unsubscribe(second!); });
        second = _ => _log.Add("second");
        bus.Subscribe(second);
        Action<GameEvent> late = _ => _log.Add("late");
        // A handler subscribed during a delivery waits for the next send: late misses "x" and
        // hears "y" once, though this handler subscribes it again during "y".
        bus.Subscribe(_ => bus.Subscribe(late));
        bus.Send("x");
        Assert.Equal(new[] { "first" }, _log);
        _log.Clear();
        bus.Send("y");
        Assert.Equal(new[] { "first", "late" }, _log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Subscribers_that_come_and_go_over_and_over_allocate_nothing_and_keep_their_order(bool duringDelivery)
    {
        var bus = _scene.Events;
        var handlers = new Action<GameEvent>[6];
        // Room for 64 entries up front, because "churn" sends add to this list while bytes are
        // being measured and its growth would be counted.
        var got = new List<int>(64);
        for (var i = 0; i < handlers.Length; i++)
        {
            // A for loop has one variable shared by its closures, so each handler needs its own
            // copy to report its own number.
            var n = i;
            handlers[i] = _ => got.Add(n);
            bus.Subscribe(handlers[i]);
        }
        // As pooled objects do: the one put away unsubscribes, the one taken out subscribes again.
        void Churn()
        {
            for (var i = 0; i < 20; i++)
            {
                bus.Unsubscribe(handlers[2]);
                bus.Subscribe(handlers[2]);
            }
        }
        Action<GameEvent> churner = e => { if (e.Name == "churn") Churn(); };
        if (duringDelivery) bus.Subscribe(churner);
        void Round()
        {
            if (duringDelivery) bus.Send("churn");
            else Churn();
        }
        // A first round outside the measurement takes the one-off costs.
        Round();

        Assert.Equal(0, AllocationMeter.Measure(Round));
        got.Clear();
        bus.Send("x");
        // Subscribing again puts handler 2 at the end, while the others keep their places.
        Assert.Equal(new[] { 0, 1, 3, 4, 5, 2 }, got);
    }

    [Fact]
    public void The_four_send_forms_carry_source_and_payload_and_a_nameless_event_is_ignored()
    {
        var seen = new List<GameEvent>();
        _scene.Events.Subscribe(seen.Add);
        var source = new SceneObject(_scene, "shop");
        var payload = new object();
        _scene.Events.Send("a");
        _scene.Events.Send("b", source);
        _scene.Events.Send("c", payload);
        _scene.Events.Send("d", source, payload);
        _scene.Events.Send(new GameEvent(null));
        Assert.Equal(new GameEvent[] { new("a"), new("b", source), new("c", null, payload), new("d", source, payload) }, seen);
    }

    public void Dispose() => _scene.Dispose();
}

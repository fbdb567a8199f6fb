/*
 * Checks a shop on a small field in three respects: the tiles it takes and marks, the money it
 * credits for logs, and when it lights up and goes dark. The test framework builds a new instance
 * for each test, so every test starts with its own field, a shop at the origin and highlight
 * counters at zero. Time moves only when a test runs the field's clock, which makes the collect
 * time and the unhighlight delay measurable. Sales are read from the money value and the event
 * journal, highlighting from the shop's callbacks and effects.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Shop;

public sealed class ShopHandlerTests : IDisposable
{
    private readonly TestGame _field = new(TestGameOptions.Field);
    private readonly ShopHandler _shop;
    private readonly SceneObject _seller;
    private int _highlighted;
    private int _unhighlighted;

    public ShopHandlerTests()
    {
        // A one-second collect time and an empty purse let the tests read credit times and amounts
        // directly, with nothing to subtract.
        _field.World.CurrencyCollectTime.Value = 1f;
        _field.World.TotalMoney.Value = 0;
        _shop = ShopAuthoring.ShopTemplate(_field.World).InstantiateAs<ShopHandler>(Vector3.Zero, Quaternion.Identity);
        _shop.onShopHighlighted.Add(() => _highlighted++);
        _shop.onShopUnhighlighted.Add(() => _unhighlighted++);
        _seller = new SceneObject(_field.Scene, "Seller");
        _field.Clock.Frame();
    }

    public void Dispose() => _field.Dispose();

    /// <summary>
    /// Returns the shared material, so that floors can be compared with the palette by reference.
    /// </summary>
    private Material? FloorOf(Tile tile) => tile.SceneObject.GetComponentInChildren<MeshRenderer>()!.SharedMaterial;

    /// <summary>
    /// Sets what the shop sees as being dragged. Each call replaces the last draggable with a new
    /// unit, so a test can change the load halfway through.
    /// </summary>
    private void Carrying(int logs)
    {
        // Never activated: only its log count matters to the shop.
        var unit = new SceneObject(_field.Scene, "Lumberjack", active: false).AddComponent<LumberjackController>();
        unit.LogCount = logs;
        _field.Manager.LastDraggable = unit;
    }

    [Fact]
    public void The_shop_holds_its_two_tiles_and_marks_the_ring_around_them()
    {
        var left = _field.TileNearest(-1.5f, 0f);
        var right = _field.TileNearest(1.5f, 0f);
        // The order counts here: the left tile comes first. After a move only the set of tiles is
        // compared.
        Assert.Equal(new[] { left, right }, _shop.OccupiedTiles);
        Assert.Same(_shop, left.OccupyingObject);
        Assert.Null(left.Transform.Parent!.SceneObject.GetComponent<ShopHandler>());

        // The ring is every neighbour of either tile, shared ones taken once, without the two
        // tiles themselves. With six neighbours each and two in common that is 6 + 6 - 2 = 10.
        var ring = _field.Spawner.GetAdjacentTiles(left).Concat(_field.Spawner.GetAdjacentTiles(right))
            .Distinct().Except(new[] { left, right }).ToList();
        Assert.Equal(10, ring.Count);
        Assert.Equal(ring.ToHashSet(), _shop.ConnectedTiles.ToHashSet());
        Assert.All(ring, t => Assert.Contains(_shop, t.Connections));
        Assert.All(ring.Append(left).Append(right), t => Assert.Same(_field.World.Palette.ShopFloor, FloorOf(t)));

        // One effect for each marked tile: the ring of 10 and the shop's own 2.
        Assert.Equal(12, _shop.TileHighlightEffects.Count);
        var own = _shop.GetComponent<HighlightEffect>()!;
        Assert.All(_shop.TileHighlightEffects, e => Assert.Equal(own.OutlineColor, e.OutlineColor));
    }

    [Fact]
    public void Disabling_releases_everything_and_enabling_elsewhere_takes_the_tiles_there()
    {
        var before = _shop.OccupiedTiles.Concat(_shop.ConnectedTiles).ToList();
        _shop.SceneObject.SetActive(false);
        _field.Clock.Frame();
        Assert.All(before, t => Assert.False(t.IsOccupied));
        Assert.All(before, t => Assert.DoesNotContain(_shop, t.Connections));
        // Only the tile's own effect is left.
        Assert.All(before, t => Assert.Single(t.SceneObject.Components.OfType<HighlightEffect>()));
        // The floor is not restored on release: tiles the shop has left keep the shop material.
        Assert.All(before, t => Assert.Same(_field.World.Palette.ShopFloor, FloorOf(t)));

        // The shop takes the tiles 1.5 to either side of its position, so at x = 1.5 it should
        // hold those at 0 and 3, and the old one at -1.5 stays free.
        _shop.Transform.Position = new Vector3(1.5f, 0f, 0.65f);
        _shop.SceneObject.SetActive(true);
        _field.Clock.Frame();
        Assert.Equal(new[] { _field.TileNearest(0f, 0.65f), _field.TileNearest(3f, 0.65f) }.ToHashSet(), _shop.OccupiedTiles.ToHashSet());
        Assert.False(_field.TileNearest(-1.5f, 0f).IsOccupied);
        Assert.All(_shop.OccupiedTiles, t => Assert.Same(_shop, t.OccupyingObject));
    }

    [Fact]
    public void Sales_within_the_collect_time_are_credited_together_at_the_value_of_each_sale()
    {
        var money = _field.World.TotalMoney;
        var changes = new List<(double time, int value)>();
        money.Changed += v => changes.Add((_field.Scene.Time.RealTime, v));
        _field.World.LogValue.Value = 3;
        var soldAt = _field.Scene.Time.RealTime;
        _shop.BuyLog(_seller);
        _field.Clock.Run(0.5);
        _field.World.LogValue.Value = 5;
        _shop.BuyLog(_seller);
        // Raised after both sales but before the credit: the total must still be 3 + 5 = 8, so
        // each sale is priced when it is made and not when it is paid out.
        _field.World.LogValue.Value = 100;
        _field.Clock.Run(2.0);

        var earned = _field.Journal.Where(e => e.Name == GameEvents.CurrencyEarned).ToList();
        Assert.Equal(2, earned.Count);
        Assert.All(earned, e => Assert.Same(_shop.SceneObject, e.Source));
        Assert.All(earned, e => Assert.Same(_seller, e.Payload));
        var credit = Assert.Single(changes);
        Assert.Equal(8, credit.value);
        // The wait counts from the first sale; the second, half a second later, does not extend
        // it. The upper bound allows two frames of 1/60 s.
        Assert.InRange(credit.time - soldAt, 1.0, 1.0 + 2 / 60.0 + 1e-6);
        Assert.Equal(0, _shop.PendingAmount);
    }

    [Fact]
    public void One_sale_schedules_a_credit_in_every_fixed_step_until_the_first_runs_and_each_announces_its_end()
    {
        var money = _field.World.TotalMoney;
        var changes = 0;
        money.Changed += _ => changes++;
        _shop.BuyLog(_seller);
        // Long enough for the credits scheduled last, just before the first one runs at about one
        // second, to run as well.
        _field.Clock.Run(2.5);
        Assert.Equal(1, money.Value);
        Assert.Equal(1, changes);
        // About one credit per fixed step for a second gives some fifty announcements. Only the
        // first finds money pending, so the total changes once, and the later ones still announce
        // their end.
        Assert.InRange(_field.Count(GameEvents.CurrencyEarnedEnd), 48, 52);
        Assert.All(_field.Journal.Where(e => e.Name == GameEvents.CurrencyEarnedEnd), e => Assert.Null(e.Source));
    }

    [Fact]
    public void A_highlight_within_the_delay_cancels_the_unhighlight()
    {
        Carrying(2);
        _shop.Highlight();
        Assert.True(_shop.IsHighlighted);
        Assert.All(_shop.TileHighlightEffects, e => Assert.True(e.Highlighted));

        _shop.Unhighlight();
        _field.Clock.Run(0.05);
        _shop.Highlight();
        _field.Clock.Run(0.5);
        // Half a second is well past the delay, so the first unhighlight was really dropped and
        // not just late. The second highlight raises no event, because the shop had not gone dark
        // in between.
        Assert.True(_shop.IsHighlighted);
        Assert.Equal(1, _highlighted);
        Assert.Equal(0, _unhighlighted);
    }

    [Fact]
    public void Repeated_unhighlights_turn_the_shop_off_once_after_the_delay()
    {
        Carrying(1);
        _shop.Highlight();
        _shop.Unhighlight();
        _field.Clock.Run(0.05);
        _shop.Unhighlight();
        _shop.Unhighlight();
        Assert.True(_shop.IsHighlighted);
        // Now 0.12 s after the first call but only 0.07 s after the repeats, which are there to
        // show that they neither postpone the switch nor add events to it.
        _field.Clock.Run(0.07);
        Assert.False(_shop.IsHighlighted);
        Assert.All(_shop.TileHighlightEffects, e => Assert.False(e.Highlighted));
        // Unhighlighting a shop that is already dark must not raise the event again.
        _shop.Unhighlight();
        _field.Clock.Run(0.5);
        Assert.Equal(1, _unhighlighted);
    }

    [Fact]
    public void Without_logs_the_shop_stays_dark_and_a_pending_unhighlight_goes_ahead()
    {
        Carrying(0);
        _shop.Highlight();
        Assert.False(_shop.IsHighlighted);
        Assert.Equal(0, _highlighted);

        Carrying(3);
        _shop.Highlight();
        _shop.Unhighlight();
        // The logs are gone before the second highlight, so unlike one made with logs in hand it
        // leaves the pending unhighlight running.
        Carrying(0);
        _shop.Highlight();
        _field.Clock.Run(0.2);
        Assert.False(_shop.IsHighlighted);
        Assert.Equal(1, _unhighlighted);
    }

    [Fact]
    public void A_tile_beside_the_shop_lights_the_shop_through_its_connection()
    {
        Carrying(4);
        // Only the tile is told to highlight; the shop follows because it is among the tile's
        // connections, and it goes dark after the same kind of delay.
        var beside = _shop.ConnectedTiles[0];
        beside.Highlight();
        Assert.True(_shop.IsHighlighted);
        beside.Unhighlight();
        _field.Clock.Run(0.2);
        Assert.False(_shop.IsHighlighted);
        Assert.False(_shop.CanMerge(_shop));
    }
}

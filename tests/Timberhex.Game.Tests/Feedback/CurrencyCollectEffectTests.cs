/*
 * Launches coins by selling logs to a shop, or by sending the sale event by hand, and follows them
 * through the handler's pool. The constructor sets up a shop and a seller at fixed places, so the
 * launch point can be worked out in the test. Sizes, landing and the counter's punch are judged at
 * moments measured in flight times, so they hold when the authored time changes.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Events;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>A coin for every log sold, flying on the screen to the money counter, which punches when it lands.</summary>
public sealed class CurrencyCollectEffectTests : IDisposable
{
    private readonly TestGame _w = new(TestGameOptions.Crew with { LevelRules = false });
    private readonly CurrencyCollectEffectHandler _handler;
    private readonly ObjectPool _pool;
    private readonly ShopHandler _shop;
    private readonly SceneObject _seller;

    public CurrencyCollectEffectTests()
    {
        _handler = _w.Scene.FindAll<CurrencyCollectEffectHandler>().Single();
        _pool = _handler._currencyCollectEffectPool!;
        _shop = _w.Shop(new Vector3(0f, 0f, 2f));
        _seller = _w.PlaceAt(new Vector3(-2f, 0f, -2f), _w.Classes[0], logs: 0).Rigidbody.SceneObject;
        _w.Clock.Frame();
    }

    public void Dispose() => _w.Dispose();

    private float FlightTime => _w.World.CurrencyCollectTime.Value;

    [Fact]
    public void Ten_sales_in_one_step_launch_ten_coins_that_land_on_the_counter_and_go_back_to_the_pool()
    {
        var seller = _seller.Transform.Position;
        // Coins start around the point a quarter of the way from seller to shop: from (-2, 0, -2)
        // towards (0, 0, 2) that is (-1.5, 0, -1).
        var start = _w.Scene.MainCamera()!.WorldToScreenPoint(seller + (_shop.Transform.Position - seller) * 0.25f);
        var target = _handler._effectTarget!.Transform.Position;
        var counter = _handler._currencyTotalUI!.Transform;

        for (var i = 0; i < 10; i++) _shop.BuyLog(_seller);

        // Copied into a list, because the pool's own collection is empty after the landing and the
        // coins are still examined then.
        var coins = _pool.ActiveObjects.ToList();
        Assert.Equal(10, coins.Count);
        Assert.All(coins, c => Assert.Same(_w.World.BadgeLayer, c.Transform.Parent));
        // Each coin is scattered by up to 100 pixels; the extra 0.01 absorbs rounding.
        Assert.All(coins, c => Assert.InRange(Vector2.Distance(new(c.Transform.Position.X, c.Transform.Position.Y), new(start.X, start.Y)), 0f, 100.01f));
        Assert.True(coins.Select(c => c.Transform.Position).Distinct().Count() > 1, "every coin starts from its own point");

        // Past the pop-in's overshoot each coin has its own size between 0.5 and 1.
        _w.Clock.Run(FlightTime * 0.9);
        var sizes = coins.Select(c => c.Transform.LocalScale.X).ToList();
        Assert.All(sizes, s => Assert.InRange(s, 0.45f, 1.1f));
        Assert.True(sizes.Distinct().Count() > 1);
        // At 0.9 of the flight no coin has landed, so the counter must not have moved yet.
        Assert.Equal(Vector3.One, counter.LocalScale);

        // This reaches 1.1 flight times, just past the landing, while the punch is still under
        // way.
        _w.Clock.Run(FlightTime * 0.2);
        Assert.Empty(_pool.ActiveObjects);
        Assert.All(coins, c => Assert.Equal(target, c.Transform.Position));
        Assert.NotEqual(Vector3.One, counter.LocalScale);

        // Ten punches landed in one step; each finished the last, so the counter ends at its own size.
        _w.Clock.Run(0.5);
        Assert.Equal(Vector3.One, counter.LocalScale);
    }

    [Fact]
    public void A_sale_reported_without_its_shop_or_its_seller_launches_no_coin()
    {
        // The event carries the shop first and the seller second; each call spoils one of them.
        // Sales launch their coins without waiting for a frame, so the pool can be checked
        // straight away.
        _w.Scene.Events.Send(GameEvents.CurrencyEarned, null, _seller);
        _w.Scene.Events.Send(GameEvents.CurrencyEarned, _shop.SceneObject, null);
        _w.Scene.Events.Send(GameEvents.CurrencyEarned, _shop.SceneObject, "not a scene object");
        Assert.Empty(_pool.ActiveObjects);
    }
}

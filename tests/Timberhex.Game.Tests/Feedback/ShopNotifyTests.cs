/*
 * Follows the badge from its pop-in, through its shrinking, to its return to the pool. xUnit
 * builds the class anew for each test, so the constructor gives each one a fresh game with a shop
 * and a lumberjack carrying two logs as the last draggable. The tests then call Highlight and
 * Unhighlight and run the clock to see the badge's size and owner change.
 */
using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>The "SELL!" badge over the shop while a lumberjack with logs is dragged over it.</summary>
public sealed class ShopNotifyTests : IDisposable
{
    private readonly TestGame _w = new(TestGameOptions.Crew with { LevelRules = false });
    private readonly ShopHandler _shop;
    private readonly ShopNotifyHandler _handler;
    private readonly ObjectPool _pool;

    public ShopNotifyTests()
    {
        _shop = _w.Shop(new Vector3(0f, 0f, 2f));
        _handler = _shop.GetComponent<ShopNotifyHandler>()!;
        _pool = _handler._shopNotifyPool!;
        // Being the last draggable with logs is what earns the badge; the unit itself stands 22
        // units from the shop.
        _w.World.GameManager.LastDraggable = _w.PlaceAt(new Vector3(0f, 0f, -20f), _w.Classes[0], logs: 2);
        _w.Clock.Frame();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Highlighting_pops_a_badge_in_over_the_shop_and_unhighlighting_shrinks_it_back_to_the_pool()
    {
        _shop.Highlight();
        var badge = _handler.Notification!;
        Assert.NotNull(badge);
        Assert.Same(_w.World.BadgeLayer, badge.Transform.Parent);
        _w.Clock.Run(0.3);
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);
        var shop = _w.Scene.MainCamera()!.WorldToScreenPoint(_shop.Transform.Position);
        Assert.Equal(shop.X, badge.Transform.Position.X, 2);
        Assert.Equal(shop.Y + 125f, badge.Transform.Position.Y, 2);

        _shop.Unhighlight();
        _w.Clock.Run(0.2);
        // The handler holds on to the badge while it shrinks and lets go only when it is back in
        // the pool.
        Assert.Same(badge, _handler.Notification);
        Assert.True(badge.Transform.LocalScale.X < 1f);
        _w.Clock.Run(0.3);
        Assert.Null(_handler.Notification);
        Assert.DoesNotContain(badge, _pool.ActiveObjects);
    }

    [Fact]
    public void Highlighting_again_while_it_shrinks_keeps_the_one_badge_and_grows_it_from_nothing()
    {
        _shop.Highlight();
        _w.Clock.Run(0.3);
        var badge = _handler.Notification!;
        _shop.Unhighlight();
        _w.Clock.Run(0.2); // the shop's own short delay, then part of the shrink

        _shop.Highlight();
        Assert.Same(badge, _handler.Notification);
        // No frame has run since Highlight, so the call itself resets the scale to zero.
        Assert.Equal(Vector3.Zero, badge.Transform.LocalScale);
        // A full second outlasts a shrink, so one left running would have taken the badge away by
        // now.
        _w.Clock.Run(1.0);
        Assert.Same(badge, _handler.Notification);
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);
        Assert.Single(_pool.ActiveObjects);
    }

    [Fact]
    public void A_shop_without_a_loaded_lumberjack_shows_no_badge()
    {
        _w.World.GameManager.LastDraggable = null;
        _shop.Highlight();
        _w.Clock.Frame();
        Assert.Null(_handler.Notification);
    }
}

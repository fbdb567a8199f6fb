/*
 * Drives a whole game through one level load and follows the shop that belongs to the scene:
 * inactive at first, holding two tiles once loading is complete, and inactive again with those
 * tiles freed after the disabling event.
 */
using Timberhex.Game.Events;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Physics;

namespace Timberhex.Game.Tests.Shop;

public sealed class SceneShopTests
{
    [Fact]
    public void The_scene_shop_waits_hidden_stands_on_a_generated_board_and_hides_while_a_level_loads()
    {
        // Past the hand-made islands: a generated level, which shows the scene's own shop.
        using var game = new TestGame(new() { Screens = false, LevelOverride = 3 });
        var shopObject = game.World.SceneShop!;
        var shop = shopObject.GetComponent<ShopHandler>()!;
        Assert.False(shopObject.ActiveSelf);

        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        Assert.True(shopObject.ActiveInHierarchy);
        Assert.Equal(2, shop.OccupiedTiles.Count);
        Assert.All(shop.OccupiedTiles, t => Assert.Same(shop, t.OccupyingObject));
        // The query finds the shop only if its collider is on the "Shop" layer and within half a
        // unit of the shop's position.
        var found = new List<Collider>();
        game.Scene.Physics.OverlapSphere(shop.Transform.Position, 0.5f, game.Scene.Layers.GetMask("Shop"), false, found);
        Assert.Contains(found, c => c.SceneObject == shopObject);

        // Copied before the event, so the tiles it held can still be checked whatever becomes of
        // the shop's own list.
        var tiles = shop.OccupiedTiles.ToList();
        game.Send(GameEvents.DisableSceneShop);
        Assert.False(shopObject.ActiveSelf);
        Assert.All(tiles, t => Assert.False(t.IsOccupied));
    }
}

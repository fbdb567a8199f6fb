/*
 * Plays the game up to the selling hint, puts every board badge up together and checks the order
 * in which the canvas draws them. AtTheSellingHintWithEveryBadge brings the game there, Badges
 * gathers the badge objects, and the test flattens the canvas into one list of graphics in which a
 * later index counts as drawn on top. Under ties a graphic to the object it belongs to, so whole
 * groups can be compared by position.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Tutorial;

/// <summary>What the first island's tutorial shows is drawn over the badges that come and go on the board.</summary>
public sealed class TutorialOnTopTests
{
    /// <summary>Every badge on the board at once, shown while the selling hint and its hand are up.</summary>
    private static TestGame AtTheSellingHintWithEveryBadge()
    {
        var game = new TestGame();
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        game.Tap(new Vector2(270f, 480f));
        var hire = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        game.Tap(hire.RectTransform!.ScreenRect.Center);
        game.RunUntil(GameEvents.CapacityReached, 90);
        game.Clock.Run(1);

        var unit = game.Scene.FindFirst<LumberjackController>()!;
        var shop = game.Scene.FindFirst<ShopHandler>()!;
        shop.Highlight();
        // The coin effect and the merge event are raised by hand, with no real sale or merge, so
        // that their badges are up at the same time as the hint.
        game.Scene.FindFirst<CurrencyCollectEffectHandler>()!.SpawnEffect(shop.SceneObject, unit.SceneObject);
        game.Scene.Events.Send(GameEvents.LumberjacksMerged, unit);
        game.Clock.Frames(3);
        return game;
    }

    private static List<SceneObject> Badges(TestGame game)
    {
        var badges = new List<SceneObject>();
        badges.AddRange(game.Scene.FindFirst<CapacityNotifyHandler>()!.Notifications.Values);
        badges.AddRange(game.Scene.FindFirst<CurrencyCollectEffectHandler>()!._currencyCollectEffectPool!.ActiveObjects);
        var classes = game.Scene.FindFirst<ClassBadgeHandler>()!;
        badges.AddRange(classes._badgePool!.ActiveObjects);
        badges.AddRange(classes._popupPool!.ActiveObjects);
        // Without a notification nothing is added here, and the count of five in the test then
        // fails.
        if (game.Scene.FindFirst<ShopNotifyHandler>()!.Notification is { } sell) badges.Add(sell);
        return badges;
    }

    private static bool Under(Graphic g, SceneObject o)
    {
        // Climbs from the graphic's own transform to the root, so a graphic on the object itself
        // counts as well as one at any depth below it.
        for (var t = g.SceneObject.Transform; t is not null; t = t.Parent)
            if (t == o.Transform) return true;
        return false;
    }

    [Fact]
    public void The_hint_and_the_hand_draw_over_every_board_badge_and_the_badges_over_the_hud()
    {
        using var game = AtTheSellingHintWithEveryBadge();
        var hint = game.Scene.FindFirst<TutorialHint>()!;
        Assert.True(hint.IsShown);
        // Single throws unless exactly one drag tutorial is enabled, so the hand is the one of the
        // step now showing.
        var hand = game.Scene.FindAll<DragTutorial>().Single(d => d.IsEnabled).Hand!;
        Assert.True(hand.ActiveSelf);
        var badges = Badges(game);
        // The full badge, a coin, the class number, the class name and the shop's badge.
        Assert.Equal(5, badges.Count);

        var drawn = game.World.Canvas.SceneObject.GetComponent<Canvas>()!.CollectGraphics(new List<Graphic>());
        // Last and First give -1 when nothing matches, so the two indices are checked before the
        // failure message uses them to index the list.
        int Last(Func<Graphic, bool> of) => drawn.FindLastIndex(g => of(g));
        int First(Func<Graphic, bool> of) => drawn.FindIndex(g => of(g));
        var lastBadge = Last(g => badges.Any(b => Under(g, b)));
        var firstTutorial = First(g => Under(g, hand) || Under(g, hint.SceneObject));
        Assert.True(lastBadge >= 0 && firstTutorial >= 0);
        Assert.True(firstTutorial > lastBadge, $"{drawn[lastBadge].SceneObject.Name} draws over the tutorial's {drawn[firstTutorial].SceneObject.Name}");

        // The money counter the coins fly to stays under them, as before.
        var counter = game.Scene.FindFirst<CurrencyCollectEffectHandler>()!._currencyTotalUI!.SceneObject;
        Assert.True(Last(g => Under(g, counter)) < First(g => badges.Any(b => Under(g, b))));
        Assert.Empty(game.Scene.Errors);
    }
}

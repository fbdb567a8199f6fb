using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Game.Shop;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>
/// The feedback over the board: the "FULL" badges over full lumberjacks, the "SELL!" badge over a lit shop,
/// the coins that fly to the money counter and the vibrations. Built after the screens, whose money counter
/// the coins fly to, and before the tutorial: the badges come and go in a layer of their own, so however late
/// one is shown it never covers the tutorial's hint and hands.
/// </summary>
internal static class FeedbackAuthoring
{
    public static readonly Color Full = Color.FromHex("#E53935");
    public static readonly Color Coin = Color.FromHex("#FFC83D");

    public static void Build(AuthoredScene world)
    {
        var scene = world.Scene;
        var feedback = new SceneObject(scene, "Feedback", active: false);
        var layerRect = UiFactory.Fill("Board Badges", world.Canvas);
        // Its origin on the canvas's own, so a badge's place in the layer is its place on the canvas.
        layerRect.Pivot = Vector2.Zero;
        var layer = layerRect.Transform;
        world.BadgeLayer = layer;

        var capacity = feedback.AddComponent<CapacityNotifyHandler>();
        capacity._capacityNotifyPool = Pool(world, "Capacity Notify Pool", CapacityBadge(), 4);
        // Just over the hat: half the badge's height and a little air.
        capacity._notificationOffset = new Vector2(0f, 24f);
        capacity._badgeLayer = layer;

        var coins = feedback.AddComponent<CurrencyCollectEffectHandler>();
        coins._currencyCollectEffectPool = Pool(world, "Currency Collect Effect Pool", CoinEffect(), 10);
        coins._currencyCollectTime = world.CurrencyCollectTime;
        coins._badgeLayer = layer;
        var counter = world.Screens?._moneyText?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        coins._currencyTotalUI = counter;
        coins._effectTarget = counter is null ? null : CollectTarget(counter);

        feedback.AddComponent<HapticHandler>();
        var badges = feedback.AddComponent<ClassBadgeHandler>();
        badges._badgePool = Pool(world, "Class Badge Pool", ClassBadge(), 4);
        badges._popupPool = Pool(world, "Class Popup Pool", ClassPopup(), 2);
        badges._badgeLayer = layer;
        AddDropCue(feedback, layer);
        var chopped = feedback.AddComponent<ChopProgressHandler>();
        chopped._barPool = Pool(world, "Chop Progress Pool", ChopBar(), 24);
        chopped._barLayer = layer;
        feedback.SetActive(true);

        // Every shop carries its own badge handler: the scene's shop now, the hand-made layouts' shops as they are built.
        var shopPool = Pool(world, "Shop Notify Pool", ShopBadge(), 1);
        void AddShopNotify(SceneObject shopObject)
        {
            var shop = shopObject.GetComponent<ShopHandler>();
            if (shop is null) return;
            shopObject.AddComponent(new ShopNotifyHandler { _shop = shop, _shopNotifyPool = shopPool, _badgeLayer = layer });
        }
        if (world.SceneShop is { } sceneShop) AddShopNotify(sceneShop);
        if (world.ShopTemplate is { } shopTemplate) world.ShopTemplate = shopTemplate.With(AddShopNotify);
    }

    /// <summary>
    /// The middle of the counter's coin icon (the counter itself when it has none): an empty element, so the
    /// flying coins land centred on the icon whatever its pivot.
    /// </summary>
    private static RectTransform CollectTarget(RectTransform counter)
    {
        var icon = counter.Transform.Find("Coin") ?? counter.Transform;
        var target = UiFactory.Rect("Collect Target", icon, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return target;
    }

    private static ObjectPool Pool(AuthoredScene world, string name, Template template, int prewarm)
    {
        var parent = world.Pools ?? (world.Pools = new SceneObject(world.Scene, "Pools").Transform);
        // Built inactive so that the pool knows its template when it prewarms.
        var o = new SceneObject(world.Scene, name, parent, active: false);
        var pool = o.AddComponent<ObjectPool>();
        pool.Template = template;
        pool.Prewarm = prewarm;
        o.SetActive(true);
        return pool;
    }

    /// <summary>The one label over a held lumberjack's target, shown and hidden as the drag goes.</summary>
    private static void AddDropCue(SceneObject feedback, Transform layer)
    {
        var rect = UiFactory.Rect("Drop Cue", layer, new Vector2(0.5f), Vector2.Zero, new Vector2(236f, 44f), new Vector2(0.5f, 0f));
        var background = UiFactory.Image(rect, UiFactory.PillColor, 22f, catchesPointer: false);
        background.OutlineColor = UiFactory.PillOutline;
        background.OutlineWidth = 2f;
        var label = UiFactory.Fill("Label", rect.Transform, new Vector2(12f, 2f), new Vector2(12f, 2f));
        var text = UiFactory.Label(label, DropCueHandler.MoveText, 26f, Color.White);
        text.OutlineColor = Color.Black.WithAlpha(0.35f);
        text.OutlineWidth = 2f;
        rect.SceneObject.SetActive(false);
        var cue = feedback.AddComponent<DropCueHandler>();
        cue._cue = rect;
        cue._background = background;
        cue._label = text;
    }

    /// <summary>A thin dark pill filled from the left in leaf green: what is left of a chopped tree.</summary>
    public static Template ChopBar() => new("Chop Progress", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(56f, 13f);
        var back = UiFactory.Image(rect, UiFactory.PillColor.WithAlpha(0.85f), 6.5f, catchesPointer: false);
        back.OutlineColor = UiFactory.PillOutline.WithAlpha(0.9f);
        back.OutlineWidth = 1.5f;
        var fill = UiFactory.Fill("Fill", root.Transform, new Vector2(2.5f, 2.5f), new Vector2(2.5f, 2.5f));
        UiFactory.Image(fill, Color.FromHex("#7BD35A"), 4f, catchesPointer: false);
    });

    /// <summary>A red pill reading "FULL".</summary>
    public static Template CapacityBadge() => new("Capacity Notify", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(96f, 42f);
        UiFactory.Image(rect, Full, 21f, catchesPointer: false);
        var label = UiFactory.Fill("Label", root.Transform);
        var text = UiFactory.Label(label, "FULL", 28f, Color.White);
        text.OutlineColor = Color.Black.WithAlpha(0.35f);
        text.OutlineWidth = 2f;
    });

    /// <summary>A green pill with a coin and "SELL!".</summary>
    public static Template ShopBadge() => new("Shop Notify", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(168f, 60f);
        UiFactory.Image(rect, UiFactory.Leaf, 30f, catchesPointer: false);
        var coin = UiFactory.Rect("Coin", root.Transform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(46f, 46f));
        UiFactory.Image(coin, Coin, 23f, "coin", catchesPointer: false);
        var label = UiFactory.Fill("Label", root.Transform, new Vector2(58f, 0f), new Vector2(10f, 0f));
        var text = UiFactory.Label(label, "SELL!", 34f, Color.White);
        text.OutlineColor = Color.Black.WithAlpha(0.4f);
        text.OutlineWidth = 2f;
    });

    /// <summary>A round badge in the class colour with the class number, at a lumberjack's feet.</summary>
    public static Template ClassBadge() => new("Class Badge", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(30f, 30f);
        var disc = UiFactory.Image(rect, Color.White, 15f, catchesPointer: false);
        disc.OutlineColor = UiFactory.Paper;
        disc.OutlineWidth = 3f;
        var label = UiFactory.Fill("Number", root.Transform, new Vector2(2f, 2f), new Vector2(2f, 2f));
        var text = UiFactory.Label(label, "1", 20f, Color.White);
        text.OutlineColor = UiFactory.PillColor;
        text.OutlineWidth = 2f;
    });

    /// <summary>The new class's name over a merged lumberjack.</summary>
    public static Template ClassPopup() => new("Class Popup", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300f, 52f);
        var label = UiFactory.Fill("Name", root.Transform);
        var text = UiFactory.Label(label, "", 40f, Color.White);
        text.OutlineColor = UiFactory.PillColor;
        text.OutlineWidth = 3f;
    });

    /// <summary>A gold coin the size of the counter's icon.</summary>
    public static Template CoinEffect() => new("Currency Collect Effect", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(48f, 48f);
        UiFactory.Image(rect, Coin, 24f, "coin", catchesPointer: false);
    });
}

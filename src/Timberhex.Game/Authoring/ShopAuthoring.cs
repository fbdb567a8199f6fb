using System.Numerics;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Shop;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Animation;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Authoring;

/// <summary>
/// The shop (a wooden hut with a coin sign over the two tiles at x = ±1.5 of its place), the scene's own shop
/// at the origin with the listener that shows and hides it, and the hire upgrade with its button.
/// </summary>
internal static class ShopAuthoring
{
    public const float HutWidth = 3.6f;
    public const float HutDepth = 1.6f;
    public const float HutHeight = 2.4f;

    public static void Build(AuthoredScene world)
    {
        var scene = world.Scene;
        world.ShopTemplate = ShopTemplate(world);

        // Hidden until the first generated or restored level is built ("EnableSceneShop").
        var shop = world.ShopTemplate.Instantiate(scene, Vector3.Zero, Quaternion.Identity, null, placeInWorld: true, activate: false);
        shop.Name = "Scene Shop";
        world.SceneShop = shop;
        var toggle = new SceneObject(scene, "Scene Shop Toggle").AddComponent<SceneShopToggle>();
        toggle._shop = shop;

        var upgrade = HireUpgrade(world);
        HireButton(world, upgrade);
    }

    // ----- the shop -----

    public static Template ShopTemplate(AuthoredScene world)
    {
        var layer = world.Scene.Layers.NameToLayer("Shop");
        var meshes = world.Meshes;
        var palette = world.Palette;
        return new Template("Shop", root =>
        {
            root.Layer = layer;
            var collider = root.AddComponent<BoxCollider>();
            collider.Size = new Vector3(HutWidth, HutHeight, HutDepth);
            collider.Center = new Vector3(0f, HutHeight / 2f, 0f);

            // Deck, walls and the counter at the front, towards the camera.
            Part(root, "Deck", meshes.Box(new Vector3(HutWidth, 0.14f, HutDepth)), palette.DarkBark, new Vector3(0f, 0.07f, 0f));
            Part(root, "Walls", meshes.Box(new Vector3(3.1f, 1.05f, 1.1f)), palette.Wood, new Vector3(0f, 0.66f, 0.12f));
            Part(root, "Counter", meshes.Box(new Vector3(3.3f, 0.22f, 0.42f)), palette.DarkBark, new Vector3(0f, 0.86f, -0.58f));
            foreach (var x in new[] { -1.62f, 1.62f })
                foreach (var z in new[] { -0.66f, 0.66f })
                    Part(root, "Post", meshes.Box(new Vector3(0.16f, 1.7f, 0.16f)), palette.DarkBark, new Vector3(x, 0.95f, z));

            // A gable roof along the hut, red planks over a dark ridge.
            Part(root, "Roof Front", meshes.Box(new Vector3(3.9f, 0.12f, 1.02f)), palette.Roof, new Vector3(0f, 1.98f, -0.42f), MathUtil.FromEuler(-28f, 0f, 0f));
            Part(root, "Roof Back", meshes.Box(new Vector3(3.9f, 0.12f, 1.02f)), palette.Roof, new Vector3(0f, 1.98f, 0.42f), MathUtil.FromEuler(28f, 0f, 0f));
            Part(root, "Ridge", meshes.Box(new Vector3(4.0f, 0.14f, 0.14f)), palette.DarkBark, new Vector3(0f, 2.22f, 0f));

            // The coin sign on a post over the ridge, turned up towards the camera.
            Part(root, "Sign Post", meshes.Box(new Vector3(0.1f, 0.5f, 0.1f)), palette.DarkBark, new Vector3(0f, 2.45f, 0f));
            var signTilt = MathUtil.FromEuler(-60f, 0f, 0f);
            Part(root, "Sign Rim", meshes.Cylinder(0.56f, 0.08f, 20, -0.04f), palette.DarkBark, new Vector3(0f, 2.95f, 0.03f), signTilt);
            var coinAt = new Vector3(0f, 2.95f, -0.02f);
            Part(root, "Coin", meshes.Cylinder(0.48f, 0.14f, 20, -0.07f), palette.Gold, coinAt, signTilt);
            // The coin's emblem on both faces: a stamped ring and the bar of the money icon.
            foreach (var side in new[] { 1f, -1f })
            {
                var face = side > 0 ? signTilt : signTilt * MathUtil.FromEuler(180f, 0f, 0f);
                Part(root, "Coin Ring", meshes.Cylinder(0.37f, 0.02f, 20, 0.07f), palette.DarkBark, coinAt, face);
                Part(root, "Coin Face", meshes.Cylinder(0.3f, 0.03f, 20, 0.07f), palette.Gold, coinAt, face);
                Part(root, "Coin Bar", meshes.Box(new Vector3(0.1f, 0.03f, 0.36f)), palette.DarkBark, coinAt + Vector3.Transform(new Vector3(0f, 0.105f, 0f), face), face);
            }

            // Logs stacked beside the counter.
            var log = meshes.Cylinder(0.13f, 0.7f, 8, -0.35f);
            var lying = MathUtil.FromEuler(0f, 0f, 90f);
            Part(root, "Log", log, palette.Log, new Vector3(-1.2f, 0.27f, -0.95f), lying);
            Part(root, "Log", log, palette.Log, new Vector3(-0.94f, 0.27f, -0.95f), lying);
            Part(root, "Log", log, palette.Log, new Vector3(-1.07f, 0.49f, -0.95f), lying);

            var highlight = root.AddComponent<HighlightEffect>();
            highlight.Outline = true;
            highlight.OutlineColor = Color.FromHex("#FFD54A");
            highlight.OutlineWidth = 3f;
            highlight.InnerGlow = true;
            highlight.InnerGlowColor = Color.FromHex("#FFD54A").WithAlpha(0.35f);

            var handler = root.AddComponent<ShopHandler>();
            handler._currentMoney = world.TotalMoney;
            handler._logValue = world.LogValue;
            handler._currencyCollectTime = world.CurrencyCollectTime;
            handler._highlightEffect = highlight;
            handler._shopFloorMaterial = palette.ShopFloor;
        });
    }

    private static void Part(SceneObject root, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(root.Scene, name, root.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    // ----- the hire upgrade -----

    /// <summary>The hire upgrade: its level is the game manager's hire level, its price the hiring handler's hire cost.</summary>
    public static Upgrade HireUpgrade(AuthoredScene world)
    {
        var upgrade = HireUpgradeFor(world.Data.Hire, world.HireLevel, world.HireCost);
        upgrade.Load(world.Scene.SaveStore, world.Scene.Log);
        return upgrade;
    }

    /// <summary>The tuned hire upgrade bound to a level and a price, not loaded yet.</summary>
    public static Upgrade HireUpgradeFor(HireTuning hire, SharedInt level, SharedInt price)
    {
        var prices = hire.Prices;
        // A single point is a flat price; the curve then needs a second level to run to.
        var maxLevel = Math.Max(2, prices[^1].Level);
        var basePrice = prices[0].Price;
        var maxPrice = prices[^1].Price;
        var upgrade = new Upgrade
        {
            upgradeName = hire.Name,
            upgradeLevelKey = SaveFormat.HireLevel.Name,
            description = hire.Description,
            icon = "lumberjack",
            maxLevel = maxLevel,
            baseValue = 1f,
            maxValue = maxLevel,
            valueIncrementCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f),
            basePrice = basePrice,
            maxPrice = maxPrice,
            priceIncrementCurve = PriceCurve(prices, maxLevel),
        };
        upgrade.currentUpgradeLevel.Bind(level);
        upgrade.currentUpgradePrice.Bind(price);
        return upgrade;
    }

    /// <summary>Straight segments through the tuned prices, as shares of the way from the base to the maximum price.</summary>
    private static AnimationCurve PriceCurve(IReadOnlyList<HirePrice> prices, int maxLevel)
    {
        var points = new CurvePoint[prices.Count];
        for (var i = 0; i < points.Length; i++) points[i] = new CurvePoint(prices[i].Level, prices[i].Price);
        return UpgradeAuthoring.Segments(points, maxLevel);
    }

    // ----- the hire button -----

    /// <summary>Reference-layout height of the hire button: a tenth of the 960-unit screen at most.</summary>
    public const float HireButtonHeight = 90f;

    /// <summary>
    /// The hire button at the bottom of the screen: icon, "HIRE", the price on a chip with a coin, and a line
    /// that says what a press does or why it cannot. The disabled overlay is the button's sibling drawn over it,
    /// so a press on it reaches no button; the status line is drawn over the overlay so its reason stays crisp.
    /// </summary>
    public static UpgradeView HireButton(AuthoredScene world, Upgrade upgrade)
    {
        var canvas = world.Canvas ?? (world.Canvas = UiFactory.Canvas(world.Scene).Transform);
        var panel = UiFactory.Rect("Hire", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(356f, HireButtonHeight));
        // Wired while inactive: the view's first refresh sees every widget.
        panel.SceneObject.SetActive(false);

        var buttonRect = UiFactory.Fill("Hire Button", panel.Transform);
        var background = UiFactory.Image(buttonRect, UiFactory.Accent, 26f);
        background.OutlineColor = Color.FromHex("#8A4B00");
        background.OutlineWidth = 3f;
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;

        var iconBack = UiFactory.Rect("Icon Back", buttonRect.Transform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(70f, 70f));
        UiFactory.Image(iconBack, UiFactory.Paper.WithAlpha(0.95f), 35f, catchesPointer: false);
        var iconRect = UiFactory.Fill("Icon", iconBack.Transform, new Vector2(6f, 6f), new Vector2(6f, 6f));
        var icon = UiFactory.Image(iconRect, Color.White, 0f, upgrade.Icon, catchesPointer: false);

        var nameRect = UiFactory.Rect("Name", buttonRect.Transform, new Vector2(0f, 1f), new Vector2(90f, -8f), new Vector2(136f, 44f));
        var name = UiFactory.Label(nameRect, upgrade.Name, 40f, UiFactory.Paper, TextAlignment.Left);
        name.OutlineColor = Color.FromHex("#8A4B00");
        name.OutlineWidth = 2.5f;

        var chip = UiFactory.Rect("Price", buttonRect.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(116f, 58f));
        UiFactory.Pill(chip, 20f);
        var coinRect = UiFactory.Rect("Coin", chip.Transform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(34f, 34f));
        UiFactory.Image(coinRect, UiFactory.Gold, 17f, "coin", catchesPointer: false);
        var costRect = UiFactory.Fill("Cost", chip.Transform, new Vector2(46f, 4f), new Vector2(8f, 4f));
        var cost = UiFactory.Label(costRect, "0", 32f, UiFactory.Paper, TextAlignment.Left);

        var overlayRect = UiFactory.Fill("Disabled Overlay", panel.Transform);
        UiFactory.Image(overlayRect, Color.FromHex("#6B6B6B").WithAlpha(0.55f), 26f);

        var statusRect = UiFactory.Rect("Status", panel.Transform, new Vector2(0f, 0f), new Vector2(90f, 10f), new Vector2(134f, 28f));
        var status = UiFactory.Label(statusRect, "", 19f, UiFactory.Ink, TextAlignment.Left);
        status.RaycastTarget = false;

        var view = buttonRect.SceneObject.AddComponent<UpgradeView>();
        view.upgradeImage = icon;
        view.upgradeName = name;
        view.upgradeStatus = status;
        view.upgradeCost = cost;
        view.upgrade = upgrade;
        view.totalMoney = world.TotalMoney;
        view.disabledOverlay = overlayRect.SceneObject;
        button.Clicked.Add(view.DoUpgrade);

        panel.SceneObject.SetActive(true);
        return view;
    }
}

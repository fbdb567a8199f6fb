/*
 * Turns the tuned upgrades into live, saved ones and lays out the screen that sells them. Build
 * comes first: it fills a LastingUpgrades component from the tuning, making each Upgrade with its
 * own SharedFloat and loading it from the save store, and then hands the component to Screen,
 * which adds one Row per upgrade. Value and price curves go through Segments, which keeps only
 * shares between the first and last amounts. Both the holder and the screen's root stay inactive
 * until their fields are set.
 */
using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Animation;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Authoring;

/// <summary>The lasting upgrades (loaded from the save, bound to what they change) and the screen they are bought on.</summary>
internal static class UpgradeAuthoring
{
    /// <summary>Over the pause panel (20), which it is opened from too.</summary>
    public const int CanvasOrder = 30;

    private static readonly Color RowColor = Color.FromHex("#F3E6C8");
    /// <summary>
    /// The same green as UiFactory.Leaf but held separately, so changing one leaves the other as it
    /// is.
    /// </summary>
    private static readonly Color BuyColor = Color.FromHex("#4CAF50");

    /// <summary>
    /// Reads the shared values, the tuning data, the hiring handler, the class collection and the
    /// level records from the world, so they must be set there before this is called. It writes
    /// LastingUpgrades back before the screen is built.
    /// </summary>
    public static UpgradeScreen Build(AuthoredScene world)
    {
        // Inactive until the lists below are filled, so nothing that runs on activation meets a
        // half-built component.
        var holder = new SceneObject(world.Scene, "Lasting Upgrades", active: false);
        var upgrades = holder.AddComponent<LastingUpgrades>();
        upgrades._totalMoney = world.TotalMoney;
        upgrades._logValue = world.LogValue;
        upgrades._chopBonus = world.ChopBonus;
        upgrades._recruitClass = world.RecruitClass;
        // The three lists run in parallel: index i means the same upgrade in each, and the bot
        // pairs Upgrades[i] with Effects[i] that way. Add to all of them or none.
        foreach (var tuning in world.Data.Upgrades)
        {
            var value = new SharedFloat(tuning.Key + "Value");
            var upgrade = LastingUpgrade(tuning, value);
            upgrade.Load(world.Scene.SaveStore, world.Scene.Log);
            upgrades._upgrades.Add(upgrade);
            upgrades._effects.Add(tuning.Effect);
            upgrades._values.Add(value);
        }
        // The hiring handler gets the very objects the upgrades component holds, so a change made
        // through one is seen by the other.
        world.HiringHandler._chopBonus = world.ChopBonus;
        world.HiringHandler._recruitClass = world.RecruitClass;
        holder.SetActive(true);
        world.LastingUpgrades = upgrades;
        return Screen(world, upgrades);
    }

    /// <summary>The tuned upgrade with its value bound to <paramref name="value"/>, not loaded yet.</summary>
    public static Upgrade LastingUpgrade(UpgradeTuning tuning, SharedFloat value)
    {
        // A single level still needs a second one for the curve to run to.
        var maxLevel = Math.Max(2, tuning.MaxLevel);
        // The first and last points give the base and maximum, so both lists need at least one
        // point, in order of level. The curves hold only the shares between those two amounts.
        var upgrade = new Upgrade
        {
            upgradeName = tuning.Name,
            upgradeLevelKey = tuning.Key,
            description = tuning.Description,
            icon = tuning.Icon,
            maxLevel = maxLevel,
            baseValue = tuning.Values[0].Amount,
            maxValue = tuning.Values[^1].Amount,
            valueIncrementCurve = Segments(tuning.Values, maxLevel),
            basePrice = tuning.Prices[0].Amount,
            maxPrice = tuning.Prices[^1].Amount,
            priceIncrementCurve = Segments(tuning.Prices, maxLevel),
        };
        upgrade.currentUpgradeValue.Bind(value);
        return upgrade;
    }

    /// <summary>Straight segments through the points, as shares of the way from the first amount to the last; flat after the last.</summary>
    public static AnimationCurve Segments(IReadOnlyList<CurvePoint> points, int maxLevel)
    {
        // Worked through for amounts 10, 30 and 110 at levels 1, 3 and 5 with maxLevel 5: times 0,
        // 0.5 and 1, shares 0, 0.2 and 1, slopes 0.4 and then 1.6.
        var n = points.Count;
        var times = new float[n];
        var shares = new float[n];
        var from = points[0].Amount;
        // May be negative for amounts that fall; the shares still run from 0 to 1. From 10 down to
        // 4, an amount of 7 gives -3 / -6 = 0.5.
        var span = points[^1].Amount - from;
        for (var i = 0; i < n; i++)
        {
            // Level 1 lands on time 0 and maxLevel on time 1. A maxLevel of 1 would divide by
            // zero, which the caller's minimum of 2 prevents.
            times[i] = (float)((points[i].Level - 1d) / (maxLevel - 1d));
            // A flat curve has no way to go: every level is at its start.
            shares[i] = span == 0f ? 0f : (points[i].Amount - from) / span;
        }
        var keys = new Keyframe[n];
        for (var i = 0; i < n; i++)
        {
            // Giving both ends of a segment the slope of the line between them keeps the curve
            // straight there instead of easing. Levels must rise from point to point, as two equal
            // ones would make the time difference zero.
            var inSlope = i > 0 ? (shares[i] - shares[i - 1]) / (times[i] - times[i - 1]) : 0f;
            var outSlope = i < n - 1 ? (shares[i + 1] - shares[i]) / (times[i + 1] - times[i]) : 0f;
            keys[i] = new Keyframe(times[i], shares[i], inSlope, outSlope);
        }
        return new AnimationCurve(keys);
    }

    // ----- the screen -----

    private static UpgradeScreen Screen(AuthoredScene world, LastingUpgrades upgrades)
    {
        var canvas = UiFactory.OverlayCanvas(world.Scene, "Upgrades Canvas", CanvasOrder).Transform;
        var root = UiFactory.Fill("Upgrades", canvas);
        root.SceneObject.SetActive(false);
        var screen = root.SceneObject.AddComponent<UpgradeScreen>();

        var panel = UiFactory.Fill("Upgrades Panel", root.Transform);
        // Catches the pointer by default, so the dimmed area around the card takes presses too.
        UiFactory.Image(panel, Color.Black.WithAlpha(0.55f));
        var card = UiFactory.Rect("Card", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 800));
        card.SceneObject.AddComponent<FitInParent>();
        var cardBack = UiFactory.Image(card, UiFactory.Paper, 28f);
        cardBack.OutlineColor = UiFactory.PillColor;
        cardBack.OutlineWidth = 4f;
        var title = UiFactory.Rect("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(460, 70));
        UiFactory.Label(title, "UPGRADES", 54f, UiFactory.Ink);
        var hint = UiFactory.Rect("Hint", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -88), new Vector2(460, 30));
        UiFactory.Label(hint, "They last for every island to come", 21f, UiFactory.Ink.WithAlpha(0.75f), bold: false).RaycastTarget = false;

        var money = UiFactory.Rect("Money", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -126), new Vector2(200, 54));
        UiFactory.Pill(money, 27f);
        var coin = UiFactory.Rect("Coin", money.Transform, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(40, 40));
        UiFactory.Image(coin, UiFactory.Gold, 20f, "coin", catchesPointer: false);
        // The left inset of 56 clears the coin, which ends at 8 + 40 = 48.
        var amount = UiFactory.Fill("Amount", money.Transform, new Vector2(56, 0), new Vector2(12, 0));
        screen._moneyText = UiFactory.Label(amount, "0", 32f, UiFactory.Paper, TextAlignment.Left);

        // The rows share the room between the money and Back.
        var count = Math.Max(1, upgrades.Upgrades.Count);
        // Up to three rows get the full 140; four get 105 each. The rows end at most 196 + 420 =
        // 616 below the card's top, just above the Classes and Records buttons, whose top edge is
        // at 800 - 118 - 56 = 626.
        var rowHeight = Math.Min(140f, 420f / count);
        // Rows are added in the order of the upgrades, so a row's index is its upgrade's index.
        // The 10 taken off the height is the gap between rows.
        for (var i = 0; i < upgrades.Upgrades.Count; i++)
            screen._rows.Add(Row(card, upgrades.Upgrades[i], -196f - i * rowHeight, rowHeight - 10f));

        screen._backButton = UiFactory.Button("Back", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(260, 80), "BACK", UiFactory.Accent, 40f);
        // The rest of what lasts between islands: the classes reached.
        screen._classesButton = UiFactory.Button("Classes", card.Transform, new Vector2(0.5f, 0), new Vector2(-112, 118), new Vector2(210, 56), "CLASSES", UiFactory.PillColor, 28f);
        // The handler is bound to the collection found in the world now; one assigned later would
        // not be the one opened.
        screen._classesButton.Clicked.Add(world.ClassCollection.OpenScreen);
        // And the records kept over the whole game.
        screen._recordsButton = UiFactory.Button("Records", card.Transform, new Vector2(0.5f, 0), new Vector2(112, 118), new Vector2(210, 56), "RECORDS", UiFactory.PillColor, 28f);
        screen._recordsButton.Clicked.Add(world.LevelRecords.OpenScreen);
        // The screen component sits on the root, outside this panel, so the panel can be hidden
        // without deactivating the component.
        screen._panel = panel.SceneObject;
        // Walked with keys or a pad, it starts on Back, which Space pressed before it was walked.
        panel.SceneObject.AddComponent<FocusScope>().MainButton = screen._backButton;
        screen._upgrades = upgrades;
        screen._classes = world.LumberjackClasses;
        screen._totalMoney = world.TotalMoney;
        root.SceneObject.SetActive(true);
        return screen;
    }

    /// <summary>
    /// The top is an offset from the card's upper edge, hence negative. Name and icon are fixed
    /// here; the texts that start empty are returned in the UpgradeRow for the screen to fill.
    /// </summary>
    private static UpgradeRow Row(RectTransform card, Upgrade upgrade, float top, float height)
    {
        var row = UiFactory.Rect(upgrade.Name, card.Transform, new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(464, height));
        UiFactory.Image(row, RowColor, 18f, catchesPointer: false);
        var iconBack = UiFactory.Rect("Icon Back", row.Transform, new Vector2(0, 1), new Vector2(10, -12), new Vector2(58, 58));
        UiFactory.Image(iconBack, UiFactory.PillColor, 29f, catchesPointer: false);
        var icon = UiFactory.Fill("Icon", iconBack.Transform, new Vector2(8, 8), new Vector2(8, 8));
        UiFactory.Image(icon, UiFactory.Gold, 0f, upgrade.Icon, catchesPointer: false);

        var name = UiFactory.Rect("Name", row.Transform, new Vector2(0, 1), new Vector2(78, -8), new Vector2(230, 34));
        UiFactory.Label(name, upgrade.Name, 28f, UiFactory.Ink, TextAlignment.Left).RaycastTarget = false;
        var level = UiFactory.Rect("Level", row.Transform, new Vector2(0, 1), new Vector2(78, -42), new Vector2(230, 24));
        var levelText = UiFactory.Label(level, "", 19f, UiFactory.Ink.WithAlpha(0.8f), TextAlignment.Left, bold: false);
        // Takes what is left under the icon: a row 130 high gives 50, and below a height of 110
        // the minimum of 30 applies.
        var gives = UiFactory.Rect("Gives", row.Transform, new Vector2(0, 1), new Vector2(12, -72), new Vector2(300, Math.Max(30f, height - 80f)));
        var givesText = UiFactory.Label(gives, "", 19f, UiFactory.Ink, TextAlignment.Left, bold: false);

        var buy = UiFactory.Button("Buy", row.Transform, new Vector2(1, 1), new Vector2(-12, -14), new Vector2(132, 62), "", BuyColor, 30f);
        var coin = UiFactory.Rect("Coin", buy.Transform, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(32, 32));
        UiFactory.Image(coin, UiFactory.Gold, 16f, "coin", catchesPointer: false);
        // UiFactory.Button returns only the button, so its caption is looked up among the
        // children. Inactive ones must be included because the screen's root is still switched off
        // while rows are built.
        var price = buy.GetComponentInChildren<Text>(includeInactive: true)!;
        price.Alignment = TextAlignment.Left;
        // Replaces the caption's full stretch, leaving room on the left for the coin, which ends
        // at 8 + 32 = 40.
        price.GetComponent<RectTransform>()!.Stretch(new Vector2(46, 0), new Vector2(6, 0));
        var status = UiFactory.Rect("Status", row.Transform, new Vector2(1, 1), new Vector2(-12, -80), new Vector2(132, 26));
        var statusText = UiFactory.Label(status, "", 18f, UiFactory.Ink, TextAlignment.Center, bold: false);
        statusText.RaycastTarget = false;
        return new UpgradeRow { Buy = buy, Level = levelText, Gives = givesText, Price = price, Status = statusText };
    }
}

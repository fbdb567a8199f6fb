using System.Numerics;
using Timberhex.Game.Bindings;
using Timberhex.Game.Feedback;
using Timberhex.Game.Flow;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Authoring;

/// <summary>The HUD and the start, level-complete (with its way to the upgrades) and retry panels.</summary>
internal static class ScreenAuthoring
{
    /// <summary>
    /// Six pieces for each of the six colours below; a count that is no multiple of six gives an
    /// uneven mix.
    /// </summary>
    private const int ConfettiPieces = 36;

    private static readonly Color[] ConfettiColors =
    [
        Color.FromHex("#FFC83D"), Color.FromHex("#E53935"), Color.FromHex("#29B6F6"),
        Color.FromHex("#4CAF50"), Color.FromHex("#8E24AA"), Color.FromHex("#FB8C00"),
    ];

    public static GameScreens Build(AuthoredScene world)
    {
        var canvas = world.Canvas;
        var root = UiFactory.Fill("Screens", canvas);
        // Wired up while inactive, so the screens start with every reference in place.
        root.SceneObject.SetActive(false);
        var screens = root.SceneObject.AddComponent<GameScreens>();
        screens._totalMoney = world.TotalMoney;
        screens._levelProgress = world.LevelProgress;
        screens._levelTally = world.LevelTally;

        // HUD: money at the top left, level and its progress between it and the sound toggle at the top right, on opaque pills that read
        // over a dense forest as well as over the sea.
        var money = UiFactory.Rect("Money", root.Transform, new Vector2(0, 1), new Vector2(16, -16), new Vector2(170, 62));
        UiFactory.Pill(money, 31f);
        var coin = UiFactory.Rect("Coin", money.Transform, new Vector2(0, 0.5f), new Vector2(9, 0), new Vector2(46, 46));
        UiFactory.Image(coin, UiFactory.Gold, 23f, "coin", catchesPointer: false);
        var moneyLabel = UiFactory.Fill("Amount", money.Transform, new Vector2(64, 0), new Vector2(14, 0));
        var moneyText = UiFactory.Label(moneyLabel, "0", 36f, UiFactory.Paper, TextAlignment.Left);
        screens._moneyText = Shows(moneyText, world.TotalMoney, "{0}", index: false);

        var level = UiFactory.Rect("Level", root.Transform, new Vector2(0.5f, 1), new Vector2(52, -12), new Vector2(236, 40));
        var levelText = UiFactory.Label(level, "Level 1", 32f, UiFactory.Paper);
        levelText.OutlineColor = UiFactory.PillColor;
        levelText.OutlineWidth = 2.5f;
        screens._levelText = Shows(levelText, world.CurrentLevelIndex, "Level {0}", index: true);
        // A larger interface crowds the top row: the level and its bar keep clear of the money.
        level.SceneObject.AddComponent<KeepClearOf>().Other = money;
        var bar = UiFactory.Rect("Progress", root.Transform, new Vector2(0.5f, 1), new Vector2(52, -54), new Vector2(236, 30));
        bar.SceneObject.AddComponent<KeepClearOf>().Other = money;
        UiFactory.Pill(bar, 15f);
        var fillRect = UiFactory.Fill("Fill", bar.Transform, new Vector2(5, 5), new Vector2(5, 5));
        var fill = UiFactory.Image(fillRect, UiFactory.Leaf, 10f, catchesPointer: false);
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        var progress = bar.SceneObject.AddComponent<ProgressBar>();
        progress.Fill = fill;
        progress.FillSpeed = 2f;
        var progressView = bar.SceneObject.AddComponent<ProgressUIHandler>();
        progressView._progressBar = progress;
        progressView._levelProgress = world.LevelProgress;
        var barLabel = UiFactory.Fill("Trees Left", bar.Transform, new Vector2(10, 2), new Vector2(10, 2));
        var barText = UiFactory.Label(barLabel, "", 19f, UiFactory.Paper);
        barText.OutlineColor = UiFactory.PillColor;
        barText.OutlineWidth = 2f;
        screens._treesLeftText = barText;

        // The panels sit on a canvas of their own over the game's: badges, markers, coins and the tutorial's
        // prompts and hands all stay under a panel.
        var overlay = UiFactory.OverlayCanvas(world.Scene, "Panels Canvas", 10);
        var panels = UiFactory.Fill("Panels", overlay.Transform);

        // Start panel: the whole screen is the button; a card says which island and how to begin.
        var start = UiFactory.Fill("Start Panel", panels.Transform);
        UiFactory.Image(start, Color.Black.WithAlpha(0.3f));
        var startButton = start.SceneObject.AddComponent<Button>();
        startButton.NormalTint = Color.White;
        startButton.PressedTint = Color.White;
        var startCard = UiFactory.Rect("Card", start.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(400, 236));
        Card(startCard);
        var title = UiFactory.Rect("Title", startCard.Transform, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(360, 96));
        var startTitle = UiFactory.Label(title, "Level 1", 76f, UiFactory.Ink);
        startTitle.RaycastTarget = false;
        screens._startTitle = Shows(startTitle, world.CurrentLevelIndex, "Level {0}", index: true);
        var tap = UiFactory.Rect("Tap", startCard.Transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(300, 74));
        var tapBack = UiFactory.Image(tap, UiFactory.Leaf, 30f, catchesPointer: false);
        tapBack.OutlineColor = Color.FromHex("#2E7D32");
        tapBack.OutlineWidth = 3f;
        var tapLabel = UiFactory.Fill("Label", tap.Transform, new Vector2(14, 6), new Vector2(14, 6));
        var tapText = UiFactory.Label(tapLabel, "TAP TO PLAY", 38f, UiFactory.Paper);
        tapText.OutlineColor = Color.FromHex("#2E7D32");
        tapText.OutlineWidth = 2.5f;
        tapText.RaycastTarget = false;
        screens._startPrompt = tapText;
        screens._startPanel = start.SceneObject;
        screens._startButton = startButton;

        // Level complete: a card with what the island gave (coins, trees, time), confetti and the Next button.
        var complete = UiFactory.Fill("Complete Panel", panels.Transform);
        UiFactory.Image(complete, Color.Black.WithAlpha(0.4f));
        var card = UiFactory.Rect("Card", complete.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(420, 590));
        Card(card);
        var completeTitle = UiFactory.Rect("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -26), new Vector2(380, 64));
        var completeText = UiFactory.Label(completeTitle, "Level complete!", 44f, UiFactory.Ink);
        screens._completeTitle = Shows(completeText, world.CurrentLevelIndex, "Level {0} complete!", index: true);
        // The stars against the level's aimed time, and its best result.
        RecordsAuthoring.CardStars(world, card, -84f);
        screens._coinsEarnedText = StatRow(card, "Coins", -194f, "coin", UiFactory.Gold);
        screens._treesCutText = StatRow(card, "Trees", -252f, "tree", UiFactory.Leaf);
        screens._levelTimeText = StatRow(card, "Time", -310f, "clock", Color.White);
        screens._nextButton = UiFactory.Button("Next", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(260, 90), "NEXT", UiFactory.Leaf, 44f);
        var nextBack = (Image)screens._nextButton.TargetGraphic!;
        nextBack.OutlineColor = Color.FromHex("#2E7D32");
        nextBack.OutlineWidth = 3f;
        // Coins that last: the upgrade screen, between this island and the next.
        var upgrades = UiFactory.Button("Upgrades", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 134), new Vector2(260, 64), "UPGRADES", UiFactory.Accent, 32f);
        upgrades.Clicked.Add(world.UpgradeScreen.Open);
        screens._upgradesButton = upgrades;
        screens._upgradeScreen = world.UpgradeScreen;
        screens._classCollection = world.ClassCollection;
        screens._records = world.LevelRecords;
        var confetti = UiFactory.Fill("Confetti", complete.Transform).SceneObject.AddComponent<ConfettiBurst>();
        for (var i = 0; i < ConfettiPieces; i++)
        {
            var piece = UiFactory.Rect("Piece", confetti.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12f, 18f));
            UiFactory.Image(piece, ConfettiColors[i % ConfettiColors.Length], 2f, catchesPointer: false);
            confetti.AddPiece(piece);
        }
        screens._completePanel = complete.SceneObject;

        // Retry after a failed level.
        var failed = UiFactory.Fill("Failed Panel", panels.Transform);
        UiFactory.Image(failed, Color.Black.WithAlpha(0.4f));
        var failedCard = UiFactory.Rect("Card", failed.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(420, 280));
        Card(failedCard);
        var failedTitle = UiFactory.Rect("Title", failedCard.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(380, 90));
        UiFactory.Label(failedTitle, "Try again?", 46f, UiFactory.Ink);
        screens._retryButton = UiFactory.Button("Retry", failedCard.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(260, 90), "RETRY", UiFactory.Accent, 44f);
        screens._failedPanel = failed.SceneObject;
        root.SceneObject.SetActive(true);
        return screens;
    }

    private static void Card(RectTransform rect)
    {
        // Shown whole whatever the interface's size.
        rect.SceneObject.AddComponent<FitInParent>();
        var image = UiFactory.Image(rect, UiFactory.Paper, 30f);
        image.OutlineColor = UiFactory.PillColor;
        image.OutlineWidth = 4f;
    }

    /// <summary>One line of the level's summary: its icon and its text, left-aligned in the card.</summary>
    private static Text StatRow(RectTransform card, string name, float y, string icon, Color iconColor)
    {
        // The offset y is measured from the card's top edge, so rows further down take more
        // negative values.
        var row = UiFactory.Rect(name, card.Transform, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(300, 48));
        var iconRect = UiFactory.Rect("Icon", row.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(42, 42));
        UiFactory.Image(iconRect, iconColor, 21f, icon, catchesPointer: false);
        // Text starts at 56, which is 14 past the 42-wide icon.
        var label = UiFactory.Fill("Text", row.Transform, new Vector2(56, 0), Vector2.Zero);
        // The label starts empty and has no formatter, so whoever receives it has to write its
        // text.
        return UiFactory.Label(label, "", 34f, UiFactory.Ink, TextAlignment.Left);
    }

    /// <summary>Binds <paramref name="text"/> to a shared int through <paramref name="format"/>; an index shows one-based.</summary>
    private static DataTextFormatterInt Shows(Text text, SharedInt value, string format, bool index)
    {
        // The formatter lives on the label's own object. With the format "Level {0} complete!" and
        // index set, a shared value of 4 reads "Level 5 complete!".
        var formatter = text.SceneObject.AddComponent<DataTextFormatterInt>();
        formatter.textComponent = text;
        formatter.format = format;
        formatter.data = value;
        formatter.convertIndexToInt = index;
        return formatter;
    }
}

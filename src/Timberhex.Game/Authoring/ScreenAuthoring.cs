using System.Numerics;
using Timberhex.Game.Bindings;
using Timberhex.Game.Flow;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Authoring;

/// <summary>The HUD and the start, level-complete and retry panels.</summary>
internal static class ScreenAuthoring
{
    public static GameScreens Build(AuthoredScene world)
    {
        var canvas = world.Canvas;
        var root = UiFactory.Fill("Screens", canvas);
        // Wired up while inactive, so the screens start with every reference in place.
        root.SceneObject.SetActive(false);
        var screens = root.SceneObject.AddComponent<GameScreens>();
        screens._totalMoney = world.TotalMoney;
        screens._levelProgress = world.LevelProgress;

        // HUD: money at the top left, level and its progress at the top centre, on opaque pills that read
        // over a dense forest as well as over the sea.
        var money = UiFactory.Rect("Money", root.Transform, new Vector2(0, 1), new Vector2(16, -16), new Vector2(170, 62));
        UiFactory.Pill(money, 31f);
        var coin = UiFactory.Rect("Coin", money.Transform, new Vector2(0, 0.5f), new Vector2(9, 0), new Vector2(46, 46));
        UiFactory.Image(coin, UiFactory.Gold, 23f, "coin", catchesPointer: false);
        var moneyLabel = UiFactory.Fill("Amount", money.Transform, new Vector2(64, 0), new Vector2(14, 0));
        var moneyText = UiFactory.Label(moneyLabel, "0", 36f, UiFactory.Paper, TextAlignment.Left);
        screens._moneyText = Shows(moneyText, world.TotalMoney, "{0}", index: false);

        var level = UiFactory.Rect("Level", root.Transform, new Vector2(0.5f, 1), new Vector2(94, -12), new Vector2(240, 40));
        var levelText = UiFactory.Label(level, "Level 1", 32f, UiFactory.Paper);
        levelText.OutlineColor = UiFactory.PillColor;
        levelText.OutlineWidth = 2.5f;
        screens._levelText = Shows(levelText, world.CurrentLevelIndex, "Level {0}", index: true);
        var bar = UiFactory.Rect("Progress", root.Transform, new Vector2(0.5f, 1), new Vector2(94, -54), new Vector2(240, 30));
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

        // Start panel: the whole screen is the button.
        var start = UiFactory.Fill("Start Panel", root.Transform);
        UiFactory.Image(start, Color.Black.WithAlpha(0.28f));
        var startButton = start.SceneObject.AddComponent<Button>();
        startButton.NormalTint = Color.White;
        startButton.PressedTint = Color.White;
        var title = UiFactory.Rect("Title", start.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(480, 110));
        var startTitle = UiFactory.Label(title, "Level 1", 84f, UiFactory.Paper);
        startTitle.OutlineColor = Color.Black.WithAlpha(0.6f);
        startTitle.OutlineWidth = 4f;
        startTitle.RaycastTarget = false;
        screens._startTitle = Shows(startTitle, world.CurrentLevelIndex, "Level {0}", index: true);
        var tap = UiFactory.Rect("Tap", start.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(420, 60));
        var tapText = UiFactory.Label(tap, "TAP TO PLAY", 44f, UiFactory.Accent);
        tapText.OutlineColor = Color.Black.WithAlpha(0.6f);
        tapText.OutlineWidth = 3f;
        tapText.RaycastTarget = false;
        screens._startPanel = start.SceneObject;
        screens._startButton = startButton;

        // Level complete: a card with the Next button.
        var complete = UiFactory.Fill("Complete Panel", root.Transform);
        UiFactory.Image(complete, Color.Black.WithAlpha(0.4f));
        var card = UiFactory.Rect("Card", complete.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(440, 300));
        UiFactory.Image(card, UiFactory.Paper, 28f);
        var completeTitle = UiFactory.Rect("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 90));
        var completeText = UiFactory.Label(completeTitle, "Level complete!", 46f, UiFactory.Ink);
        screens._completeTitle = Shows(completeText, world.CurrentLevelIndex, "Level {0} complete!", index: true);
        screens._nextButton = UiFactory.Button("Next", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(260, 96), "NEXT", UiFactory.Leaf, 44f);
        screens._completePanel = complete.SceneObject;

        // Retry after a failed level.
        var failed = UiFactory.Fill("Failed Panel", root.Transform);
        UiFactory.Image(failed, Color.Black.WithAlpha(0.4f));
        var failedCard = UiFactory.Rect("Card", failed.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(440, 300));
        UiFactory.Image(failedCard, UiFactory.Paper, 28f);
        var failedTitle = UiFactory.Rect("Title", failedCard.Transform, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(420, 90));
        UiFactory.Label(failedTitle, "Try again?", 46f, UiFactory.Ink);
        screens._retryButton = UiFactory.Button("Retry", failedCard.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(260, 96), "RETRY", UiFactory.Accent, 44f);
        screens._failedPanel = failed.SceneObject;
        root.SceneObject.SetActive(true);
        return screens;
    }

    /// <summary>Binds <paramref name="text"/> to a shared int through <paramref name="format"/>; an index shows one-based.</summary>
    private static DataTextFormatterInt Shows(Text text, SharedInt value, string format, bool index)
    {
        var formatter = text.SceneObject.AddComponent<DataTextFormatterInt>();
        formatter.textComponent = text;
        formatter.format = format;
        formatter.data = value;
        formatter.convertIndexToInt = index;
        return formatter;
    }
}

using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.Animation;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>
/// The first island's tutorial: tap HIRE, watch the lumberjack chop, drag it to the shop when it is full and back
/// to the trees when it has sold out, hire a second one when the money is there and merge the two. Its message panel, the two drag hands, the
/// tap prompt over the hire button and the touch marker of the authoring mode sit on the interface above
/// everything else, and none of them takes the pointer. Built after the screens and the feedback.
/// </summary>
internal static class TutorialAuthoring
{
    public const int FirstLevelIndex = 0;
    /// <summary>Where the drag hint sends the first lumberjack: the free tile nearest to this marker.</summary>
    public const string DragTargetName = "Tutorial Drag Target";
    /// <summary>The first island's own shop, whose nearest free tile the selling hint points at.</summary>
    public const string ShopName = "Shop";
    /// <summary>On the first island, a tile with three trees in reach, away from the tile beside the shop where the first sale is made.</summary>
    public static readonly Vector3 DragTargetPosition = new(3f, 0f, -1.1f);
    public const float ReadSeconds = 3.5f;


    public static TutorialHandler Build(AuthoredScene world)
    {
        var scene = world.Scene;
        var texts = world.Data.Tutorial;
        var root = UiFactory.Fill("Tutorial", world.Canvas);
        // Wired while inactive, so the hints start hidden with every reference in place.
        root.SceneObject.SetActive(false);

        var hint = Hint(root);
        // Whichever shop stands, as for the selling hand.
        hint._findShop = () => scene.FindFirst<ShopHandler>()?.Transform;
        var dragHand = Hand(root, "Drag Hand");
        var sellHand = Hand(root, "Sell Hand");
        var mergeHand = Hand(root, "Merge Hand");
        var prompt = TapPrompt(world, root);
        if (prompt.GetComponent<RectTransform>() is { } promptRect) hint._keepInSight.Add(promptRect);
        TapIndicator(root);

        var marker = new SceneObject(scene, DragTargetName);
        marker.Transform.Position = DragTargetPosition;

        var o = new SceneObject(scene, "Tutorial Handler", active: false);
        var toTrees = DragHint(o, world, dragHand, DragTargetName, autoFindEndPoint: false);
        var toShop = DragHint(o, world, sellHand, ShopName, autoFindEndPoint: false);
        // Whichever shop stands: the layout's own, or the scene's in its place on a restored island.
        toShop._findEndPoint = () => scene.FindFirst<ShopHandler>()?.Transform;
        var toMerge = DragHint(o, world, mergeHand, "", autoFindEndPoint: true);

        var trigger = o.AddComponent<MergeTutorialTrigger>();
        trigger._totalMoney = world.TotalMoney;
        trigger._hireCost = world.HireCost;
        trigger._currentLevelIndex = world.CurrentLevelIndex;
        trigger._levelIndexToRun = FirstLevelIndex;

        var prompts = o.AddComponent<TapPromptHandler>();
        prompts._tapPromptUI = prompt;

        var crewAtSoldOut = 0;
        var handler = o.AddComponent<TutorialHandler>();
        handler._tutorialEnabled = world.TutorialEnabled;
        handler._currentLevelIndex = world.CurrentLevelIndex;
        handler._levelTutorials = new List<LevelTutorial>
        {
            new()
            {
                levelIndex = FirstLevelIndex,
                tutorialSteps =
                {
                    // Waits for play to begin, so the message does not sit on the start screen.
                    Step(GameEvents.PlayLevel, GameEvents.LumberjackCreated,
                        () => { hint.Show(texts.Hire); ShowPrompt(prompts); },
                        () => { hint.Hide(); HidePrompt(prompts); }),
                    Step("", "",
                        () => hint.ShowUntilRead(texts.Chop, ReadSeconds),
                        hint.Hide),
                    // Selling ends it even when the lumberjack got to the shop before it was full; so does a full one
                    // that is already selling, or no full one at all.
                    Step(GameEvents.CapacityReached, GameEvents.CurrencyEarned,
                        () => { hint.Show(texts.Sell); toShop.Enable(); },
                        () => { hint.Hide(); toShop.Disable(); },
                        FullOneWaitsForTheShop),
                    // Sold out beside the shop with no tree in reach: back to the forest. A lumberjack that still has
                    // trees there chops them first; the hint waits for a sale that leaves it idle. Untrue once it
                    // chops where it stands, carries logs again, or another lumberjack has been hired.
                    Step(GameEvents.SoldAllLogs, GameEvents.UnitDropped,
                        () => { hint.Show(texts.Drag); toTrees.Enable(); crewAtSoldOut = CrewCount(); },
                        () => { hint.Hide(); toTrees.Disable(); },
                        () => CrewCount() == crewAtSoldOut && LastMovedStandsIdle(),
                        LastMovedStandsIdle),
                    Step(MergeTutorialTrigger.CanAffordSecondLumberjack, MergeTutorialTrigger.CanMergeLumberjacks,
                        () => { hint.Show(texts.HireAgain); ShowPrompt(prompts); },
                        () => { hint.Hide(); HidePrompt(prompts); }),
                    Step("", GameEvents.LumberjacksMerged,
                        () => { hint.Show(texts.Merge); toMerge.Enable(); },
                        () => { hint.Hide(); toMerge.Disable(); }),
                    Step("", "",
                        () => hint.ShowUntilRead(texts.Done, ReadSeconds),
                        hint.Hide),
                },
            },
        };

        var idle = o.AddComponent<IdleHint>();
        idle._hand = Hand(root, "Idle Hand").GetComponent<RectTransform>();
        idle._otherHands.AddRange(new[] { dragHand, sellHand, mergeHand });
        idle._bubbleLayer = world.BadgeLayer;
        idle._bubblePool = IdlePool(world);

        o.SetActive(true);
        root.SceneObject.SetActive(true);
        return handler;
    }

    private static int CrewCount() => HiringHandler.Instance?.Lumberjacks.Count ?? 0;

    /// <summary>Some lumberjack is full and not selling: the one the hint is about.</summary>
    private static bool FullOneWaitsForTheShop()
    {
        if (HiringHandler.Instance is not { } hiring) return false;
        foreach (var unit in hiring.Lumberjacks)
            if (unit.IsPresent() && unit.IsAtMaxCapacity && !unit.IsSelling) return true;
        return false;
    }

    /// <summary>The lumberjack moved last stands with nothing to do: no logs to sell, no tree to chop.</summary>
    private static bool LastMovedStandsIdle() =>
        GameManager.Instance?.LastDraggable is LumberjackController unit && unit.IsPresent()
        && unit.LogCount == 0 && !unit.IsChopping;

    private static TutorialStep Step(string startEvent, string endEvent, Action onStart, Action onEnd, Func<bool>? stillHolds = null, Func<bool>? startsWhen = null)
    {
        var step = new TutorialStep { gameEventToTriggerStart = startEvent, gameEventToTriggerEnd = endEvent, stillHolds = stillHolds, startsWhen = startsWhen };
        step.onStepStart.Add(onStart);
        step.onStepEnd.Add(onEnd);
        return step;
    }

    private static DragTutorial DragHint(SceneObject o, AuthoredScene world, SceneObject hand, string endPointName, bool autoFindEndPoint)
    {
        var drag = o.AddComponent<DragTutorial>();
        drag._dragTutorialUI = hand;
        drag._hexGridSpawner = world.HexGridSpawner;
        drag._endPointName = endPointName;
        drag._autoFindStartPoint = true;
        drag._autoFindEndPoint = autoFindEndPoint;
        return drag;
    }

    // ----- the tap prompt -----

    private static void ShowPrompt(TapPromptHandler prompts)
    {
        if (prompts.TapPromptUI is not { } prompt) return;
        var t = prompt.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        prompt.SetActive(true);
        // A press and a lift, over and over.
        t.ScaleTo(new Vector3(0.82f), 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private static void HidePrompt(TapPromptHandler prompts)
    {
        if (prompts.TapPromptUI is not { } prompt) return;
        prompt.Transform.KillTweens();
        prompt.SetActive(false);
    }

    // ----- the interface -----

    /// <summary>The HUD the hint keeps off, once all of it is built (the sound and pause buttons come after the tutorial).</summary>
    public static void KeepHintOffTheHud(AuthoredScene world)
    {
        var hint = world.Scene.FindFirst<TutorialHint>(includeInactive: true);
        if (hint is null) return;
        foreach (var rect in world.Scene.FindAll<RectTransform>(includeInactive: true))
            if (rect.SceneObject.Name is "Money" or "Level" or "Progress" or "Hire" or "Sound Toggle" or "Pause Button") hint._hud.Add(rect);
    }

    /// <summary>A dark rounded panel under the level's progress bar, with two lines of text.</summary>
    private static TutorialHint Hint(RectTransform root)
    {
        // Under the HUD, left of the sound and pause buttons down the right edge; the words shrink to fit. Where
        // that covers the shop or the crew, it moves (see the hint itself).
        var spot = new Vector2(-38f, -104f);
        var panel = UiFactory.Rect("Tutorial Hint", root.Transform, new Vector2(0.5f, 1f), spot, new Vector2(428f, 96f));
        var back = UiFactory.Image(panel, UiFactory.Ink.WithAlpha(0.9f), 26f, catchesPointer: false);
        back.OutlineColor = UiFactory.PillOutline.WithAlpha(0.9f);
        back.OutlineWidth = 2.5f;
        var label = UiFactory.Fill("Text", panel.Transform, new Vector2(18f, 10f), new Vector2(18f, 10f));
        var text = UiFactory.Label(label, "", 30f, UiFactory.Paper);
        text.OutlineColor = Color.Black.WithAlpha(0.4f);
        text.OutlineWidth = 2f;
        var hint = root.SceneObject.AddComponent<TutorialHint>();
        hint._panel = panel.SceneObject;
        hint._topSpot = spot;
        hint._text = text;
        panel.SceneObject.SetActive(false);
        return hint;
    }

    /// <summary>The pool of bubbles over idle lumberjacks: a pill with a coin (shown when it could sell) and a word.</summary>
    private static ObjectPool IdlePool(AuthoredScene world)
    {
        var o = new SceneObject(world.Scene, "Idle Bubble Pool", world.Pools, active: false);
        var pool = o.AddComponent<ObjectPool>();
        // As many as a crew has idle at once in play, made at start.
        pool.Prewarm = 6;
        pool.Template = new Template("Idle Bubble", bubble =>
        {
            var rect = bubble.AddComponent<RectTransform>();
            rect.SizeDelta = new Vector2(112f, 38f);
            rect.Pivot = new Vector2(0.5f, 0f);
            var back = UiFactory.Image(rect, UiFactory.PillColor, 19f, catchesPointer: false);
            back.OutlineColor = UiFactory.PillOutline;
            back.OutlineWidth = 2f;
            var coin = UiFactory.Rect("Coin", bubble.Transform, new Vector2(0f, 0.5f), new Vector2(5f, 0f), new Vector2(28f, 28f));
            UiFactory.Image(coin, UiFactory.Gold, 14f, "coin", catchesPointer: false);
            coin.SceneObject.SetActive(false);
            var label = UiFactory.Fill("Label", bubble.Transform, new Vector2(30f, 2f), new Vector2(8f, 2f));
            var text = UiFactory.Label(label, IdleHint.IdleText, 22f, Color.White);
            text.OutlineColor = Color.Black.WithAlpha(0.35f);
            text.OutlineWidth = 2f;
        });
        o.SetActive(true);
        return pool;
    }

    /// <summary>A hand pointing up, its fingertip at the pivot so it presses on the point it is put at.</summary>
    private static SceneObject Hand(RectTransform root, string name)
    {
        var rect = UiFactory.Rect(name, root.Transform, Vector2.Zero, Vector2.Zero, new Vector2(110f, 110f), new Vector2(0.51f, 1f));
        UiFactory.Image(rect, Color.White, 0f, "hand", catchesPointer: false);
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>A hand pointing down at the hire button's caption; over the button when there is one.</summary>
    private static SceneObject TapPrompt(AuthoredScene world, RectTransform root)
    {
        var button = world.Scene.FindFirst<UpgradeView>(includeInactive: true)?.Transform.Parent;
        RectTransform rect;
        if (button is not null)
        {
            rect = UiFactory.Rect("Tap Prompt", button, new Vector2(0.5f, 1f), new Vector2(70f, -34f), new Vector2(96f, 96f), new Vector2(0.51f, 1f));
        }
        else
        {
            rect = UiFactory.Rect("Tap Prompt", root.Transform, new Vector2(0.5f, 0f), new Vector2(70f, 128f), new Vector2(96f, 96f), new Vector2(0.51f, 1f));
        }
        rect.Rotation = 180f;
        UiFactory.Image(rect, Color.White, 0f, "hand", catchesPointer: false);
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>A ring that shows where the pointer presses; only in the authoring mode, for recordings.</summary>
    private static void TapIndicator(RectTransform root)
    {
        var rect = UiFactory.Rect("Tap Indicator", root.Transform, Vector2.Zero, Vector2.Zero, new Vector2(64f, 64f));
        UiFactory.Image(rect, Color.White.WithAlpha(0.85f), 0f, "ring", catchesPointer: false);
        var animator = rect.SceneObject.AddComponent<Animator>();
        animator.Controller = TapIndicatorController();
        // On the marker itself: off a player's device it switches the marker off, and nothing else.
        var handler = rect.SceneObject.AddComponent<TapIndicatorHandler>();
        handler._tapIndicator = animator;
        handler._showTapIndicator = true;
    }

    private static AnimatorController TapIndicatorController()
    {
        var c = new AnimatorController("Tap Indicator");
        c.AddBool(TapIndicatorHandler.TouchingParameter);
        var idle = c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true, pose: static (p, _) => p.Root.LocalScale = Vector3.Zero));
        var touching = c.AddState("Touching", new AnimationClip("Touching", 0.6f, loop: true,
            pose: static (p, t) => p.Root.LocalScale = new Vector3(1f + 0.08f * MathF.Sin(t * MathF.Tau))));
        idle.AddTransition(touching).WhenBool(TapIndicatorHandler.TouchingParameter, true);
        touching.AddTransition(idle).WhenBool(TapIndicatorHandler.TouchingParameter, false);
        return c;
    }
}

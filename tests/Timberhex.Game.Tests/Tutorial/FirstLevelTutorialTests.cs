/*
 * Plays the first island's tutorial with taps and drags on the screen and checks which message,
 * tap prompt or dragging hand is up after each action. StartPlaying has to come first in a played
 * test, since it waits for loading and taps the start screen away; TapHire and Drag then act as
 * the player would. Two tests cover the steps before and after saved step index 4, one checks that
 * the tutorial's graphics let the pointer through, and one lets the bot play from start to end.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Autoplay;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tuning;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Tutorial;

/// <summary>The authored tutorial of the first island, played through the screen with one finger.</summary>
public sealed class FirstLevelTutorialTests
{
    /// <summary>
    /// Read from the shipped data, so rewording a hint there does not break the tests.
    /// </summary>
    private static readonly TutorialTexts Texts = GameData.LoadShipped().Tutorial;

    private static TutorialHint Hint(TestGame game) => game.Scene.FindFirst<TutorialHint>()!;
    private static TutorialHandler Handler(TestGame game) => game.Scene.FindFirst<TutorialHandler>()!;
    private static SceneObject Prompt(TestGame game) => game.Scene.FindFirst<TapPromptHandler>()!.TapPromptUI!;
    /// <summary>
    /// The merge hand has no named end point and is found with an empty string.
    /// </summary>
    private static DragTutorial HandTo(TestGame game, string endPointName) =>
        game.Scene.FindAll<DragTutorial>().Single(d => d.EndPointName == endPointName);

    // The texts are written for a finger; the scripted pointer is a mouse, so the hints say "Click".
    private static string? Shown(TestGame game) => Hint(game).IsShown ? Hint(game).Message : null;
    /// <summary>
    /// Gives a text as the hint shows it for this pointer. Texts that do not speak of tapping come
    /// out unchanged, so some checks compare them directly.
    /// </summary>
    private static string Said(string text) => PointerWords.For(text, null);

    private static void TapHire(TestGame game)
    {
        var button = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        // A tap on a button that cannot be clicked would do nothing, and the test would only fail
        // later and less clearly.
        Assert.True(button.CanClick);
        game.Tap(button.RectTransform!.ScreenRect.Center);
    }

    private static Vector2 Screen(TestGame game, Vector3 world)
    {
        var p = game.Scene.MainCamera()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the lumberjack's tile, moves to the target tile and lets go there.</summary>
    private static void Drag(TestGame game, LumberjackController unit, Vector3 target)
    {
        // Counted beforehand, so that the helper can be used more than once in a game.
        var dropped = game.Count(GameEvents.UnitDropped);
        game.Pointer.Press(Screen(game, Tile.GetTile(unit)!.Transform.Position));
        game.Clock.Frame();
        for (var i = 1; i <= 20; i++)
        {
            // The start is projected again at each step because the lumberjack moves along while
            // it is held. At i = 20 the pointer is exactly on the target.
            game.Pointer.Move(Vector2.Lerp(Screen(game, unit.Rigidbody.Transform.Position), Screen(game, target), i / 20f));
            game.Clock.Frame();
        }
        game.Pointer.Release(Screen(game, target));
        game.Clock.Frame();
        Assert.Equal(dropped + 1, game.Count(GameEvents.UnitDropped));
    }

    private static void StartPlaying(TestGame game)
    {
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        Assert.True(game.World.Screens.IsStartShown);
        game.Tap(new Vector2(270f, 480f));
        // Expects the first PlayLevel event of the game, so this can be called only once per game.
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
    }

    [Fact]
    public void A_new_player_is_shown_how_to_hire_and_how_to_bring_the_lumberjack_to_the_shop_and_back_to_the_trees()
    {
        using var game = new TestGame();
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        // Nothing over the start screen.
        Assert.Null(Shown(game));
        Assert.False(Prompt(game).ActiveSelf);

        StartPlaying(game);
        Assert.Equal(Said(Texts.Hire), Shown(game));
        Assert.True(Prompt(game).ActiveSelf);

        TapHire(game);
        var unit = Assert.Single(game.Scene.FindAll<LumberjackController>());
        Assert.False(Prompt(game).ActiveSelf);
        Assert.Equal(Texts.Chop, Shown(game));
        // The chop hint goes away after its reading time, without any action by the player.
        game.Clock.Run(TutorialAuthoring.ReadSeconds + 0.1);
        Assert.Null(Shown(game));
        Assert.Equal(1, game.Count(GameEvents.TutorialStepCompleted));

        // Full: the hint and the hand point to the shop.
        game.RunUntil(GameEvents.CapacityReached, 90);
        Assert.Equal(Texts.Sell, Shown(game));
        var toShop = HandTo(game, TutorialAuthoring.ShopName);
        // Gives the hand the time to get past its switch-on delay.
        game.Clock.Run(1);
        Assert.True(toShop.Hand!.ActiveSelf);
        var shop = game.Scene.FindFirst<ShopHandler>()!;
        // Takes the nearest free tile, on which the lumberjack can be put down.
        var besideShop = game.World.HexGridSpawner.GetClosestUnoccupiedTileToPosition(shop.Transform.Position)!;
        Drag(game, unit, besideShop.Transform.Position);
        game.RunUntil(GameEvents.CurrencyEarned);
        Assert.Null(Shown(game));
        Assert.False(toShop.Hand.ActiveSelf);

        // Sold out: back to the trees, the hand showing the way once the lumberjack stands idle.
        game.RunUntil(GameEvents.SoldAllLogs, 30);
        Assert.Equal(Texts.Drag, Shown(game));
        var toTrees = HandTo(game, TutorialAuthoring.DragTargetName);
        Assert.True(game.Clock.RunUntil(() => toTrees.Hand!.ActiveSelf, 2));
        var forest = game.World.HexGridSpawner.GetClosestUnoccupiedTileToPosition(TutorialAuthoring.DragTargetPosition)!;
        Drag(game, unit, forest.Transform.Position);
        Assert.Null(Shown(game));
        Assert.False(toTrees.Hand!.ActiveSelf);
        Assert.True(game.World.TutorialEnabled.Value);
        // Index 4 is also where the next test's save begins, so the two tests join without a gap.
        Assert.Equal(4, Handler(game).CurrentTutorialStepIndex);
        Assert.Empty(game.Scene.Errors);
    }

    [Fact]
    public void When_a_second_lumberjack_is_affordable_the_prompt_points_at_hire_and_the_two_are_then_merged()
    {
        // The doubled braces are literal ones: the save is a JSON object holding nothing but the
        // step index.
        using var folder = new TempSaveFolder($"{{\"{SaveFormat.TutorialStepIndex.Name}\": 4}}");
        using var game = new TestGame(new() { SaveFolder = folder.Path });
        StartPlaying(game);
        // Waiting for the money: the first hire shows nothing.
        TapHire(game);
        game.Clock.Run(2);
        Assert.Null(Shown(game));
        Assert.False(Prompt(game).ActiveSelf);

        // The shop credits enough for a second one.
        game.World.TotalMoney.Value = 100;
        game.Send(GameEvents.CurrencyEarnedEnd);
        Assert.Equal(1, game.Count(MergeTutorialTrigger.CanAffordSecondLumberjack));
        Assert.Equal(Said(Texts.HireAgain), Shown(game));
        var prompt = Prompt(game);
        Assert.True(prompt.ActiveSelf);
        game.Clock.Run(0.3);
        Assert.True(prompt.Transform.LocalScale.X < 0.99f, "the prompt presses on the button");

        TapHire(game);
        Assert.False(prompt.ActiveSelf);
        Assert.Equal(Texts.Merge, Shown(game));
        var crew = game.Scene.FindAll<LumberjackController>();
        Assert.Equal(2, crew.Count);

        game.Clock.Run(1);
        // Dropping one lumberjack on the other's tile is what merges them.
        Drag(game, crew[1], Tile.GetTile(crew[0])!.Transform.Position);
        Assert.Equal(1, game.Count(GameEvents.LumberjacksMerged));
        Assert.Equal(Texts.Done, Shown(game));
        Assert.False(HandTo(game, "").Hand!.ActiveSelf);

        game.Clock.Run(TutorialAuthoring.ReadSeconds + 0.1);
        Assert.Null(Shown(game));
        Assert.Null(Handler(game).CurrentLevelTutorial);
        Assert.False(game.World.TutorialEnabled.Value);
        Assert.Empty(game.Scene.Errors);
    }

    [Fact]
    public void Nothing_of_the_tutorial_takes_the_pointer()
    {
        using var game = new TestGame(new() { Screens = false });
        var root = game.World.Canvas.Find("Tutorial")!;
        // Hidden objects are included because most hints are off at this point and would otherwise
        // go unchecked.
        var graphics = root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        graphics.AddRange(Prompt(game).GetComponentsInChildren<Graphic>(includeInactive: true));
        // Assert.All passes on an empty list, so a minimum count makes sure there was something to
        // check.
        Assert.True(graphics.Count >= 5);
        Assert.All(graphics, g => Assert.False(g.RaycastTarget, $"{g} takes the pointer"));
    }

    [Fact]
    public void The_bot_plays_through_the_whole_tutorial_and_the_hints_come_in_their_order()
    {
        using var game = new TestGame();
        new SceneObject(game.Scene, "Bot").AddComponent<AutoPlayer>();
        var order = new[]
        {
            Texts.Hire, Texts.Chop, Texts.Sell, Texts.Drag,
            Texts.HireAgain, Texts.Merge, Texts.Done,
        }.Select(Said).ToArray();
        var seen = new List<string>();
        var handler = Handler(game);
        Assert.True(game.Clock.RunUntil(() =>
        {
            // Adds a text only when it differs from the last one seen, so a hint that stays up for
            // many frames is listed once.
            if (Shown(game) is { } text && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
            // No tutorial may be current before the first hint either, so the end counts only
            // after one was seen.
            return seen.Count > 0 && handler.CurrentLevelTutorial is null;
        }, 240), $"the tutorial did not end; hints seen: {string.Join(" | ", seen)}");

        // A hint the bot was too quick for may be skipped; none comes out of its turn.
        var positions = seen.Select(s => Array.IndexOf(order, s)).ToList();
        Assert.DoesNotContain(-1, positions);
        // Positions such as 0, 2, 3, 6 pass with hints skipped; 0, 3, 2 would fail.
        Assert.Equal(positions.OrderBy(p => p), positions);
        Assert.Equal(Said(Texts.Hire), seen[0]);
        Assert.Equal(Said(Texts.Done), seen[^1]);
        Assert.False(game.World.TutorialEnabled.Value);
        Assert.Empty(game.Scene.Errors);
    }
}

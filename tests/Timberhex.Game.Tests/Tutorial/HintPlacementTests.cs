/*
 * Checks that the tutorial's message panel stays on the screen and covers nothing the player
 * needs, in windows from tall to wide. The tests bring the game to the moments at which a hint is
 * up, and AssertClear then compares the panel's rectangle with the shop, the lumberjacks and the
 * HUD. Footprint turns 3D objects into screen rectangles so that they can be compared with UI
 * ones.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Tutorial;

/// <summary>The tutorial's message panel, on the first island, in windows of every shape.</summary>
public sealed class HintPlacementTests
{
    /// <summary>What is drawn of the object, as a rectangle on the screen.</summary>
    private static UiRect Footprint(TestGame game, SceneObject o)
    {
        var camera = game.Scene.MainCamera()!;
        var points = new List<Vector2>();
        // Projects the eight corners of the bounds of what is drawn and takes the smallest
        // rectangle around them. It can be larger than the visible shape, which makes the check
        // stricter.
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>().Where(r => r.ShouldDraw))
        {
            var b = r.WorldBounds;
            foreach (var x in new[] { b.Min.X, b.Max.X })
                foreach (var y in new[] { b.Min.Y, b.Max.Y })
                    foreach (var z in new[] { b.Min.Z, b.Max.Z })
                    {
                        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
                        points.Add(new Vector2(p.X, p.Y));
                    }
        }
        // With no points, Aggregate would throw without saying that nothing of the object is
        // drawn.
        Assert.NotEmpty(points);
        return UiRect.FromMinMax(points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 10 and
    /// 10 to 20 are clear of each other.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void AssertClear(TestGame game, int width, int height, string moment)
    {
        var hint = game.Scene.FindFirst<TutorialHint>()!;
        // Must be shown first: the place of a hidden panel would prove nothing.
        Assert.True(hint.IsShown, moment);
        var box = hint._panel!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(box.X >= 0 && box.Y >= 0 && box.XMax <= width && box.YMax <= height, $"{moment}: the hint {box} leaves the {width}x{height} screen");
        var shop = Footprint(game, game.Scene.FindFirst<ShopHandler>()!.SceneObject);
        Assert.False(Overlaps(box, shop), $"{moment}: the hint {box} covers the shop {shop}");
        foreach (var unit in game.Scene.FindAll<LumberjackController>())
        {
            var body = Footprint(game, unit.SceneObject);
            Assert.False(Overlaps(box, body), $"{moment}: the hint {box} covers the lumberjack {body}");
        }
        foreach (var hud in game.Scene.FindAll<RectTransform>().Where(r => r.SceneObject.Name is "Money" or "Level" or "Progress" or "Hire" or "Sound Toggle" or "Pause Button"))
            Assert.False(Overlaps(box, hud.ScreenRect), $"{moment}: the hint {box} covers the HUD's {hud.SceneObject.Name} {hud.ScreenRect}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]   // wide and short: the shop stands right under the HUD
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void The_hint_covers_neither_the_shop_nor_the_lumberjack_nor_the_hud(int width, int height)
    {
        using var game = new TestGame(new() { Screen = new FixedScreen(width, height) });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        // The tap that starts play goes to the middle of whatever window the case uses.
        game.Tap(new Vector2(width / 2f, height / 2f));
        AssertClear(game, width, height, "hire");

        var hire = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        game.Tap(hire.RectTransform!.ScreenRect.Center);
        // Short enough that the chop hint is still up, since it goes away after its reading time.
        game.Clock.Run(0.5);
        AssertClear(game, width, height, "chop");

        game.RunUntil(GameEvents.CapacityReached, 90);
        game.Clock.Run(1);
        AssertClear(game, width, height, "sell");
        Assert.Empty(game.Scene.Errors);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_hint_to_hire_again_leaves_the_hand_on_the_hire_button_in_sight(int width, int height)
    {
        // Starting at step index 4 skips the first hints, so the next one to appear is the one to
        // hire again.
        using var folder = new TempSaveFolder($"{{\"{SaveFormat.TutorialStepIndex.Name}\": 4}}");
        using var game = new TestGame(new() { SaveFolder = folder.Path, Screen = new FixedScreen(width, height) });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        game.Tap(new Vector2(width / 2f, height / 2f));
        var hire = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        game.Tap(hire.RectTransform!.ScreenRect.Center);
        game.Clock.Run(2);
        game.World.TotalMoney.Value = 100;
        game.Send(GameEvents.CurrencyEarnedEnd);
        // Lets the hint and the prompt take their places before they are measured.
        game.Clock.Frames(2);

        var prompt = game.Scene.FindFirst<TapPromptHandler>()!.TapPromptUI!;
        Assert.True(prompt.ActiveSelf);
        AssertClear(game, width, height, "hire again");
        var box = game.Scene.FindFirst<TutorialHint>()!._panel!.GetComponent<RectTransform>()!.ScreenRect;
        var hand = prompt.GetComponent<RectTransform>()!.ScreenRect;
        // The hand is not among the HUD names in AssertClear, so it gets a check of its own.
        Assert.False(Overlaps(box, hand), $"the hint {box} covers the hand {hand} on the hire button");
    }
}

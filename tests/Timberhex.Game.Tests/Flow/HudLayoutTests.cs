/*
 * Runs a full game in a test window and checks the heads-up display: where its parts lie at
 * several window sizes, how its pills are drawn, and how the money digits move. Each test first
 * runs to the end of loading plus one frame, and only then reads the scene. Elements are looked up
 * by scene object name or component type, so renaming one breaks the lookup, and the layout test
 * compares their screen rectangles in pixels.
 */
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Services;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Flow;

public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(540, 1400)]   // very tall
    [InlineData(1280, 720)]   // landscape
    [InlineData(1920, 1080)]
    public void The_hud_fits_every_window_shape_with_a_hire_button_of_at_most_a_tenth_of_its_height(int width, int height)
    {
        using var game = new TestGame(new() { Screen = new FixedScreen(width, height) });
        game.RunUntil("LoadingComplete");
        game.Clock.Frame();

        // The button has no lookup of its own here: it is taken as the parent of the object that
        // carries the UpgradeView.
        var hire = game.Scene.FindFirst<UpgradeView>()!.SceneObject.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Half a pixel is allowed for rounding, so a 720 px window accepts up to 72.5 px and a
        // 1920 px one up to 192.5 px.
        Assert.True(hire.Height <= height / 10f + 0.5f, $"hire button {hire.Height} px high in a {height} px window");
        var money = Rect(game, "Money");
        var bar = Rect(game, "Progress");
        foreach (var r in new[] { hire, money, bar })
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r} outside {width}x{height}");
        }
        Assert.False(Overlaps(money, bar), $"money {money} and progress {bar} overlap");
        // The tutorial's hint box keeps clear of the buttons down the right edge.
        var hint = game.Scene.FindAll<RectTransform>(includeInactive: true).Single(r => r.SceneObject.Name == "Tutorial Hint").ScreenRect;
        foreach (var button in game.Scene.FindAll<RectTransform>().Where(r => r.SceneObject.Name is "Sound Toggle" or "Pause Button"))
            Assert.False(Overlaps(button.ScreenRect, hint), $"{button.SceneObject.Name} {button.ScreenRect} and the hint box {hint} overlap");
        // The sound toggle shares the top edge.
        foreach (var toggle in game.Scene.FindAll<RectTransform>().Where(r => r.SceneObject.Name == "Sound Toggle"))
        {
            Assert.False(Overlaps(toggle.ScreenRect, bar), $"sound toggle {toggle.ScreenRect} and progress {bar} overlap");
            Assert.False(Overlaps(toggle.ScreenRect, Rect(game, "Level")), "sound toggle and level title overlap");
        }
    }

    [Fact]
    public void The_hud_pills_are_opaque_and_outlined()
    {
        using var game = new TestGame();
        game.RunUntil("LoadingComplete");
        game.Clock.Frame();
        foreach (var name in new[] { "Money", "Progress", "Price" })
        {
            var image = game.Scene.FindAll<Image>().Single(i => i.SceneObject.Name == name);
            Assert.Equal(1f, image.Color.A);
            Assert.True(image.OutlineWidth > 0f && image.OutlineColor.A > 0.99f, name);
        }
        Assert.Equal("12 trees left", game.Scene.FindAll<Text>().Single(t => t.SceneObject.Name == "Trees Left").Value);
    }

    [Fact]
    public void Every_credit_punches_the_money_digits_and_spending_does_not()
    {
        using var game = new TestGame();
        game.RunUntil("LoadingComplete");
        game.Clock.Frame();
        var digits = game.World.Screens._moneyText!.Transform;
        var money = game.World.TotalMoney;

        // The set-up takes a coin away first, because a fall in money must leave the digits at
        // scale 1.
        money.Value -= 1;
        game.Clock.Frames(3);
        Assert.Equal(1f, digits.LocalScale.X, 3);

        // Credits come three frames apart, so the second and third arrive soon after an earlier
        // punch and must still show one of their own.
        for (var credit = 0; credit < 3; credit++)
        {
            money.Value += 4;
            game.Clock.Frames(3);
            Assert.True(digits.LocalScale.X > 1.03f, $"credit {credit}: the digits did not punch ({digits.LocalScale.X})");
        }
        // Half a second without credits is enough for the digits to settle back to scale 1.
        game.Clock.Run(0.5);
        Assert.Equal(1f, digits.LocalScale.X, 3);
    }

    /// <summary>
    /// Single makes a missing name, or one used twice, fail the test instead of measuring the wrong
    /// element.
    /// </summary>
    private static UiRect Rect(TestGame game, string name) =>
        game.Scene.FindAll<RectTransform>().Single(r => r.SceneObject.Name == name).ScreenRect;

    /// <summary>
    /// Strict comparisons let rectangles touch: one from x 0 with width 10 and one from x 10 do not
    /// overlap, since 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}

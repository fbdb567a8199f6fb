/*
 * Opens the options panel from a paused level and works it with key presses, checking the effect
 * of each setting on the canvas, class colours, camera, confetti and key bindings. OptionsOpen
 * brings a game to the open panel with the focus on Back, and PressButton then tabs to a button
 * and presses it with Space. The focus stays on the pressed button, so a further Space in a test
 * presses the same one again. Escape leaves one layer at a time: first a pending key capture, then
 * the options, then the pause. The last test needs no game and loads KeyBindings straight from
 * text.
 */
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Flow;

/// <summary>The options opened from the pause, walked and pressed with the keys, and what each one changes.</summary>
public sealed class OptionsPanelTests
{
    private static OptionsPanel Options(TestGame game) => game.Scene.FindFirst<OptionsPanel>()!;

    private static UiFocus Focus(TestGame game) => game.Scene.FindFirst<UiFocus>()!;

    /// <summary>Playing an island, paused, with the options open through the pause's Options button.</summary>
    private static TestGame OptionsOpen()
    {
        var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);
        // Space presses the start panel's focused button and so begins play; Escape can then pause
        // it.
        game.Press(Key.Space);
        game.Press(Key.Escape);
        // The ring starts on another button, so the loop below tabs on until it reaches Options,
        // which must therefore stay within reach of Tab.
        var focus = Focus(game);
        while (!ReferenceEquals(focus.Focused, game.World.Pause.OptionsButton)) game.Press(Key.Tab);
        game.Press(Key.Enter);
        Assert.True(Options(game).IsShown);
        Assert.Same(Options(game).BackButton, focus.Focused);
        return game;
    }

    /// <summary>
    /// Tabs until the wanted button has the focus, then presses it with Space. The limit of 40 tabs
    /// turns an unreachable or null button into a failed assert that lists the buttons in reach,
    /// instead of an endless loop.
    /// </summary>
    private static void PressButton(TestGame game, Button? button)
    {
        var focus = Focus(game);
        for (var i = 0; i < 40 && !ReferenceEquals(focus.Focused, button); i++) game.Press(Key.Tab);
        Assert.True(ReferenceEquals(button, focus.Focused), $"focus on {focus.Focused} of {string.Join(",", focus.Buttons)} in {focus.Scope?.SceneObject.Name}");
        game.Press(Key.Space);
    }

    [Fact]
    public void The_interface_grows_and_shrinks_in_steps_within_75_to_200_percent_and_every_card_still_fits_the_screen()
    {
        using var game = OptionsOpen();
        var canvas = game.World.Canvas.SceneObject.GetComponent<Canvas>()!;
        // Taken at 100 percent, as the base for the factors compared below.
        var normal = canvas.ScaleFactor;
        var options = Options(game);
        PressButton(game, options.BiggerButton);
        PressButton(game, options.BiggerButton);
        // Each press adds 25 points, so two presses go from 100 to 150.
        Assert.Equal(150, game.Scene.Services.Access.InterfaceScalePercent);
        Assert.Equal(normal * 1.5f, canvas.ScaleFactor, 3);
        // The first two presses reach 175 and 200; the other two come after the upper limit is met
        // and must change nothing.
        for (var i = 0; i < 4; i++) game.Press(Key.Space);
        // Held at the end, and the key pressed again there presses nothing else.
        Assert.True(options.IsShown);
        Assert.Equal(200, game.Scene.Services.Access.InterfaceScalePercent);
        Assert.False(options.BiggerButton!.Interactable);
        // Gives the layout a frame to apply the new scale before the cards are measured.
        game.Clock.Frame();
        // The options card and the pause card under it are shrunk to the screen, not cut off by it.
        foreach (var panel in new[] { options._panel!, game.World.Pause._panel! })
        {
            // Looks among the panel's direct children for the one named "Card"; Single fails the
            // test if there is none or more than one.
            var card = Enumerable.Range(0, panel.Transform.ChildCount).Select(panel.Transform.GetChild)
                .Single(t => t.SceneObject.Name == "Card").SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(card.X >= 0 && card.Y >= 0 && card.XMax <= 540 && card.YMax <= 960, $"{panel.Name}'s card at {card}");
        }
        PressButton(game, options.SmallerButton);
        // The press above went from 200 to 175. Four of these six reach 75 by way of 150, 125 and
        // 100, and the last two test the lower limit.
        for (var i = 0; i < 6; i++) game.Press(Key.Space);
        Assert.Equal(75, game.Scene.Services.Access.InterfaceScalePercent);
        Assert.Equal(normal * 0.75f, canvas.ScaleFactor, 3);
    }

    [Fact]
    public void The_colour_blind_palette_recolours_classes_lumberjacks_and_the_drop_light_and_switching_it_off_brings_them_back()
    {
        using var game = OptionsOpen();
        var classes = game.Classes;
        // ToArray copies the colours now. A lazy query would read them again after the switch and
        // compare the new colours with themselves.
        var standard = classes.Select(c => c.characterColor).ToArray();
        PressButton(game, Options(game).PaletteButton);
        game.Clock.Frame();
        Assert.True(game.Scene.Services.Access.ColourBlindPalette);
        // The palette may hold more colours than there are classes, so only as many as are needed
        // are compared, in class order.
        Assert.Equal(AccessEffects.ColourBlindClasses.Take(classes.Count), classes.Select(c => c.characterColor));
        // No two classes may share a colour, or the palette would not tell them apart.
        Assert.Equal(classes.Count, classes.Select(c => c.characterColor).Distinct().Count());
        var tile = game.Tiles()[0];
        Assert.Equal(AccessEffects.ColourBlindHighlight, tile._highlightEffect!.OutlineColor);

        // The focus is still on the palette button, so Space switches it off again.
        game.Press(Key.Space);
        game.Clock.Frame();
        Assert.Equal(standard, classes.Select(c => c.characterColor));
        Assert.NotEqual(AccessEffects.ColourBlindHighlight, tile._highlightEffect.OutlineColor);
    }

    [Fact]
    public void Reduced_motion_cuts_the_camera_to_where_it_goes_and_throws_no_confetti()
    {
        using var game = OptionsOpen();
        var rig = game.Camera.SceneObject.GetComponent<FramingCamera>()!;
        // Damping has to be above zero beforehand, or the zero checked below would prove nothing.
        Assert.True(rig.Damping > 0f);
        PressButton(game, Options(game).MotionButton);
        game.Clock.Frame();
        Assert.Equal(0f, rig.Damping);
        // The first Escape closes the options and the second ends the pause, so the level is being
        // played when it completes.
        game.Press(Key.Escape);
        game.Press(Key.Escape);
        Assert.False(game.World.Pause.IsPaused);
        game.Send(GameEvents.LevelComplete);
        // Three frames leave a burst time to start, so finding none playing is not just a matter
        // of looking too early.
        game.Clock.Frames(3);
        Assert.False(game.Scene.FindFirst<ConfettiBurst>()!.IsPlaying);
    }

    [Fact]
    public void A_key_is_bound_by_pressing_its_button_then_the_key_a_clash_is_refused_with_a_message_and_reset_brings_the_keys_back()
    {
        using var game = OptionsOpen();
        var options = Options(game);
        var bindings = game.Scene.FindFirst<KeyboardShortcuts>()!.Bindings;
        PressButton(game, options.KeyButton(KeyAction.Hire));
        Assert.True(options.IsCapturing);
        game.Press(Key.B);
        Assert.False(options.IsCapturing);
        Assert.Equal(Key.B, bindings.Get(KeyAction.Hire, 0));
        // The new key takes the place of the old one in its slot, so H no longer belongs to an
        // action.
        Assert.Null(bindings.ActionOf(Key.H));

        // A key another action has: refused, said, nothing changed.
        game.Press(Key.Space);
        Assert.True(options.IsCapturing);
        // W already moves the cursor up, so it is refused for hiring and B stays.
        game.Press(Key.W);
        Assert.Equal(Key.B, bindings.Get(KeyAction.Hire, 0));
        Assert.Contains("already does cursor up", options.Message);
        // Esc while waiting keeps the key and leaves the panel open; P is bound like any other letter would be.
        game.Press(Key.Space);
        // During a capture Escape only ends the wait; the panel and the pause under it stay open.
        game.Press(Key.Escape);
        Assert.True(options.IsShown);
        Assert.True(game.World.Pause.IsPaused);
        Assert.Equal(Key.B, bindings.Get(KeyAction.Hire, 0));

        // Back in play: B hires, H does nothing.
        game.Press(Key.Escape);
        game.Press(Key.Escape);
        // Enough money for a hire, so that only the binding decides whether a key brings a
        // lumberjack.
        game.World.TotalMoney.Value = 1000;
        game.Clock.Frames(5);
        game.Press(Key.H);
        // Waits long enough for a hire to show, so the count of zero means H did nothing and not
        // that the hire was still under way.
        game.Clock.Frames(30);
        Assert.Equal(0, game.Count(GameEvents.LumberjackCreated));
        game.Press(Key.B);
        game.RunUntil(GameEvents.LumberjackCreated, 3);

        game.Press(Key.Escape);
        var focus = Focus(game);
        while (!ReferenceEquals(focus.Focused, game.World.Pause.OptionsButton)) game.Press(Key.Tab);
        game.Press(Key.Enter);
        PressButton(game, options.ResetKeysButton);
        Assert.Equal(Key.H, bindings.Get(KeyAction.Hire, 0));
    }

    [Fact]
    public void Kept_keys_from_the_settings_are_taken_and_what_is_wrong_in_them_is_left_out_with_the_rest_kept()
    {
        var bindings = new KeyBindings();
        var refused = new List<string>();
        bindings.Load("hire=B;cursorUp=Up,I;pause=Escape;liftOrDrop=Nope;jump=J;mute=B;nextLumberjack=9;cursorLeft=Left,A,K", refused);
        Assert.Equal(Key.B, bindings.Get(KeyAction.Hire, 0));
        Assert.Equal((Key?)Key.I, bindings.Get(KeyAction.CursorUp, 1));
        // Refused: a reserved key, a key that does not exist, an unknown action, a clash, a number, a third key.
        Assert.Equal(6, refused.Count);
        // An action left with nothing gets its own keys back where they are free.
        Assert.Equal(Key.P, bindings.Get(KeyAction.Pause, 0));
        Assert.Equal(Key.Space, bindings.Get(KeyAction.LiftOrDrop, 0));
        Assert.Equal(Key.M, bindings.Get(KeyAction.Mute, 0));
        Assert.Equal(Key.Tab, bindings.Get(KeyAction.NextLumberjack, 0));

        var again = new KeyBindings();
        // A new list is assigned within the call, so the assert below sees only this load's
        // refusals and not the six from before. Text written by ToText must load without a refusal
        // and come out the same.
        again.Load(bindings.ToText(), refused = new List<string>());
        Assert.Empty(refused);
        Assert.Equal(bindings.ToText(), again.ToText());
    }
}

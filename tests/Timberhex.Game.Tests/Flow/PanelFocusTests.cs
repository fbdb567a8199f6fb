/*
 * Walks the pause, upgrade, start and level-complete panels, and one built by the test, with key
 * presses, checking which button UiFocus holds, when its ring shows and what a press does. Loaded
 * gives a game waiting at its start panel, and each test opens its panels from there. The steps
 * within a test form one path: every press starts from the focus the previous one left, so adding,
 * removing or moving a button changes what the later presses reach. While a panel has the focus
 * the board's cursor takes no keys; once no panel is open, Focused is null and the board has them
 * again.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Input;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Flow;

/// <summary>The panels walked with the keys: a focus ring on their buttons, whichever panel it is.</summary>
public sealed class PanelFocusTests
{
    private static UiFocus Focus(TestGame game) => game.Scene.FindFirst<UiFocus>()!;

    private static TestGame Loaded()
    {
        var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        return game;
    }

    [Fact]
    public void The_pause_panel_is_walked_with_arrows_and_tab_from_resume_and_each_of_its_buttons_is_pressed_where_the_ring_is()
    {
        using var game = Loaded();
        game.Press(Key.Space);
        // Money for the upgrades, so their buttons can be pressed.
        game.World.TotalMoney.Value = 100_000;
        game.Press(Key.Escape);
        var pause = game.World.Pause;
        var focus = Focus(game);
        Assert.Same(pause.ResumeButton, focus.Focused);
        // The main button has the focus as soon as the panel opens, but the ring stays hidden
        // until a key moves it.
        Assert.False(focus.IsRingShown);

        game.Press(Key.Down);
        Assert.Same(pause.SoundButton, focus.Focused);
        Assert.True(focus.IsRingShown);
        var ring = focus.Ring!.ScreenRect;
        var button = pause.SoundButton!.RectTransform!.ScreenRect;
        // The ring must lie outside the button on all four sides; equal edges would fail.
        Assert.True(ring.X < button.X && ring.Y < button.Y && ring.XMax > button.XMax && ring.YMax > button.YMax, $"ring {ring} round {button}");

        game.Press(Key.Space);
        Assert.True(game.Sound.Muted);
        // Sound lies between Quieter and Louder in one row, so one step left reaches Quieter and
        // two steps right from there reach Louder.
        game.Press(Key.Left);
        Assert.Same(pause.QuieterButton, focus.Focused);
        var volume = game.Sound.Volume;
        game.Press(Key.Enter);
        Assert.True(game.Sound.Volume < volume);
        // D and S move the focus just as Right and Down do.
        game.Press(Key.D);
        game.Press(Key.D);
        Assert.Same(pause.LouderButton, focus.Focused);
        game.Press(Key.Space);
        // One step louder undoes one step quieter, with three decimals compared to allow for
        // rounding.
        Assert.Equal(volume, game.Sound.Volume, 3);
        // The sound was muted above and its button was not pressed again, so using the volume
        // buttons has lifted the mute.
        Assert.False(game.Sound.Muted);
        game.Press(Key.Down);
        Assert.Same(pause.FullscreenButton, focus.Focused);
        game.Press(Key.Space);
        Assert.True(game.Window.IsFullscreen);
        game.Press(Key.S);
        Assert.Same(pause.QuitButton, focus.Focused);
        game.Press(Key.S);
        Assert.Same(pause.UpgradesButton, focus.Focused);
        game.Press(Key.S);
        Assert.Same(pause.OptionsButton, focus.Focused);
        // Off the bottom edge: it stays.
        game.Press(Key.Down);
        Assert.Same(pause.OptionsButton, focus.Focused);
        // Beside it, the bug report.
        var bugReport = game.Scene.FindFirst<Timberhex.Game.Flow.BugReportButton>(includeInactive: true)!.Button;
        game.Press(Key.D);
        Assert.Same(bugReport, focus.Focused);
        // Tab goes round every button in order, Shift+Tab back.
        game.Press(Key.Tab);
        // The bug report is last in the order, so Tab wraps round to Resume, and Shift+Tab wraps
        // back the other way.
        Assert.Same(pause.ResumeButton, focus.Focused);
        game.Keyboard.Hold(Key.Shift);
        game.Press(Key.Tab);
        Assert.Same(bugReport, focus.Focused);
        // Shift is still held, so these two steps go backwards from the bug report over Options to
        // Upgrades.
        game.Press(Key.Tab);
        game.Press(Key.Tab);
        game.Keyboard.LetGo(Key.Shift);
        Assert.Same(pause.UpgradesButton, focus.Focused);
        // Resume, Sound, Quieter, Louder, Fullscreen, Quit, Upgrades, Options and the bug report.
        Assert.Equal(9, focus.Buttons.Count);

        // The upgrade screen over it is walked too, from its Back, and Back returns to the pause's Resume.
        game.Press(Key.Space);
        var upgrades = game.World.UpgradeScreen;
        Assert.True(upgrades.IsShown);
        Assert.Same(upgrades.BackButton, focus.Focused);
        game.Press(Key.Up);
        Assert.NotSame(upgrades.BackButton, focus.Focused);
        game.Press(Key.Tab);
        while (!ReferenceEquals(focus.Focused, upgrades.BackButton)) game.Press(Key.Tab);
        game.Press(Key.Space);
        Assert.False(upgrades.IsShown);
        // Closing the upgrades puts the focus on the pause's main button, not on Upgrades where it
        // was before, so the walk to Quit starts at the top.
        Assert.Same(pause.ResumeButton, focus.Focused);
        while (!ReferenceEquals(focus.Focused, pause.QuitButton)) game.Press(Key.Down);
        game.Press(Key.Space);
        Assert.True(game.Window.QuitRequested);

        // The pointer hides the ring; it shows again with the next key.
        game.Tap(new Vector2(5f, 5f));
        // A tap near the corner hides the ring, and the pause stays open under it.
        Assert.False(focus.IsRingShown);
        game.Press(Key.Up);
        Assert.True(focus.IsRingShown);
        game.Press(Key.Tab);
        game.Press(Key.Up);
        game.Press(Key.Up);
        game.Press(Key.Up);
        Assert.Same(pause.ResumeButton, focus.Focused);
        game.Press(Key.Space);
        Assert.False(pause.IsPaused);
        // With the pause closed no panel is left to hold a focus.
        Assert.Null(focus.Focused);
    }

    [Fact]
    public void Start_and_level_complete_start_focused_on_their_main_button_and_the_board_takes_no_keys_behind_them()
    {
        using var game = Loaded();
        var focus = Focus(game);
        Assert.Same(game.World.Screens.StartButton, focus.Focused);
        game.Press(Key.Right);
        // Right would bring up the board's cursor if the key got through the start panel.
        Assert.False(game.Cursor().IsShown);
        game.Press(Key.Enter);
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
        Assert.Null(focus.Focused);

        game.Send(GameEvents.LevelComplete);
        game.Clock.Frame();
        Assert.Same(game.World.Screens.NextButton, focus.Focused);
        game.Press(Key.Up);
        Assert.NotSame(game.World.Screens.NextButton, focus.Focused);
        game.Press(Key.Tab);
        Assert.Same(game.World.Screens.NextButton, focus.Focused);
        game.Press(Key.Space);
        // The first load came at start-up; pressing Next asks for the second.
        Assert.Equal(2, game.Count(GameEvents.LoadLevel));
    }

    [Fact]
    public void A_panel_added_later_is_walked_too_from_the_main_button_it_names_and_an_unavailable_button_is_passed_over()
    {
        using var game = Loaded();
        game.Press(Key.Space);
        var canvas = UiFactory.OverlayCanvas(game.Scene, "Records Canvas", 30);
        var panel = UiFactory.Fill("Records", canvas.Transform);
        UiFactory.Image(panel, Platform.Rendering.Color.Black.WithAlpha(0.5f));
        var size = new Vector2(200, 80);
        // The buttons stand in one column with Back lowest, Locked in the middle and More on top,
        // so Up from Back has to cross Locked.
        var back = UiFactory.Button("Back", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -200), size, "BACK", UiFactory.Accent);
        var locked = UiFactory.Button("Locked", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), size, "LOCKED", UiFactory.Accent);
        var more = UiFactory.Button("More", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 200), size, "MORE", UiFactory.Accent);
        // A button that cannot be pressed must be skipped, so Up goes from Back straight to More.
        locked.Interactable = false;
        // The FocusScope makes this panel known to the focus, and MainButton names the button that
        // gets it first.
        panel.SceneObject.AddComponent<FocusScope>().MainButton = back;
        var pressed = new List<string>();
        back.Clicked.Add(() => pressed.Add("back"));
        more.Clicked.Add(() => pressed.Add("more"));
        // The focus finds the new panel as the frame runs, so it is read only afterwards.
        game.Clock.Frame();

        var focus = Focus(game);
        Assert.Same(back, focus.Focused);
        game.Press(Key.Up);
        Assert.Same(more, focus.Focused);
        game.Press(Key.Space);
        Assert.Equal(new[] { "more" }, pressed);
        // Behind the panel the board takes no key.
        Assert.False(game.Cursor().IsShown);
        // The Space that pressed More must not also lift a unit on the board.
        Assert.Equal(0, game.Count(GameEvents.UnitPickedUp));

        panel.SceneObject.SetActive(false);
        game.Clock.Frame();
        Assert.Null(focus.Focused);
        // The same key that moved the focus inside the panel now reaches the board and shows its
        // cursor.
        game.Press(Key.Up);
        Assert.True(game.Cursor().IsShown);
    }
}

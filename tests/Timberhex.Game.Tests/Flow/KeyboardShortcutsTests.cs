/*
 * Drives the game through a scripted keyboard and pointer and checks what each key does in each
 * state: start panel, play, pause and level complete. Every test opens on level override 3 and
 * reads the outcome from event counts, the screens' flags, or the recorded sound and window state.
 * Event counts run up over the whole game, so a test compares them with a known total or with a
 * count taken just before the press.
 */
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Input;

namespace Timberhex.Game.Tests.Flow;

/// <summary>The desktop's keys, pressed on the scripted keyboard the program's keyboard stands in for.</summary>
public sealed class KeyboardShortcutsTests
{
    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_enter_start_the_level_and_press_next_when_it_is_done(Key key)
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);
        Assert.True(game.World.Screens.IsStartShown);

        game.Press(key);
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
        Assert.False(game.World.Screens.IsStartShown);
        // Nothing to press while playing.
        game.Press(key);
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));

        // The completion event is sent by hand, so the complete panel comes up without a tree
        // being cut.
        game.Send(GameEvents.LevelComplete);
        game.Clock.Frame();
        Assert.True(game.World.Screens.IsCompleteShown);
        // The loading of the first level is already counted, hence the comparison with this figure
        // plus one.
        var loads = game.Count(GameEvents.LoadLevel);
        game.Press(key);
        Assert.Equal(loads + 1, game.Count(GameEvents.LoadLevel));
        game.RunUntil(GameEvents.LoadingComplete);
        // The next level after the overridden 3 is 4, which shows that the key moved on and did
        // not reload the same one.
        Assert.Equal(4, game.World.GameManager.CurrentLevelIndex);
    }

    [Fact]
    public void Space_during_the_pause_resumes_and_leaves_the_start_panel_under_it_alone()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Press(Key.Escape);

        game.Press(Key.Space);
        Assert.False(game.World.Pause.IsPaused);
        // The start panel was showing when Escape paused the game, so one Space could have reached
        // both; only the pause may take it.
        Assert.Equal(0, game.Count(GameEvents.PlayLevel));
        Assert.True(game.World.Screens.IsStartShown);
    }

    [Fact]
    public void H_hires_only_when_the_hire_button_would_take_a_click()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);
        // Before the level starts the button is covered.
        game.Press(Key.H);
        // A few frames pass before the count is read, so that a hire set going by the key would
        // have time to show up.
        game.Clock.Frames(10);
        Assert.Equal(0, game.Count(GameEvents.LumberjackCreated));

        game.Press(Key.Space);
        game.Clock.Frames(2);
        // P pauses, H is pressed during the pause, and the second P resumes; the 120 frames after
        // it would reveal a hire that had only been held back.
        game.Press(Key.P);
        game.Press(Key.H);
        game.Press(Key.P);
        game.Clock.Frames(120);
        Assert.Equal(0, game.Count(GameEvents.LumberjackCreated));

        // Read before the key goes down, so that the later fall can only be measured against the
        // full sum.
        var money = game.World.TotalMoney.Value;
        game.Press(Key.H);
        game.RunUntil(GameEvents.LumberjackCreated);
        Assert.Equal(1, game.World.HiringHandler.HiresCompleted);
        // The price is counted down off the money.
        Assert.True(game.Clock.RunUntil(() => game.World.TotalMoney.Value < money, 3));
    }

    [Fact]
    public void M_switches_the_sound_and_the_speaker_in_the_corner_shows_it_and_switches_it_on_a_click()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.Clock.Frames(5);
        var speaker = game.Scene.FindFirst<SoundToggle>()!;
        Assert.False(speaker.ShowsMuted);

        game.Press(Key.M);
        Assert.True(game.Sound.Muted);
        Assert.True(speaker.ShowsMuted);

        game.Pointer.Tap(speaker.Button!.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        Assert.False(game.Sound.Muted);
        Assert.False(speaker.ShowsMuted);
        // The click's own tick is heard: the sound was on again when it played.
        Assert.Contains(game.Sound.Played, p => p.Cue == SoundCues.Click);
    }

    [Fact]
    public void F11_and_alt_enter_toggle_fullscreen_and_alt_enter_presses_no_button()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);

        game.Press(Key.F11);
        Assert.True(game.Window.IsFullscreen);
        game.Press(Key.F11);
        Assert.False(game.Window.IsFullscreen);

        // Hold keeps Alt down across the following Enter press, until LetGo releases it.
        game.Keyboard.Hold(Key.Alt);
        game.Press(Key.Enter);
        Assert.True(game.Window.IsFullscreen);
        Assert.Equal(0, game.Count(GameEvents.PlayLevel));
        game.Keyboard.LetGo(Key.Alt);
        game.Clock.Frame();

        game.Press(Key.Enter);
        Assert.True(game.Window.IsFullscreen);
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
        // The three are F11 on, F11 off and Alt with Enter; the plain Enter after Alt was let go
        // started the level and added none.
        Assert.Equal(3, game.Window.Toggles);
    }

    [Fact]
    public void Alt_let_go_in_the_frame_enter_goes_down_still_makes_alt_enter()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);

        game.Keyboard.Hold(Key.Alt);
        game.Clock.Frame();
        // No frame runs between this release and the Enter press, so both land in the same frame,
        // and Alt must still count because it was down in the frame before.
        game.Keyboard.LetGo(Key.Alt);
        game.Press(Key.Enter);

        Assert.True(game.Window.IsFullscreen);
        Assert.Equal(0, game.Count(GameEvents.PlayLevel));
    }
}

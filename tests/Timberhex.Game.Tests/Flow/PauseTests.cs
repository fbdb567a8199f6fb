/*
 * Drives a whole game headlessly, frame by frame, and checks what the pause holds back, what it
 * still lets through and how its panel behaves. Each test builds and disposes its own TestGame, so
 * no state passes between them. Input goes in as key presses, pointer taps or window messages;
 * clock frames then let the game react, and the results are read from GamePause, from event counts
 * and from the save file. Counts run from the start of a game, so a test that cares about a change
 * takes its baseline first. Taps aim at the centre of a button's screen rectangle, and therefore
 * also depend on which panel lies on top.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Timberhex.Game.Autoplay;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.Saving;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Flow;

/// <summary>The pause, driven through the keyboard as a player would: time stops, nothing plays on, the game saves.</summary>
public sealed class PauseTests
{
    /// <summary>A generated island (no tutorial), started with Space, one lumberjack hired with H and chopping.</summary>
    private static TestGame Chopping(bool useTempFolder = false)
    {
        // The order matters: Space is pressed once loading is over, H once the level runs, and the
        // last wait ends at the first tree part struck off. A caller therefore starts with a
        // strike count above zero and a lumberjack at work, and it owns the returned game and must
        // dispose it.
        var game = new TestGame(new() { LevelOverride = 3, TempSaveFolder = useTempFolder });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Press(Key.Space);
        Assert.True(game.Count(GameEvents.PlayLevel) == 1, "Space did not start the level");
        game.Clock.Frames(2);
        game.Press(Key.H);
        game.RunUntil(GameEvents.LumberjackCreated);
        game.RunUntil(GameEvents.TreePartDetatched);
        return game;
    }

    private static GamePause Pause(TestGame game) => game.World.Pause;

    /// <summary>
    /// Proves the stop by comparing figures before and after a wait of eight seconds, then proves
    /// the resume by seeing time and strikes move again. Without the second half, a game that had
    /// died on Escape would pass.
    /// </summary>
    [Fact]
    public void Escape_stops_game_time_no_lumberjack_swings_and_the_shop_credits_nothing_until_escape_again()
    {
        using var game = Chopping();
        game.Clock.Run(3);
        var time = game.Scene.Time;

        game.Press(Key.Escape);
        Assert.True(Pause(game).IsPaused);
        Assert.True(Pause(game).IsPanelShown);
        // Read after the Escape, so whatever the key press itself lets run is already in the
        // baseline. Exact equality is fair below even for the float time, because a clock that
        // stands still adds nothing to it.
        var (gameTime, steps, strikes, money, earned) =
            (time.Time, time.FixedStepCount, game.Count(GameEvents.TreePartDetatched), game.World.TotalMoney.Value, game.Count(GameEvents.CurrencyEarnedEnd));
        // ToList takes the positions now. A lazy query would be read only at the comparison, after
        // the wait, and would compare the later positions with themselves.
        var where = game.World.GameManager.Units.Select(u => u.Transform.Position).ToList();
        var realBefore = time.RealTime;
        game.Clock.Run(8);

        // Guards the equalities that follow: they would also hold if the test clock had not
        // advanced at all.
        Assert.True(time.RealTime - realBefore >= 8, "real time stood still too");
        Assert.Equal(gameTime, time.Time);
        Assert.Equal(steps, time.FixedStepCount);
        Assert.Equal(strikes, game.Count(GameEvents.TreePartDetatched));
        Assert.Equal(money, game.World.TotalMoney.Value);
        Assert.Equal(earned, game.Count(GameEvents.CurrencyEarnedEnd));
        Assert.Equal(where, game.World.GameManager.Units.Select(u => u.Transform.Position).ToList());

        game.Press(Key.Escape);
        Assert.False(Pause(game).IsPaused);
        Assert.False(Pause(game).IsPanelShown);
        game.Clock.Run(4);
        // Four seconds were run, and 3.9 leaves room for the rounding of frames. Game time goes on
        // from where it stopped, without the eight paused seconds being made up in the count.
        Assert.True(time.Time > gameTime + 3.9f);
        Assert.True(game.Count(GameEvents.TreePartDetatched) > strikes, "the lumberjack did not swing again after the resume");
    }

    /// <summary>
    /// Catches a credit between its purchase and its payment: the pending amount has to survive the
    /// pause unpaid and then arrive, neither paid early nor lost.
    /// </summary>
    [Fact]
    public void The_shops_credit_due_when_the_game_pauses_waits_for_the_resume()
    {
        using var game = Chopping();
        var shop = game.Scene.FindFirst<Timberhex.Game.Shop.ShopHandler>()!;
        // A log bought: its credit is a delayed call on the clock of the fixed steps run since.
        shop.BuyLog(game.World.GameManager.Units.Single().SceneObject);
        // Two frames are short enough for the credit to be still outstanding; the check on the
        // pending amount makes sure of it, since a credit already paid would leave nothing to hold
        // back.
        game.Clock.Frames(2);
        Assert.True(shop.PendingAmount > 0);

        game.Press(Key.P);
        var money = game.World.TotalMoney.Value;
        game.Clock.Run(5);
        Assert.Equal(money, game.World.TotalMoney.Value);
        Assert.True(shop.PendingAmount > 0);

        game.Press(Key.P);
        // RunUntil gives up after five seconds and returns false, so a credit that was dropped
        // fails here instead of hanging the test.
        Assert.True(game.Clock.RunUntil(() => game.World.TotalMoney.Value > money, 5), "the credit never came after the resume");
    }

    [Fact]
    public void The_bot_does_nothing_while_the_game_is_paused()
    {
        using var game = new TestGame(new() { LevelOverride = 3, Bot = true });
        var bot = game.Scene.FindFirst<AutoPlayer>()!;
        // Both conditions are needed: the press shows that the bot acted, the unit that the game
        // answered. From then on a quiet bot means a paused one, not one that has yet to begin.
        Assert.True(game.Clock.RunUntil(() => bot.HirePresses >= 1 && game.World.GameManager.Units.Count >= 1, 30), "the bot never hired");

        game.Press(Key.Escape);
        var acts = (bot.Taps, bot.Drags);
        // The pointer is looked at after every frame because a press and its release may both be
        // over by the end of the loop. The bot's own counters alone would miss input that it sent
        // without counting.
        var pointerFrames = 0;
        for (var i = 0; i < 600; i++)
        {
            game.Clock.Frame();
            if (game.Pointer.WentDown || game.Pointer.Released) pointerFrames++;
        }
        Assert.Equal(acts, (bot.Taps, bot.Drags));
        Assert.Equal(0, pointerFrames);
        // Resume can be reached by pointer as well as by key, so a bot that kept tapping could
        // have ended the pause by itself.
        Assert.True(Pause(game).IsPaused, "the bot pressed its way out of the pause");

        game.Press(Key.Escape);
        Assert.True(game.Clock.RunUntil(() => bot.Taps + bot.Drags > acts.Taps + acts.Drags, 10), "the bot did not play on after the resume");
    }

    /// <summary>
    /// Shows that the pause does the writing: the periodic save is held off first, the board is
    /// changed until it differs from the file, and then one frame with Escape has to bring the two
    /// together.
    /// </summary>
    [Fact]
    public void The_pause_writes_the_save_at_once()
    {
        using var game = Chopping(useTempFolder: true);
        var store = game.Scene.SaveStore;
        // The level record is saved at most once so often; here, not again on its own.
        game.World.GameManager._minSaveInterval = 1e6f;
        var strikes = game.Count(GameEvents.TreePartDetatched);
        game.Clock.RunUntil(() => game.Count(GameEvents.TreePartDetatched) > strikes + 3, 20);
        game.Clock.Frames(2);
        // The precondition of the test. If the file already matched the forest, the equality after
        // the pause would say nothing.
        Assert.NotEqual(Health(game), SavedHealth(store));

        // The key is set and exactly one frame is run, so the save has to be in the file by the
        // end of the frame that pauses.
        game.Keyboard.Press(Key.Escape);
        game.Clock.Frame();

        Assert.Equal(Health(game), SavedHealth(store));
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// One number stands for the state of the forest: every strike lowers the sum, so a file with
    /// an older record gives a higher one.
    /// </summary>
    private static int Health(TestGame game) => game.World.TreeSpawner.Trees.Where(t => t.IsPresent()).Sum(t => t.Health);

    /// <summary>
    /// Reads the file itself and not the store, whose values may be newer than what has reached the
    /// disk.
    /// </summary>
    private static int SavedHealth(SaveStore store) =>
        JsonNode.Parse(File.ReadAllText(store.FilePath!))!["levelStateData"]!["trees"]!.AsArray().Sum(t => t!["health"]!.GetValue<int>());


    /// <summary>
    /// The two window messages arrive together here, and neither their return nor thirty frames of
    /// waiting ends the pause. Only the player's key does, and Space works for that as well as
    /// Escape or P.
    /// </summary>
    [Fact]
    public void Losing_the_windows_focus_pauses_and_coming_back_leaves_the_pause_to_the_player()
    {
        using var game = Chopping();
        game.Scene.SendApplicationPause(true);
        game.Scene.SendApplicationFocus(false);
        Assert.True(Pause(game).IsPaused);

        game.Scene.SendApplicationPause(false);
        game.Scene.SendApplicationFocus(true);
        game.Clock.Frames(30);
        Assert.True(Pause(game).IsPaused);

        game.Press(Key.Space);
        Assert.False(Pause(game).IsPaused);
    }

    /// <summary>
    /// The exception to the rule for a lost focus: with the bot playing, nobody would be there to
    /// resume.
    /// </summary>
    [Fact]
    public void A_bot_run_plays_on_when_the_window_loses_its_focus()
    {
        using var game = new TestGame(new() { LevelOverride = 3, Bot = true });
        game.Clock.Frames(10);
        game.Scene.SendApplicationFocus(false);
        Assert.False(Pause(game).IsPaused);
    }

    [Fact]
    public void A_lumberjack_held_by_the_pointer_is_put_back_on_its_tile_when_the_game_pauses()
    {
        using var game = Chopping();
        var unit = game.World.GameManager.Units.Single();
        var tile = Tile.GetTile(unit)!;
        var camera = game.Scene.MainCamera()!;
        // Projects a world point to the screen and drops the depth, so the pointer can be aimed at
        // things on the board.
        Vector2 Screen(Vector3 p) { var s = camera.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        game.Pointer.Press(Screen(tile.Transform.Position));
        game.Clock.Frame();
        // Drags in ten steps of 0.3 to 3 world units along X, with a frame after each so that the
        // drag handler sees the movement as it happens.
        for (var i = 1; i <= 10; i++)
        {
            game.Pointer.Move(Screen(tile.Transform.Position + new Vector3(i * 0.3f, 0, 0)));
            game.Clock.Frame();
        }
        var drag = game.Scene.FindFirst<DragInputHandler>()!;
        // Makes sure the unit really hangs on the pointer; otherwise finding it on its old tile
        // later would prove nothing.
        Assert.Same(unit, drag.CurrentDraggable);

        game.Press(Key.Escape);
        Assert.Null(drag.CurrentDraggable);
        Assert.Same(tile, Tile.GetTile(unit));
        // Moving and releasing over the pause panel moves nothing.
        game.Pointer.Move(Screen(Vector3.Zero));
        game.Clock.Frames(3);
        game.Pointer.Release(Screen(Vector3.Zero));
        game.Clock.Frames(3);
        Assert.Same(tile, Tile.GetTile(unit));
        // Counted over the whole game: a release over the panel that still dropped the unit would
        // make it two.
        Assert.Equal(1, game.Count(GameEvents.UnitDropped));
    }

    /// <summary>
    /// Debug mode gives Escape another meaning, so P is the key left for the pause, and the key
    /// list on the panel has to change with it.
    /// </summary>
    [Fact]
    public void With_debug_escape_completes_the_level_and_p_pauses()
    {
        using var game = new TestGame(new() { LevelOverride = 3, Debug = true });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Press(Key.Space);

        game.Press(Key.Escape);
        Assert.Equal(1, game.Count(GameEvents.LevelComplete));
        Assert.False(Pause(game).IsPaused);

        game.Press(Key.P);
        Assert.True(Pause(game).IsPaused);
        // The panel's key list says so, rather than offering Esc for the pause.
        var keys = game.Scene.FindByName("Keys")!.GetComponentInChildren<Text>()!.Value;
        Assert.StartsWith("P: pause", keys);
        Assert.Contains("Esc: complete the level", keys);
        game.Press(Key.P);
        Assert.False(Pause(game).IsPaused);
    }

    [Fact]
    public void The_pause_panel_lies_over_the_level_complete_card_and_takes_the_clicks_meant_for_it()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Press(Key.Space);
        // Sent directly, so the card appears without a forest having to be cut down.
        game.Send(GameEvents.LevelComplete);
        game.Clock.Frame();
        // Where Next lies is noted before the pause, and the tap goes to that same spot
        // afterwards. A panel that let clicks through would load the next level and raise the
        // count.
        var next = game.World.Screens.NextButton!.RectTransform!.ScreenRect.Center;
        var loads = game.Count(GameEvents.LoadLevel);

        game.Press(Key.Escape);
        game.Pointer.Tap(next);
        game.Clock.Frames(2);
        Assert.Equal(loads, game.Count(GameEvents.LoadLevel));
        // Asks the hit test itself which button is on top at that point, and the tap below then
        // shows that the same button also works.
        Assert.Same(Pause(game).ResumeButton, game.Scene.FindFirst<UiInput>()!.FindButton(Pause(game).ResumeButton!.RectTransform!.ScreenRect.Center));

        game.Pointer.Tap(Pause(game).ResumeButton!.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        Assert.False(Pause(game).IsPaused);
        Assert.True(game.World.Screens.IsCompleteShown);
    }

    [Fact]
    public void The_pause_panels_volume_steps_go_down_and_up_within_0_and_1_and_turning_up_switches_the_sound_on()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.Clock.Frames(5);
        game.Press(Key.P);
        var pause = Pause(game);
        // The two frames give the tap time to be handled before the next click or check.
        void Click(Platform.UI.Button b)
        {
            game.Pointer.Tap(b.RectTransform!.ScreenRect.Center);
            game.Clock.Frames(2);
        }

        // Traced from full volume: louder stays at 1, then two steps of 0.1 down give 0.9 and 0.8.
        // The comparison is to four decimals because tenths are not exact in a float.
        Click(pause.LouderButton!);
        Assert.Equal(1f, game.Sound.Volume);
        Click(pause.QuieterButton!);
        Click(pause.QuieterButton!);
        Assert.Equal(0.8f, game.Sound.Volume, 4);
        Assert.Equal("SOUND\n80%", pause.SoundLabel);
        // Eight of the twelve clicks use up the 0.8, and the other four must leave it at exactly 0
        // instead of going below.
        for (var i = 0; i < 12; i++) Click(pause.QuieterButton!);
        Assert.Equal(0f, game.Sound.Volume);
        // Nothing is heard at no volume: the label and the speaker say so.
        Assert.Equal("SOUND\nOFF", pause.SoundLabel);
        Assert.True(game.Scene.FindFirst<Timberhex.Game.Feedback.SoundToggle>()!.ShowsMuted);

        Click(pause.LouderButton!);
        Assert.False(game.Sound.Muted);
        Assert.Equal(0.1f, game.Sound.Volume, 4);
        Assert.Equal("SOUND\n10%", pause.SoundLabel);
        // Muting by key keeps the volume: the label reads OFF and then returns to the same 10%.
        game.Press(Key.M);
        Assert.Equal("SOUND\nOFF", pause.SoundLabel);
        game.Press(Key.M);
        Assert.Equal("SOUND\n10%", pause.SoundLabel);

        // Switched on from no volume, it comes back at a volume that is heard.
        for (var i = 0; i < 2; i++) Click(pause.QuieterButton!);
        Click(pause.SoundButton!);
        Assert.Equal(SoundSwitch.HeardVolume, game.Sound.Volume);
        Assert.Equal("SOUND\n50%", pause.SoundLabel);
    }

    [Fact]
    public void The_pause_button_in_the_corner_pauses_over_the_start_screen_and_resume_lets_the_level_wait_for_its_start()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);

        game.Pointer.Tap(Pause(game).PauseButton!.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        Assert.True(Pause(game).IsPaused);
        // The start screen under it took no tap.
        Assert.Equal(0, game.Count(GameEvents.PlayLevel));

        game.Pointer.Tap(Pause(game).ResumeButton!.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        Assert.False(Pause(game).IsPaused);
        Assert.True(game.World.Screens.IsStartShown);
        Assert.Equal(0, game.Count(GameEvents.PlayLevel));
    }

    /// <summary>
    /// The button only raises a request on the window, which is what the test can read; the run
    /// itself goes on until the program acts on it.
    /// </summary>
    [Fact]
    public void The_pause_panels_quit_asks_the_program_to_end_the_run()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.Clock.Frames(5);
        game.Press(Key.Escape);
        var quit = Pause(game).QuitButton!;
        game.Pointer.Tap(quit.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        Assert.True(game.Window.QuitRequested);
    }

    [Fact]
    public void The_pause_panels_bug_report_button_asks_the_program_for_one_and_names_the_file_it_wrote()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.Clock.Frames(5);
        game.Press(Key.Escape);
        var reporter = game.Scene.FindFirst<BugReportButton>(includeInactive: true)!;
        var keys = reporter.NoteShown;

        game.Pointer.Tap(reporter.Button!.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        // Taking the request also clears it, so one tap yields one report: the first call returns
        // true and the second false.
        Assert.True(game.Window.TakeBugReport());
        Assert.False(game.Window.TakeBugReport());
        Assert.True(Pause(game).IsPaused);

        // Plays the program's part by reporting the written path. The note shows only the file
        // name, not the folders before it.
        game.Window.BugReportWritten("/home/someone/.local/share/timberhex/bug-report-20270104-061500.zip");
        game.Clock.Frames(1);
        Assert.Equal("Bug report saved in the save folder:\nbug-report-20270104-061500.zip", reporter.NoteShown);

        // Closed and opened again, the panel lists its keys.
        game.Press(Key.Escape);
        game.Press(Key.Escape);
        Assert.Equal(keys, reporter.NoteShown);
    }

    [Fact]
    public void The_pause_panels_sound_and_fullscreen_buttons_switch_and_say_what_they_switched_to()
    {
        using var game = new TestGame(new() { LevelOverride = 3 });
        game.Clock.Frames(5);
        game.Press(Key.P);
        var pause = Pause(game);
        // The two labels work differently: the sound label gives the current state, while the
        // fullscreen label names what a click would switch to, so it reads WINDOWED while the
        // window is fullscreen.
        Assert.Equal(("SOUND\n100%", "FULLSCREEN"), (pause.SoundLabel, pause.FullscreenLabel));

        game.Pointer.Tap(pause.SoundButton!.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        game.Pointer.Tap(pause.FullscreenButton!.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        Assert.True(game.Sound.Muted);
        Assert.True(game.Window.IsFullscreen);
        Assert.Equal(("SOUND\nOFF", "WINDOWED"), (pause.SoundLabel, pause.FullscreenLabel));

        // The keys switch them too, and the labels follow.
        game.Press(Key.M);
        game.Press(Key.F11);
        Assert.Equal(("SOUND\n100%", "FULLSCREEN"), (pause.SoundLabel, pause.FullscreenLabel));
    }
}

/*
 * Plays the game through its gamepad input, from the start prompt to hiring, carrying, merging and
 * pausing. PlayingWithPad brings a game to the point where the level is in play with money to
 * spend, and HireWithX adds one lumberjack and waits until it has landed. Press and Flick run the
 * frames themselves, so each call is one complete action. Which lumberjack a shoulder button
 * reaches first is not assumed; the tests read it from the cursor.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.Input;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Input;

/// <summary>The whole game played with a scripted gamepad, taken by the platform's input layer as a pointer is.</summary>
public sealed class GamepadPlayTests
{
    /// <summary>
    /// The frame belongs to the press: without it the game would not have seen the button when the
    /// caller asserts.
    /// </summary>
    private static void Press(TestGame game, PadButton button)
    {
        game.Pad.Press(button);
        game.Clock.Frame();
    }

    /// <summary>A push of the stick that way and back to rest: one step.</summary>
    private static void Flick(TestGame game, Vector2 direction)
    {
        game.Pad.Stick(direction);
        game.Clock.Frame();
        // The frame at rest ends the push, so that a second Flick the same way counts as another
        // step.
        game.Pad.Stick(Vector2.Zero);
        game.Clock.Frame();
    }

    private static TestGame PlayingWithPad()
    {
        var game = new TestGame(new() { LevelOverride = 3 });
        // The pad is connected before loading ends, so it is there when the start prompt waits for
        // A.
        game.Pad.Connect();
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        Press(game, PadButton.A);
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
        // Ample money, so that the hires in the tests are not held up by their price.
        game.World.TotalMoney.Value = 10_000;
        return game;
    }

    private static LumberjackController HireWithX(TestGame game)
    {
        // The active lumberjacks are noted before the hire, because the new one is recognised only
        // by not being among them.
        var crew = game.Scene.FindAll<LumberjackController>().Where(u => u.SceneObject.ActiveInHierarchy).ToList();
        var button = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        // X does nothing useful while the button is unavailable or an earlier hire is still under
        // way, so both are waited out, for five seconds at most.
        Assert.True(game.Clock.RunUntil(() => button.CanClick && !game.Hiring.PerformingHire, 5));
        Press(game, PadButton.X);
        LumberjackController? unit = null;
        // A hired lumberjack can exist before it can be used: the wait also requires that it has
        // stopped dropping and stands on a tile. The condition stores the candidate in unit as it
        // runs.
        Assert.True(game.Clock.RunUntil(() =>
            (unit = game.Scene.FindAll<LumberjackController>().FirstOrDefault(u => u.SceneObject.ActiveInHierarchy && !crew.Contains(u))) is not null
            && !unit.IsDropping && Tile.GetTile(unit) is not null, 5));
        return unit!;
    }

    [Fact]
    public void The_pad_hires_lifts_moves_drops_merges_and_pauses()
    {
        using var game = PlayingWithPad();
        var first = HireWithX(game);
        var second = HireWithX(game);

        // The shoulder jumps to a lumberjack, A lifts it, the stick and the d-pad carry it, A drops it.
        Press(game, PadButton.RightShoulder);
        // The shoulder may land on either of the two, so the cursor's tile decides which one is
        // lifted and which stays.
        var lifted = Tile.GetTile(first) == game.Cursor().Tile ? first : second;
        var staying = ReferenceEquals(lifted, first) ? second : first;
        var home = Tile.GetTile(lifted)!;
        Press(game, PadButton.A);
        Assert.Same(lifted, game.Drag().CurrentDraggable);
        Flick(game, new Vector2(0.9f, 0.1f));
        var afterStick = game.Cursor().Tile!;
        Assert.NotSame(home, afterStick);
        Assert.True(game.ScreenOf(afterStick).X > game.ScreenOf(home).X);
        Press(game, PadButton.DpadUp);
        var target = game.Cursor().Tile!;
        Assert.True(game.ScreenOf(target).Y > game.ScreenOf(afterStick).Y);
        // This must be read before A is pressed, since the drop itself occupies the tile. A taken
        // target gives no fixed landing place, so the last check is then skipped.
        var free = !target.IsOccupied;
        Press(game, PadButton.A);
        Assert.Null(game.Drag().CurrentDraggable);
        if (free) Assert.Same(target, Tile.GetTile(lifted));

        // Onto the other: a merge.
        while (!ReferenceEquals(game.Cursor().Tile, Tile.GetTile(lifted))) Press(game, PadButton.LeftShoulder);
        // The cursor has been walked back to the lifted one, wherever the first drop left it, so
        // this A picks it up again.
        Press(game, PadButton.A);
        while (!ReferenceEquals(game.Cursor().Tile, Tile.GetTile(staying))) Press(game, PadButton.RightShoulder);
        Press(game, PadButton.A);
        Assert.Equal(1, game.Count(GameEvents.LumberjacksMerged));

        // Start pauses; the panel's A presses Resume, where focus starts; Start again works as well.
        Press(game, PadButton.Start);
        Assert.True(game.World.Pause.IsPaused);
        Press(game, PadButton.DpadDown);
        // One step down from Resume reaches the sound button, which shows that the d-pad moves the
        // panel's focus while the game is paused.
        Assert.Same(game.World.Pause.SoundButton, game.Scene.FindFirst<UiFocus>()!.Focused);
        // B leaves the pause whatever has focus, here with the sound button focused.
        Press(game, PadButton.B);
        Assert.False(game.World.Pause.IsPaused);
        Press(game, PadButton.Start);
        Press(game, PadButton.Start);
        Assert.False(game.World.Pause.IsPaused);
        Assert.Empty(game.Scene.Errors);
    }

    [Fact]
    public void A_pad_pulled_out_mid_drag_puts_the_lumberjack_back_and_pauses_and_one_plugged_in_plays_on()
    {
        using var game = PlayingWithPad();
        var unit = HireWithX(game);
        var home = Tile.GetTile(unit)!;
        Press(game, PadButton.RightShoulder);
        Press(game, PadButton.A);
        // Two steps to the left carry the unit away from its home tile, so that its return after
        // the disconnect is a real move back.
        Flick(game, new Vector2(-1f, 0f));
        Flick(game, new Vector2(-1f, 0f));
        Assert.Same(unit, game.Drag().CurrentDraggable);

        // No button is released here; the loss of the pad alone has to end the drag and pause the
        // game in the next frame.
        game.Pad.Disconnect();
        game.Clock.Frame();
        Assert.Null(game.Drag().CurrentDraggable);
        Assert.Same(home, Tile.GetTile(unit));
        Assert.True(game.World.Pause.IsPaused);
        Assert.Contains(game.Scene.Log.Lines, l => l.Contains("gamepad pulled out"));

        game.Pad.Connect();
        game.Clock.Frame();
        // Plugging in does not resume by itself in this test: A is pressed on the pause panel
        // first.
        Press(game, PadButton.A);
        Assert.False(game.World.Pause.IsPaused);
        Press(game, PadButton.RightShoulder);
        Press(game, PadButton.A);
        Assert.Same(unit, game.Drag().CurrentDraggable);
        Assert.Empty(game.Scene.Errors);
    }

    /// <summary>
    /// Each row gives the device used last, the start prompt it should produce and the hiring hint
    /// shown once play begins.
    /// </summary>
    [Theory]
    [InlineData("pad", "PRESS A TO PLAY", "Press X to hire\nyour first lumberjack")]
    [InlineData("keys", "PRESS SPACE TO PLAY", "Press H to hire\nyour first lumberjack")]
    [InlineData("mouse", "CLICK TO PLAY", "Click HIRE to hire\nyour first lumberjack")]
    public void The_words_on_the_screen_follow_what_was_played_with_last(string device, string startPrompt, string hireHint)
    {
        using var game = new TestGame();
        game.Pad.Connect();
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        switch (device)
        {
            case "pad":
                // The stick marks the pad as last used without pressing a button, which would
                // start the level before the prompt is read.
                game.Pad.Stick(new Vector2(0f, 1f));
                game.Clock.Frames(2);
                game.Pad.Stick(Vector2.Zero);
                break;
            case "keys":
                game.Press(Key.Down);
                break;
            default:
                // A key comes first, so the words have to switch from keyboard to mouse when the
                // pointer is pressed.
                game.Press(Key.Down);
                game.Pointer.Press(new Vector2(2f, 300f));
                game.Clock.Frame();
                break;
        }
        game.Clock.Frame();
        Assert.Equal(startPrompt, game.World.Screens.StartPromptText);
        // The mouse is already down from the press above, so its release completes the click; the
        // other devices start the level with a fresh press.
        if (device == "mouse") game.Pointer.Release();
        else if (device == "pad") game.Pad.Press(PadButton.A);
        else game.Keyboard.Press(Key.Space);
        game.Clock.Frames(3);
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
        var hint = game.Scene.FindFirst<TutorialHint>()!;
        Assert.True(hint.IsShown);
        Assert.Equal(hireHint, hint.Message);
    }
}

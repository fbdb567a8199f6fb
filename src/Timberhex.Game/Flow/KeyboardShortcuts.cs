using System.Numerics;
using Timberhex.Game.Contracts;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>
/// The desktop's keys: Esc or P pause and resume (in the authoring mode Escape keeps its debug meaning and
/// only P pauses); Space or Enter press the main button of the panel shown (Resume, start, Next, Retry);
/// H hires as the hire button would; M switches the sound off and on; F11 or Alt+Enter toggle fullscreen.
/// With no panel up the board cursor plays: arrows or WASD (Q, E, Z, C for the slants) move it, Tab and
/// Shift+Tab jump between lumberjacks, Space or Enter lift and drop, Esc puts a held one back.
/// A key presses a button only where a click could: a disabled or hidden button takes no key either.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    /// <summary>A cursor key held this long starts repeating, once every <see cref="RepeatEvery"/> (real seconds).</summary>
    public const float RepeatAfter = 0.4f;
    public const float RepeatEvery = 0.12f;

    // Authored configuration.
    internal GamePause? _pause;
    internal GameScreens? _screens;
    internal BoardCursor? _cursor;
    internal UiFocus? _focus;
    internal OptionsPanel? _options;

    // Runtime state.
    private UpgradeView? _hire;
    private bool _altLastFrame;
    private KeyAction? _repeating;
    private double _repeatAt;

    /// <summary>The player's keys for the play actions.</summary>
    public KeyBindings Bindings { get; } = new();

    public BoardCursor? Cursor => _cursor;
    public UiFocus? Focus => _focus;

    protected override void OnUpdate()
    {
        // A key being bound is the options panel's alone.
        if (_options is { HoldsKeys: true }) return;
        var keys = Scene.Keyboard;
        var services = Scene.Services;
        var bindings = Bindings;
        // A quick hand lets Alt go in the same frame as Enter goes down: Alt held in the frame before counts too.
        var alt = keys.IsDown(Key.Alt);
        var altEnter = keys.WentDown(Key.Enter) && (alt || _altLastFrame);
        _altLastFrame = alt;
        // A quick Shift+Tab can press and let go of Shift within the frame Tab goes down.
        var shift = keys.IsDown(Key.Shift) || keys.WentDown(Key.Shift);
        if (keys.WentDown(Key.F11) || altEnter) services.Window.ToggleFullscreen();
        if (bindings.WentDown(keys, KeyAction.Mute)) SoundSwitch.Toggle(services.Sound);

        var escape = keys.WentDown(Key.Escape) && !services.IsAuthoring;
        // The classes over the upgrade screen over everything else: Esc and the pause key leave the top one first.
        var classes = _screens?.ClassCollection;
        var upgrades = _screens?.UpgradeScreen is { IsShown: true } shown ? shown : null;
        var leave = escape || bindings.WentDown(keys, KeyAction.Pause);
        var records = _screens?.Records;
        if (leave && records is { IsScreenShown: true })
        {
            records.CloseScreen();
            return;
        }
        if (leave && classes is { IsScreenShown: true })
        {
            classes.CloseScreen();
            return;
        }
        if (leave && upgrades is not null)
        {
            upgrades.Close();
            return;
        }
        if (_options is { IsShown: true } && leave)
        {
            _options.Close();
            return;
        }
        if (leave && classes is { IsCardShown: true })
        {
            classes.CloseCard();
            return;
        }
        // Esc first lets go of a lumberjack the cursor holds; the next one pauses.
        if (escape && _cursor is not null && _cursor.PutBack()) return;
        if (bindings.WentDown(keys, KeyAction.Pause) || escape)
        {
            _pause?.Toggle();
            return;
        }
        var paused = _pause is { IsPaused: true };
        var press = !altEnter && (bindings.WentDown(keys, KeyAction.LiftOrDrop) || keys.WentDown(Key.Enter));
        // A panel shown is walked with the cursor keys and Tab and pressed where its focus is.
        if (_focus?.Focused is { } focused)
        {
            if (press)
            {
                focused.Press();
                return;
            }
            // The board behind a panel takes no keys.
            WalkPanel(keys, bindings, _focus, shift);
            return;
        }
        var panel = records is { IsScreenShown: true } ? records.BackButton : classes is { IsScreenShown: true } ? classes.BackButton : upgrades is not null ? upgrades.BackButton : paused ? _pause!.ResumeButton : _screens?.MainButton;
        if (press && panel is not null)
        {
            panel.Press();
            return;
        }
        if (paused) return;
        if (bindings.WentDown(keys, KeyAction.Hire)) PressHire();
        if (panel is not null || _cursor is null) return;
        if (press) _cursor.Act();
        if (bindings.WentDown(keys, KeyAction.NextLumberjack)) _cursor.CycleUnits(shift ? -1 : 1);
        MoveCursor(keys, bindings, _cursor);
    }

    private static void WalkPanel(IKeyboardInput keys, KeyBindings bindings, UiFocus focus, bool shift)
    {
        if (bindings.WentDown(keys, KeyAction.NextLumberjack)) focus.Step(shift ? -1 : 1);
        for (var a = KeyAction.CursorUp; a <= KeyAction.CursorDownRight; a++)
            if (bindings.WentDown(keys, a)) focus.Move(Direction(a));
    }

    /// <summary>A cursor key moves at once, then again and again while it is held.</summary>
    private void MoveCursor(IKeyboardInput keys, KeyBindings bindings, BoardCursor cursor)
    {
        var now = Scene.Time.RealTime;
        for (var a = KeyAction.CursorUp; a <= KeyAction.CursorDownRight; a++)
        {
            if (!bindings.WentDown(keys, a)) continue;
            cursor.Move(Direction(a));
            _repeating = a;
            _repeatAt = now + RepeatAfter;
            return;
        }
        if (_repeating is not { } held) return;
        if (!bindings.IsDown(keys, held))
        {
            _repeating = null;
            return;
        }
        if (now < _repeatAt) return;
        cursor.Move(Direction(held));
        _repeatAt = now + RepeatEvery;
    }

    public static Vector2 Direction(KeyAction action) => action switch
    {
        KeyAction.CursorUp => new Vector2(0f, 1f),
        KeyAction.CursorDown => new Vector2(0f, -1f),
        KeyAction.CursorLeft => new Vector2(-1f, 0f),
        KeyAction.CursorRight => new Vector2(1f, 0f),
        KeyAction.CursorUpLeft => new Vector2(-1f, 1f),
        KeyAction.CursorUpRight => new Vector2(1f, 1f),
        KeyAction.CursorDownLeft => new Vector2(-1f, -1f),
        KeyAction.CursorDownRight => new Vector2(1f, -1f),
        _ => Vector2.Zero,
    };

    internal void PressHire()
    {
        if (!_hire.IsPresent()) _hire = Scene.FindFirst<UpgradeView>();
        // The overlay over the button stops a click; it stops the key too.
        if (_hire is { IsOverlayShown: false } && _hire.GetComponent<Button>() is { } button) button.Press();
    }
}

using System.Numerics;
using Timberhex.Game.Input;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>
/// The pad: the left stick or the d-pad move the board cursor, A lifts and drops, B puts back, X hires, the
/// shoulder buttons jump between lumberjacks (right: next, left: the one before), Start pauses and resumes. On a
/// panel the stick and d-pad walk its buttons, A presses, B resumes from the pause. A pad pulled out puts back
/// what it held and, when it was what the player played with, pauses.
/// </summary>
internal sealed class GamepadShortcuts : Component
{
    /// <summary>How far the stick must be pushed to step the cursor.</summary>
    public const float StickStep = 0.5f;
    /// <summary>A direction held this long starts repeating, once every <see cref="RepeatEvery"/> (real seconds).</summary>
    public const float RepeatAfter = 0.35f;
    public const float RepeatEvery = 0.16f;

    // Authored configuration.
    internal GamePause? _pause;
    internal BoardCursor? _cursor;
    internal UiFocus? _focus;
    internal KeyboardShortcuts? _keys;
    internal InputDevices? _devices;

    // Runtime state.
    private bool _wasConnected;
    private int _heldSector = -1;
    private double _repeatAt;

    protected override void OnUpdate()
    {
        var pad = Scene.Services.Gamepad;
        if (_wasConnected != pad.IsConnected) Plugged(pad.IsConnected);
        if (!pad.IsConnected) return;
        if (pad.WentDown(PadButton.Start))
        {
            _pause?.Toggle();
            return;
        }
        var paused = _pause is { IsPaused: true };
        var step = Step(pad);
        if (_focus?.Focused is { } focused)
        {
            if (pad.WentDown(PadButton.A)) focused.Press();
            else if (pad.WentDown(PadButton.B) && _keys?._options is { IsShown: true } options) options.Close();
            else if (pad.WentDown(PadButton.B) && paused) _pause!.Resume();
            else if (step is { } d) _focus.Move(d);
            else if (pad.WentDown(PadButton.RightShoulder)) _focus.Step(1);
            else if (pad.WentDown(PadButton.LeftShoulder)) _focus.Step(-1);
            return;
        }
        if (paused || _cursor is null) return;
        if (pad.WentDown(PadButton.X)) _keys?.PressHire();
        if (pad.WentDown(PadButton.A)) _cursor.Act();
        if (pad.WentDown(PadButton.B)) _cursor.PutBack();
        if (pad.WentDown(PadButton.RightShoulder)) _cursor.CycleUnits(1);
        if (pad.WentDown(PadButton.LeftShoulder)) _cursor.CycleUnits(-1);
        if (step is { } direction) _cursor.Move(direction);
    }

    private void Plugged(bool connected)
    {
        _wasConnected = connected;
        _heldSector = -1;
        var pad = Scene.Services.Gamepad;
        Scene.Log.Info(connected ? $"gamepad plugged in: {pad.Name}" : "gamepad pulled out");
        if (connected) return;
        // Nothing stays in the air with no hand on it.
        var held = _cursor?.PutBack() ?? false;
        if ((held || _devices?.Last == InputDevice.Gamepad) && _pause is { IsPaused: false } pause) pause.Pause();
    }

    /// <summary>
    /// The direction to step this frame: the d-pad or the stick, once as it is pushed, then again and again while it
    /// is held the same way (a turn to another of the eight ways steps at once).
    /// </summary>
    private Vector2? Step(IGamepadInput pad)
    {
        var d = Vector2.Zero;
        if (pad.IsDown(PadButton.DpadUp)) d.Y += 1f;
        if (pad.IsDown(PadButton.DpadDown)) d.Y -= 1f;
        if (pad.IsDown(PadButton.DpadLeft)) d.X -= 1f;
        if (pad.IsDown(PadButton.DpadRight)) d.X += 1f;
        if (d == Vector2.Zero && pad.LeftStick.LengthSquared() >= StickStep * StickStep) d = pad.LeftStick;
        if (d == Vector2.Zero)
        {
            _heldSector = -1;
            return null;
        }
        var sector = (int)MathF.Round(MathF.Atan2(d.Y, d.X) / (MathF.PI / 4f)) & 7;
        var now = Scene.Time.RealTime;
        if (sector != _heldSector)
        {
            _heldSector = sector;
            _repeatAt = now + RepeatAfter;
            return d;
        }
        if (now < _repeatAt) return null;
        _repeatAt = now + RepeatEvery;
        return d;
    }
}

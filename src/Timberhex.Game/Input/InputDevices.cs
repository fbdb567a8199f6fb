using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Input;

/// <summary>Watches the pointer, the keyboard and the pad and tells which one the player used last.</summary>
internal sealed class InputDevices : Component
{
    /// <summary>How far the stick must be pushed to count as the pad being used (a resting stick drifts).</summary>
    public const float StickUse = 0.5f;
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    public InputDevice Last { get; private set; } = InputDevice.Pointer;

    /// <summary>The player's keys, for the words that name one.</summary>
    public KeyBindings? Bindings { get; set; }

    /// <summary>The name of the hire key, as the hints write it.</summary>
    public string HireKeyName => Bindings?.Get(KeyAction.Hire, 0) is { } key ? KeyBindings.Name(key) : "H";

    /// <summary>Counts the changes of <see cref="Last"/>, for words shown to be written again.</summary>
    public int Version { get; private set; }

    protected override void OnUpdate()
    {
        var now = Last;
        if (Scene.Pointer.WentDown) now = InputDevice.Pointer;
        var keys = Scene.Keyboard;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (!keys.WentDown(Keys[i])) continue;
            now = InputDevice.Keyboard;
            break;
        }
        var pad = Scene.Services.Gamepad;
        if (pad.IsConnected)
        {
            if (pad.LeftStick.LengthSquared() > StickUse * StickUse) now = InputDevice.Gamepad;
            for (var i = 0; i < PadButtons.Length; i++)
            {
                if (!pad.WentDown(PadButtons[i])) continue;
                now = InputDevice.Gamepad;
                break;
            }
        }
        if (now == Last) return;
        Last = now;
        Version++;
    }
}

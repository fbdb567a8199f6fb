using Timberhex.Game.Input;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tutorial;

/// <summary>
/// The interface's words for a press follow the device: the texts are written for a finger ("Tap HIRE") and
/// read "Click" when a mouse drives the game, "Press H" (the hire key) and "Press Space" at the keyboard,
/// "Press X" and "Press A" on a pad; a drag is a carry for keys and pads.
/// </summary>
internal static class PointerWords
{
    public static string For(string text, IPointerInput? pointer)
    {
        if (pointer?.IsTouch ?? false) return text;
        if (!text.Contains("tap", StringComparison.OrdinalIgnoreCase)) return text;
        return text.Replace("Tap", "Click", StringComparison.Ordinal)
            .Replace("tap", "click", StringComparison.Ordinal)
            .Replace("TAP", "CLICK", StringComparison.Ordinal);
    }

    /// <summary>The words for what the player used last in the scene (the pointer when nothing watches).</summary>
    public static string ForLastInput(string text, Scene scene)
    {
        var devices = scene.FindFirst<InputDevices>();
        return For(text, scene.Services.Pointer, devices?.Last ?? InputDevice.Pointer, devices?.HireKeyName ?? "H");
    }

    public static string For(string text, IPointerInput? pointer, InputDevice device, string hireKey)
    {
        if (device == InputDevice.Pointer) return For(text, pointer);
        if (!text.Contains("tap", StringComparison.OrdinalIgnoreCase) && !text.Contains("drag", StringComparison.OrdinalIgnoreCase)) return text;
        var (press, hire) = device == InputDevice.Gamepad ? ("A", "X") : ("Space", hireKey);
        return text.Replace("Tap HIRE", "Press " + hire, StringComparison.Ordinal)
            .Replace("tap HIRE", "press " + hire, StringComparison.Ordinal)
            .Replace("TAP", "PRESS " + press.ToUpperInvariant(), StringComparison.Ordinal)
            .Replace("Tap", "Press " + press, StringComparison.Ordinal)
            .Replace("tap", "press " + press, StringComparison.Ordinal)
            .Replace("Drag", "Carry", StringComparison.Ordinal)
            .Replace("drag", "carry", StringComparison.Ordinal);
    }
}

using Timberhex.Platform.Input;

namespace Timberhex.Game.Tutorial;

/// <summary>
/// The interface's words for a press follow the device: the texts are written for a finger ("Tap HIRE") and
/// read "Click" when a mouse drives the game.
/// </summary>
public static class PointerWords
{
    public static string For(string text, IPointerInput? pointer)
    {
        if (pointer?.IsTouch ?? false) return text;
        if (!text.Contains("tap", StringComparison.OrdinalIgnoreCase)) return text;
        return text.Replace("Tap", "Click", StringComparison.Ordinal)
            .Replace("tap", "click", StringComparison.Ordinal)
            .Replace("TAP", "CLICK", StringComparison.Ordinal);
    }
}

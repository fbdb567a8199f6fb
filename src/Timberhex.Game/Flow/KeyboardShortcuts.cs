using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>
/// The desktop's keys: Esc or P pause and resume (in the authoring mode Escape keeps its debug meaning and
/// only P pauses); Space or Enter press the main button of the panel shown (Resume, start, Next, Retry);
/// H hires as the hire button would; M switches the sound off and on; F11 or Alt+Enter toggle fullscreen.
/// A key presses a button only where a click could: a disabled or hidden button takes no key either.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    // Authored configuration.
    internal GamePause? _pause;
    internal GameScreens? _screens;

    // Runtime state.
    private UpgradeView? _hire;
    private bool _altLastFrame;

    protected override void OnUpdate()
    {
        var keys = Scene.Keyboard;
        var services = Scene.Services;
        // A quick hand lets Alt go in the same frame as Enter goes down: Alt held in the frame before counts too.
        var alt = keys.IsDown(Key.Alt);
        var altEnter = keys.WentDown(Key.Enter) && (alt || _altLastFrame);
        _altLastFrame = alt;
        if (keys.WentDown(Key.F11) || altEnter) services.Window.ToggleFullscreen();
        if (keys.WentDown(Key.M)) services.Sound.Muted = !services.Sound.Muted;

        if (keys.WentDown(Key.P) || (keys.WentDown(Key.Escape) && !services.IsAuthoring))
        {
            _pause?.Toggle();
            return;
        }
        var paused = _pause is { IsPaused: true };
        if (!altEnter && (keys.WentDown(Key.Space) || keys.WentDown(Key.Enter)))
        {
            var main = paused ? _pause!.ResumeButton : _screens?.MainButton;
            main?.Press();
        }
        if (keys.WentDown(Key.H) && !paused) PressHire();
    }

    private void PressHire()
    {
        if (!_hire.IsPresent()) _hire = Scene.FindFirst<UpgradeView>();
        // The overlay over the button stops a click; it stops the key too.
        if (_hire is { IsOverlayShown: false } && _hire.GetComponent<Button>() is { } button) button.Press();
    }
}

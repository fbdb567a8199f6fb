using System.Globalization;
using Timberhex.Game.Contracts;
using Timberhex.Game.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>
/// The pause: stops the game's clock (lumberjacks, game-time tweens and delayed calls, the shop's credits, the
/// bot), puts down what the pointer holds, shows the pause panel over everything and saves at once. Losing the
/// window's focus pauses too (not in a bot run, which is watched rather than played). The panel's buttons
/// resume, switch the sound on or off, turn its volume down or up, toggle fullscreen and quit.
/// </summary>
public sealed class GamePause : Component
{
    // Authored configuration.
    internal SceneObject? _panel;
    internal Button? _pauseButton;
    internal Button? _resumeButton;
    internal Button? _soundButton;
    internal Text? _soundLabel;
    internal Button? _quieterButton;
    internal Button? _louderButton;
    /// <summary>How much the volume buttons change the volume.</summary>
    internal float _volumeStep = 0.1f;
    internal Button? _fullscreenButton;
    internal Text? _fullscreenLabel;
    internal Button? _quitButton;
    /// <summary>Opens the upgrade screen over the panel.</summary>
    internal Button? _upgradesButton;
    internal Button? _optionsButton;
    internal bool _pauseOnFocusLoss = true;

    // Runtime state.
    private bool _labelsShown;
    private bool _shownMuted;
    private bool _shownFullscreen;
    private float _shownVolume;

    public bool IsPaused { get; private set; }
    public bool IsPanelShown => _panel is { ActiveSelf: true };
    /// <summary>The button in the corner that pauses.</summary>
    public Button? PauseButton => _pauseButton;
    public Button? ResumeButton => _resumeButton;
    public Button? SoundButton => _soundButton;
    public Button? QuieterButton => _quieterButton;
    public Button? LouderButton => _louderButton;
    public Button? FullscreenButton => _fullscreenButton;
    public Button? QuitButton => _quitButton;
    public Button? UpgradesButton => _upgradesButton;
    /// <summary>Opens the options (interface size, colours, motion, keys).</summary>
    public Button? OptionsButton => _optionsButton;
    public string SoundLabel => _soundLabel?.Value ?? "";
    public string FullscreenLabel => _fullscreenLabel?.Value ?? "";

    protected override void OnCreated()
    {
        _pauseButton?.Clicked.Add(Pause);
        _resumeButton?.Clicked.Add(Resume);
        _soundButton?.Clicked.Add(ToggleSound);
        _quieterButton?.Clicked.Add(() => ChangeVolume(-_volumeStep));
        _louderButton?.Clicked.Add(() => ChangeVolume(_volumeStep));
        _fullscreenButton?.Clicked.Add(() => Scene.Services.Window.ToggleFullscreen());
        _quitButton?.Clicked.Add(() => Scene.Services.Window.RequestQuit());
        _panel?.SetActive(false);
    }

    // The sound and fullscreen can change by key while the panel is up.
    protected override void OnLateUpdate()
    {
        if (IsPaused) RefreshLabels();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The game manager and the scene save on this hook already.
        if (paused && _pauseOnFocusLoss) Pause("the window lost its focus or was minimised", saveNow: false);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && _pauseOnFocusLoss) Pause("the window lost its focus or was minimised", saveNow: false);
    }

    public void Toggle()
    {
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause() => Pause("by the player", saveNow: true);

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Scene.Time.Paused = false;
        _panel?.SetActive(false);
        Scene.Log.Info("Resumed");
    }

    private void Pause(string why, bool saveNow)
    {
        if (IsPaused) return;
        IsPaused = true;
        Scene.Time.Paused = true;
        Scene.FindFirst<DragInputHandler>()?.PutBack();
        _panel?.SetActive(true);
        RefreshLabels();
        Scene.Log.Info($"Paused ({why})");
        if (!saveNow) return;
        GameManager.Instance?.SaveLevelState();
        Scene.SaveStore.FlushNow();
    }

    private void ToggleSound()
    {
        SoundSwitch.Toggle(Scene.Services.Sound);
        RefreshLabels();
    }

    /// <summary>A step of the volume, to a whole step; turning it up switches a muted sound on.</summary>
    private void ChangeVolume(float step)
    {
        var sound = Scene.Services.Sound;
        var steps = MathF.Round((sound.Volume + step) / _volumeStep);
        sound.Volume = Math.Clamp(steps * _volumeStep, 0f, 1f);
        if (step > 0) sound.Muted = false;
        RefreshLabels();
    }

    private void RefreshLabels()
    {
        var muted = Scene.Services.Sound.Muted;
        var volume = Scene.Services.Sound.Volume;
        var fullscreen = Scene.Services.Window.IsFullscreen;
        if (_labelsShown && muted == _shownMuted && fullscreen == _shownFullscreen && volume == _shownVolume) return;
        _labelsShown = true;
        _shownMuted = muted;
        _shownFullscreen = fullscreen;
        _shownVolume = volume;
        if (_soundLabel is not null)
            // Two short lines that fit the button, and say what is heard: nothing at no volume either.
            _soundLabel.Value = !SoundSwitch.IsOn(Scene.Services.Sound) ? "SOUND\nOFF" : string.Create(CultureInfo.InvariantCulture, $"SOUND\n{MathF.Round(volume * 100f):0}%");
        if (_fullscreenLabel is not null) _fullscreenLabel.Value = fullscreen ? "WINDOWED" : "FULLSCREEN";
    }
}

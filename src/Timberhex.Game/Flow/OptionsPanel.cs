using System.Globalization;
using Timberhex.Game.Input;
using Timberhex.Platform.Input;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Flow;

/// <summary>
/// The options opened from the pause: the interface's size (75 to 200 % in steps of 25), the colour-blind
/// palette, reduced motion and the keys. A key's button waits for the next key pressed and binds it; a key that
/// already does something else, or one that keeps its own meaning, is refused with a message saying why. Esc
/// while waiting leaves the key as it was; Esc otherwise, or Back, closes the panel.
/// </summary>
internal sealed class OptionsPanel : Component
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    // Authored configuration.
    internal SceneObject? _panel;
    internal Button? _smaller;
    internal Button? _bigger;
    internal Text? _scaleLabel;
    internal Button? _palette;
    internal Text? _paletteLabel;
    internal Button? _motion;
    internal Text? _motionLabel;
    internal Button? _resetKeys;
    internal Button? _backButton;
    internal Text? _message;
    internal readonly List<(KeyAction Action, Button Button, Text Label)> _keyRows = new();
    internal KeyboardShortcuts? _keys;

    // Runtime state.
    private KeyAction? _capturing;
    private int _captureFrame;
    private int _shownVersion = -1;
    private int _capturedFrame = -1;

    public bool IsShown => _panel is { ActiveSelf: true };
    /// <summary>Waiting for the key to bind to an action.</summary>
    public bool IsCapturing => _capturing is not null && IsShown;
    /// <summary>The keys are the panel's this frame: waiting for one, or one was just taken to bind.</summary>
    public bool HoldsKeys => IsCapturing || _capturedFrame == Scene.Time.FrameCount;
    public string Message => _message?.Value ?? "";
    public Button? SmallerButton => _smaller;
    public Button? BiggerButton => _bigger;
    public Button? PaletteButton => _palette;
    public Button? MotionButton => _motion;
    public Button? ResetKeysButton => _resetKeys;
    public Button? BackButton => _backButton;

    /// <summary>The button that binds the action's first key.</summary>
    public Button? KeyButton(KeyAction action)
    {
        foreach (var row in _keyRows)
            if (row.Action == action) return row.Button;
        return null;
    }

    private AccessOptions Access => Scene.Services.Access;

    protected override void OnCreated()
    {
        _smaller?.Clicked.Add(() => Access.InterfaceScalePercent -= AccessOptions.ScaleStepPercent);
        _bigger?.Clicked.Add(() => Access.InterfaceScalePercent += AccessOptions.ScaleStepPercent);
        _palette?.Clicked.Add(() => Access.ColourBlindPalette = !Access.ColourBlindPalette);
        _motion?.Clicked.Add(() => Access.ReducedMotion = !Access.ReducedMotion);
        _resetKeys?.Clicked.Add(() =>
        {
            _keys?.Bindings.Reset();
            Say("Keys back as they came");
        });
        _backButton?.Clicked.Add(Close);
        foreach (var row in _keyRows)
        {
            var action = row.Action;
            row.Button.Clicked.Add(() => StartCapture(action));
        }
        if (_keys is not null) _keys.Bindings.Changed += () => _shownVersion = -1;
        _panel?.SetActive(false);
    }

    public void Open()
    {
        _capturing = null;
        Say("");
        _panel?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        _capturing = null;
        _panel?.SetActive(false);
    }

    private void StartCapture(KeyAction action)
    {
        _capturing = action;
        _captureFrame = Scene.Time.FrameCount;
        Say($"Press a key for {KeyBindings.Describe(action)} (Esc: keep it)");
        _shownVersion = -1;
    }

    protected override void OnUpdate()
    {
        if (!IsShown) return;
        // The key that asked for the capture is not the key to bind.
        if (_capturing is { } action && Scene.Time.FrameCount > _captureFrame) Capture(action);
    }

    protected override void OnLateUpdate()
    {
        if (IsShown) Refresh();
    }

    private void Capture(KeyAction action)
    {
        var keys = Scene.Keyboard;
        for (var i = 0; i < AllKeys.Length; i++)
        {
            var key = AllKeys[i];
            // Held only with another key; never bound alone.
            if (key is Key.Shift or Key.Alt || !keys.WentDown(key)) continue;
            _capturing = null;
            _shownVersion = -1;
            _capturedFrame = Scene.Time.FrameCount;
            if (key == Key.Escape)
            {
                Say("Kept as it was");
                return;
            }
            if (_keys is null) return;
            if (_keys.Bindings.TryBind(action, 0, key, out var refusal))
            {
                Say($"{KeyBindings.Name(key)}: {KeyBindings.Describe(action)}");
                Scene.Log.Info($"Keys: {KeyBindings.Name(key)} now does {KeyBindings.Describe(action)}");
            }
            else
            {
                Say(refusal);
            }
            return;
        }
    }

    private void Say(string text)
    {
        if (_message is not null && _message.Value != text) _message.Value = text;
    }

    private void Refresh()
    {
        var version = Access.Version * 7919 + (_capturing is null ? 0 : 1 + (int)_capturing.Value);
        if (version == _shownVersion) return;
        _shownVersion = version;
        var a = Access;
        if (_scaleLabel is not null) _scaleLabel.Value = string.Create(CultureInfo.InvariantCulture, $"SIZE {a.InterfaceScalePercent}%");
        if (_smaller is not null) _smaller.Interactable = a.InterfaceScalePercent > AccessOptions.MinScalePercent;
        if (_bigger is not null) _bigger.Interactable = a.InterfaceScalePercent < AccessOptions.MaxScalePercent;
        if (_paletteLabel is not null) _paletteLabel.Value = a.ColourBlindPalette ? "COLOURS: COLOUR-BLIND" : "COLOURS: STANDARD";
        if (_motionLabel is not null) _motionLabel.Value = a.ReducedMotion ? "MOTION: REDUCED" : "MOTION: FULL";
        if (_keys is null) return;
        foreach (var (action, _, label) in _keyRows)
        {
            var bound = _keys.Bindings.Get(action, 0) is { } k ? KeyBindings.Name(k) : "-";
            if (_keys.Bindings.Get(action, 1) is { } second) bound += " / " + KeyBindings.Name(second);
            label.Value = _capturing == action ? KeyBindings.Describe(action) + ": ?" : KeyBindings.Describe(action) + ": " + bound;
        }
    }
}

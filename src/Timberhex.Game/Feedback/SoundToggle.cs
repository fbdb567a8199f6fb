using Timberhex.Game.Contracts;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// The speaker in the corner of the screen: shows whether the sound is on or off, whoever switched it (this
/// button, the pause panel or M), and switches it when clicked.
/// </summary>
internal sealed class SoundToggle : Component
{
    public const string OnSprite = "speaker";
    public const string OffSprite = "speaker-muted";

    // Authored configuration.
    internal Image? _icon;
    internal Button? _button;

    // Runtime state.
    private bool _shown;
    private bool _shownMuted;

    public bool ShowsMuted => _icon?.Sprite == OffSprite;
    public Button? Button => _button;

    protected override void OnCreated() => _button?.Clicked.Add(Toggle);

    protected override void OnEnabled() => _shown = false;

    protected override void OnLateUpdate()
    {
        // Off also at no volume: a speaker shown on that plays nothing says the wrong thing.
        var muted = !SoundSwitch.IsOn(Scene.Services.Sound);
        if (_shown && muted == _shownMuted) return;
        _shown = true;
        _shownMuted = muted;
        if (_icon is not null) _icon.Sprite = muted ? OffSprite : OnSprite;
    }

    private void Toggle() => SoundSwitch.Toggle(Scene.Services.Sound);
}

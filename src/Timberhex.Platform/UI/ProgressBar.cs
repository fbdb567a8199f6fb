using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.UI;

/// <summary>
/// A bar that shows a value from 0 to 1 through the fill amount of its fill image. With a
/// <see cref="FillSpeed"/> the shown value glides towards the value (on real time, so it moves in pauses too).
/// </summary>
public sealed class ProgressBar : Component
{
    private float _value;
    private float _shown;

    /// <summary>The image whose fill amount shows the value; give it a horizontal or vertical fill.</summary>
    public Image? Fill
    {
        get;
        set { field = value; Show(); }
    }

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (FillSpeed <= 0f) _shown = _value;
            Show();
        }
    }

    /// <summary>Share of the bar per second by which the shown value follows; 0 shows changes at once.</summary>
    public float FillSpeed { get; set; }

    /// <summary>What the bar shows now.</summary>
    public float DisplayedValue => _shown;

    protected internal override void OnUpdate()
    {
        if (_shown == _value) return;
        var step = FillSpeed > 0f ? FillSpeed * Scene.Time.UnscaledDeltaTime : 1f;
        _shown = _shown < _value ? Math.Min(_value, _shown + step) : Math.Max(_value, _shown - step);
        Show();
    }

    private void Show()
    {
        if (Fill is not null) Fill.FillAmount = _shown;
    }
}

using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Values;

namespace Timberhex.Platform.UI;

/// <summary>
/// A pressable element: a press that starts on it and is released on it clicks it, through the scene's
/// <see cref="UiInput"/>, while it is enabled and <see cref="Interactable"/>. It tints its target graphic
/// (by default the graphic on its own object) to show whether it is pressed or unavailable.
/// </summary>
public sealed class Button : Component
{
    private bool _interactable = true;
    private bool _pressed;
    private Graphic? _target;

    /// <summary>Called in order on every click.</summary>
    public ActionList Clicked { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ApplyTint(); }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    /// <summary>Shown while not <see cref="Interactable"/>.</summary>
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.6f);

    /// <summary>The graphic that shows the button's state; the one on its own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _target.IsPresent() ? _target : _target = GetComponent<Graphic>();
        set { _target = value; ApplyTint(); }
    }

    /// <summary>Whether a click would be taken now.</summary>
    public bool CanClick => _interactable && IsActiveAndEnabled;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    internal void SetPressed(bool pressed)
    {
        if (_pressed == pressed) return;
        _pressed = pressed;
        ApplyTint();
    }

    /// <summary>Clicks the button as a finished press on it would (a key standing in for the pointer); false when it takes no click now.</summary>
    public bool Press()
    {
        if (!CanClick) return false;
        Click();
        return true;
    }

    internal void Click()
    {
        try
        {
            Clicked.Invoke();
        }
        catch (Exception e) when (Scene.CatchErrors)
        {
            Scene.ReportError(e, $"{this} click");
        }
    }

    protected internal override void OnEnabled() => Apply();

    protected internal override void OnDisabled()
    {
        _pressed = false;
        Apply();
    }

    // Changes made while the button is off show when it is enabled again.
    private void ApplyTint()
    {
        if (IsActiveAndEnabled) Apply();
    }

    private void Apply()
    {
        var g = TargetGraphic;
        if (g is not null) g.Tint = !_interactable ? DisabledTint : _pressed ? PressedTint : NormalTint;
    }
}

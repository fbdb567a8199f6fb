using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.UI;

/// <summary>
/// A drawn interface widget: a colour over the rectangle of its object. It is shown while its component
/// is enabled, its object active and its canvas on; with <see cref="RaycastTarget"/> it also catches the
/// pointer, so presses on it do not reach the board or the widgets beneath.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplies <see cref="Color"/>; a button sets it to show its state.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    public abstract bool RaycastTarget { get; set; }

    // Whether it catches the pointer changed: what lies under a point may have.
    private protected void CatchingChanged()
    {
        if (IsAttached) Scene.InterfaceChanged();
    }

    /// <summary>The rectangle this widget fills; null when its object has none (then it neither draws nor catches the pointer).</summary>
    public RectTransform? RectTransform => _rect is not null && !_rect.IsDestroyed ? _rect : _rect = GetComponent<RectTransform>();

    public UiRect ScreenRect => RectTransform?.ScreenRect ?? default;

    /// <summary>Pixels per interface unit where this widget is drawn (the canvas's factor times the scales above it).</summary>
    public float PixelScale
    {
        get
        {
            var t = Transform;
            var m = t.LocalToWorldMatrix;
            // Length of the local y axis on the screen: scales and turns alike.
            return new Vector2(m.M21, m.M22).Length();
        }
    }
}

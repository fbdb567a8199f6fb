using System.Numerics;
using Timberhex.Platform.Rendering;

namespace Timberhex.Platform.UI;

/// <summary>
/// A filled rectangle, optionally showing a named sprite (an icon the program knows how to draw), with
/// rounded corners and a fill amount that crops it from the left or from the bottom.
/// </summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    public override bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            CatchingChanged();
        }
    }

    private bool _raycastTarget = true;

    /// <summary>Name of the sprite or icon to draw, or null for a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>Corner radius in interface units; 0 for square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Colour of a border drawn inside the rectangle's edge; clear for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Width of the border in interface units.</summary>
    public float OutlineWidth { get; set; }

    public ImageFillMethod FillMethod { get; set; }

    /// <summary>The share shown, 0..1, when <see cref="FillMethod"/> crops.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rectangle to draw, in the element's own frame.</summary>
    public UiRect FillLocalRect
    {
        get
        {
            var r = RectTransform?.LocalRect ?? default;
            return FillMethod switch
            {
                ImageFillMethod.Horizontal => r with { Width = r.Width * _fill },
                ImageFillMethod.Vertical => r with { Height = r.Height * _fill },
                _ => r,
            };
        }
    }

    /// <summary>The corners of the part to draw, on the screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetFillScreenCorners(Span<Vector2> corners)
    {
        var rect = RectTransform;
        if (rect is null) { corners[..4].Clear(); return; }
        rect.GetScreenCorners(FillLocalRect, corners);
    }
}

using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.UI;

/// <summary>
/// Keeps its element from lying over another one beside it in the same row (a larger interface crowds a row made
/// for a narrower one): it moves right, past the other, as far as its parent's right edge allows, and shrinks about
/// its pivot for what is still too much. While there is room it stays where it was laid out.
/// </summary>
public sealed class KeepClearOf : Component
{
    public RectTransform? Other { get; set; }
    /// <summary>Interface units kept between the two, and from the parent's right edge.</summary>
    public float Gap { get; set; } = 8f;

    private Vector2? _authored;

    protected internal override void OnLateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        var other = Other;
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (rect is null || other is null || parent is null) return;
        _authored ??= rect.AnchoredPosition;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) return;
        // Laid out as authored first, then judged on the screen.
        var size = rect.Size;
        var room = parent.Size;
        var pivotX = rect.AnchorMin.X * room.X + _authored.Value.X;
        var left = pivotX - rect.Pivot.X * size.X;
        var otherRight = other.ScreenRect.XMax / scale - parent.ScreenRect.X / scale;
        var shift = MathF.Max(0f, otherRight + Gap - left);
        var maxShift = MathF.Max(0f, room.X - Gap - (pivotX + (1f - rect.Pivot.X) * size.X));
        var k = 1f;
        var moved = shift;
        if (shift > maxShift)
        {
            // Not room enough beside it: as wide as the space between the other and the edge, against the other.
            k = Math.Clamp((room.X - Gap - (otherRight + Gap)) / size.X, 0.4f, 1f);
            moved = otherRight + Gap + rect.Pivot.X * size.X * k - pivotX;
        }
        var wanted = _authored.Value + new Vector2(moved, 0f);
        if (rect.AnchoredPosition != wanted) rect.AnchoredPosition = wanted;
        var s = new Vector3(k, k, 1f);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }
}

using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.UI;

/// <summary>
/// Shrinks its element (by its transform's scale, about its pivot) so it fits inside its parent with a margin: a
/// card laid out for the full screen still fits whole when the interface is shown larger or the window is small.
/// It never grows the element.
/// </summary>
public sealed class FitInParent : Component
{
    /// <summary>Interface units kept free round the element inside its parent.</summary>
    public float Margin { get; set; } = 8f;

    protected internal override void OnLateUpdate() => Fit();

    public void Fit()
    {
        var rect = GetComponent<RectTransform>();
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (rect is null) return;
        Vector2 room;
        if (parent is not null) room = parent.Size;
        else if (Transform.Parent?.SceneObject.GetComponent<Canvas>() is { } canvas) room = canvas.Size;
        else return;
        var size = rect.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        // Scaled about its pivot, which stays where its anchor and offset put it: each side must stay inside.
        var pivotAt = rect.AnchorMin * room + rect.AnchoredPosition;
        var k = 1f;
        k = MathF.Min(k, Side(pivotAt.X - Margin, rect.Pivot.X * size.X));
        k = MathF.Min(k, Side(room.X - Margin - pivotAt.X, (1f - rect.Pivot.X) * size.X));
        k = MathF.Min(k, Side(pivotAt.Y - Margin, rect.Pivot.Y * size.Y));
        k = MathF.Min(k, Side(room.Y - Margin - pivotAt.Y, (1f - rect.Pivot.Y) * size.Y));
        k = MathF.Max(0.1f, k);
        var wanted = new Vector3(k, k, 1f);
        if (Transform.LocalScale != wanted) Transform.LocalScale = wanted;
    }

    private static float Side(float room, float extent) => extent <= 0f ? 1f : room / extent;
}

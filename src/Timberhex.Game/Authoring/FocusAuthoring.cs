using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>The focus ring that walks the panels' buttons with keys and a pad: four bars round the focused button.</summary>
internal static class FocusAuthoring
{
    /// <summary>Over every panel, whoever adds one later: the ring is drawn on top of all of them.</summary>
    public const int SortOrder = 100;
    public const float BarWidth = 6f;
    public static readonly Color RingColor = Color.FromHex("#FFD400");
    public static readonly Color RingEdge = Color.FromHex("#1B1B1B");

    public static UiFocus Build(AuthoredScene world)
    {
        var canvas = UiFactory.OverlayCanvas(world.Scene, "Focus Canvas", SortOrder);
        var ring = UiFactory.Rect("Focus Ring", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(0.5f, 0.5f));
        Bar(ring, "Top", new Vector2(0, 1), new Vector2(1, 1));
        Bar(ring, "Bottom", new Vector2(0, 0), new Vector2(1, 0));
        Bar(ring, "Left", new Vector2(0, 0), new Vector2(0, 1));
        Bar(ring, "Right", new Vector2(1, 0), new Vector2(1, 1));
        ring.SceneObject.SetActive(false);
        var focus = canvas.SceneObject.AddComponent<UiFocus>();
        focus.Ring = ring;
        return focus;
    }

    /// <summary>A bar along one edge of the ring, <see cref="BarWidth"/> thick, reaching over the corners.</summary>
    private static void Bar(RectTransform ring, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var bar = RectTransform.Create(name, ring.Transform);
        bar.AnchorMin = anchorMin;
        bar.AnchorMax = anchorMax;
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.AnchoredPosition = Vector2.Zero;
        bar.SizeDelta = new Vector2(BarWidth, BarWidth);
        var image = UiFactory.Image(bar, RingColor, 2f, catchesPointer: false);
        image.OutlineColor = RingEdge;
        image.OutlineWidth = 1.5f;
    }
}

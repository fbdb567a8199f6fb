using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>Small builders for the interface, laid out in canvas units (540 × 960 reference, origin bottom-left).</summary>
public static class UiFactory
{
    public static readonly Color Ink = Color.FromHex("#2B2118");
    public static readonly Color Paper = Color.FromHex("#FFF8E7");
    public static readonly Color Accent = Color.FromHex("#FFB020");
    public static readonly Color Leaf = Color.FromHex("#4CAF50");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    /// <summary>The HUD's pills: opaque, so a busy board never shows through them.</summary>
    public static readonly Color PillColor = Color.FromHex("#27344A");
    public static readonly Color PillOutline = Color.FromHex("#FFF8E7");

    /// <summary>The screen-space canvas with its pointer input.</summary>
    public static Canvas Canvas(Scene scene)
    {
        var o = new SceneObject(scene, "Canvas");
        o.Layer = scene.Layers.NameToLayer("UI");
        var canvas = o.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540, 960);
        // The portrait layout fits whole in any window: a wide one gets it at its height, a tall one at its width.
        canvas.ShrinkToFit = true;
        o.AddComponent<UiInput>();
        return canvas;
    }

    /// <summary>A canvas drawn over the game's canvas (a higher sort order), laid out the same; the game's canvas takes the pointer for both.</summary>
    public static Canvas OverlayCanvas(Scene scene, string name, int sortOrder)
    {
        var o = new SceneObject(scene, name);
        o.Layer = scene.Layers.NameToLayer("UI");
        var canvas = o.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540, 960);
        canvas.ShrinkToFit = true;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element anchored at <paramref name="anchor"/> of its parent, its pivot there too, offset and sized.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(anchor);
        rect.Pivot = pivot ?? anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>An element that fills its parent, inset by the margins.</summary>
    public static RectTransform Fill(string name, Transform parent, Vector2 insetMin = default, Vector2 insetMax = default)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch(insetMin, insetMax);
        return rect;
    }

    public static Image Image(RectTransform rect, Color color, float cornerRadius = 0f, string? sprite = null, bool catchesPointer = true)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Sprite = sprite;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>An opaque rounded pill with a light outline, the HUD's background.</summary>
    public static Image Pill(RectTransform rect, float cornerRadius, Color? color = null)
    {
        var image = Image(rect, color ?? PillColor, cornerRadius, catchesPointer: false);
        image.OutlineColor = PillOutline;
        image.OutlineWidth = 3f;
        return image;
    }

    public static Text Label(RectTransform rect, string value, float size, Color color, TextAlignment alignment = TextAlignment.Center, bool bold = true)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }

    /// <summary>A rounded button with a centred caption; returns the button (its caption is the child "Label").</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, float fontSize = 34f)
    {
        var rect = Rect(name, parent, anchor, position, size);
        var background = Image(rect, color, 22f);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var label = Fill("Label", rect.Transform);
        Label(label, caption, fontSize, Paper).RaycastTarget = false;
        return button;
    }
}

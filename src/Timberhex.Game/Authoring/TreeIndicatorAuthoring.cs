using System.Numerics;
using Timberhex.Game.Feedback;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Authoring;

/// <summary>
/// The markers at the screen's edges that point to trees out of view: an interface layer over the whole
/// canvas carrying the handler, and a pool of round tree badges with an arrow. Built before the screens, so the
/// HUD and the panels draw over the markers.
/// </summary>
internal static class TreeIndicatorAuthoring
{
    public static readonly Color Badge = UiFactory.Paper;
    public static readonly Color Ring = Color.FromHex("#2E7D46");
    // Orange, so the arrow stands out against grass, sand and water alike.
    public static readonly Color Arrow = UiFactory.Accent;

    // Paddings in interface units (pixels of the default 540 × 960 window, scaled with it): clear of the money
    // counter and level bar at the top, of the hire button at the bottom, with room for the arrow at the sides.
    public const float PaddingX = 46f;
    public const float PaddingTop = 136f;
    public const float PaddingBottom = 190f;
    /// <summary>On the right edge: under the sound and pause buttons.</summary>
    public const float PaddingTopRight = 250f;

    public static TreeIndicatorHandler Build(AuthoredScene world)
    {
        var layer = UiFactory.Fill("Tree Indicators", world.Canvas);
        // Wired up while inactive, so the handler never runs without its pool.
        layer.SceneObject.SetActive(false);
        var handler = layer.SceneObject.AddComponent<TreeIndicatorHandler>();
        handler._treeIndicatorPool = Pool(world);
        handler._indicatorPaddingX = PaddingX;
        handler._indicatorPaddingTop = PaddingTop;
        handler._indicatorPaddingBottom = PaddingBottom;
        handler._indicatorPaddingTopRight = PaddingTopRight;
        handler._paddingCanvas = world.Canvas.SceneObject.GetComponentInParent<Canvas>();
        layer.SceneObject.SetActive(true);
        return handler;
    }

    private static ObjectPool Pool(AuthoredScene world)
    {
        var parent = world.Pools ?? (world.Pools = new SceneObject(world.Scene, "Pools").Transform);
        // Built inactive so that the pool knows its template when it prewarms.
        var o = new SceneObject(world.Scene, "Tree Indicator Pool", parent, active: false);
        var pool = o.AddComponent<ObjectPool>();
        pool.Template = Marker();
        // One per side of the screen.
        pool.Prewarm = 4;
        o.SetActive(true);
        return pool;
    }

    /// <summary>
    /// A round badge with a tree, and as its first child the arrow's pivot at the badge's middle: at rotation 0
    /// the arrow sits on the badge's right and points along +x.
    /// </summary>
    public static Template Marker() => new("Tree Indicator", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(64f, 64f);

        var pivot = UiFactory.Fill("Arrow", root.Transform);
        // The icon points up; a quarter turn clockwise makes it point along +x.
        var head = UiFactory.Rect("Head", pivot.Transform, new Vector2(1f, 0.5f), new Vector2(14f, 0f), new Vector2(30f, 30f), new Vector2(0.5f));
        head.Rotation = -90f;
        UiFactory.Image(head, Arrow, 0f, "arrow", catchesPointer: false);

        var badge = UiFactory.Fill("Badge", root.Transform);
        UiFactory.Image(badge, Badge, 32f, catchesPointer: false);
        var ring = UiFactory.Fill("Ring", badge.Transform);
        UiFactory.Image(ring, Ring, 0f, "ring", catchesPointer: false);
        var tree = UiFactory.Fill("Tree", badge.Transform, new Vector2(13f, 11f), new Vector2(13f, 15f));
        UiFactory.Image(tree, Color.White, 0f, "tree", catchesPointer: false);
    });
}

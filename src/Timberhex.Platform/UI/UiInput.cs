using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.UI;

/// <summary>
/// Feeds the scene's pointer to the interface (one per scene, usually on the game canvas). The element
/// under the pointer is the topmost one that catches it (a visible graphic with raycast target, or an
/// enabled button) over all canvases: higher sort order first, then later in the hierarchy. A press that
/// starts on a clickable button and is released on the same button clicks it. The game asks
/// <see cref="IsPointerOverUi"/> to leave presses over the interface alone.
/// </summary>
public sealed class UiInput : Component
{
    private readonly List<Canvas> _canvases = new();
    private Button? _pressed;
    private int _hitFrame = -1;
    private Vector2 _hitPoint;
    private RectTransform? _hit;
    // The last few answers of FindTopmost, each with the interface's count of changes when it was found.
    private readonly (long Changes, Vector2 Point, int Canvases, RectTransform? Top)[] _found =
        [(-1, default, 0, null), (-1, default, 0, null)];
    private int _nextFound;

    /// <summary>Whether the pointer is over an element that catches it, now (any frame, any hook order).</summary>
    public bool IsPointerOverUi => PointerHit() is not null;

    /// <summary>Whether the current press (or the one released this frame) began over the interface.</summary>
    public bool PressStartedOverUi { get; private set; }

    /// <summary>The topmost element that catches the pointer at a screen point, or null.</summary>
    public RectTransform? FindTopmost(Vector2 screenPoint)
    {
        _canvases.Clear();
        Scene.FindAll(results: _canvases);
        // A canvas takes in a new screen size first: that changes what lies where.
        for (var i = 0; i < _canvases.Count; i++) _canvases[i].Refresh();
        // The same point asked again with nothing in the interface changed since: the same element (the focus asks
        // for one corner of the screen, the pointer for its place, both every frame).
        var changes = Scene.InterfaceChanges;
        for (var i = 0; i < _found.Length; i++)
        {
            ref var seen = ref _found[i];
            if (seen.Changes != changes || seen.Point != screenPoint || seen.Canvases != _canvases.Count) continue;
            _canvases.Clear();
            return seen.Top;
        }
        RectTransform? top = null;
        var topOrder = int.MinValue;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            // Equal sort orders: the canvas made later is on top, as it draws later.
            if (canvas.SortOrder < topOrder) continue;
            var found = Search(canvas.Transform, screenPoint, null, Vector2.Zero, Vector2.Zero);
            if (found is null) continue;
            top = found;
            topOrder = canvas.SortOrder;
        }
        // Kept with the count after the search: reconciling an element it looked at may have moved it.
        _found[_nextFound] = (Scene.InterfaceChanges, screenPoint, _canvases.Count, top);
        _nextFound = (_nextFound + 1) % _found.Length;
        _canvases.Clear();
        return top;
    }

    /// <summary>The button the element at a screen point belongs to (itself or its nearest ancestor with one), or null.</summary>
    public Button? FindButton(Vector2 screenPoint) => ButtonOf(FindTopmost(screenPoint));

    protected internal override void OnUpdate()
    {
        var pointer = Scene.Pointer;
        if (pointer.WentDown)
        {
            var over = PointerHit();
            PressStartedOverUi = over is not null;
            _pressed = ButtonOf(over) is { CanClick: true } b ? b : null;
        }
        if (_pressed is not null)
        {
            var still = _pressed.CanClick && ButtonOf(PointerHit()) == _pressed;
            if (pointer.Released)
            {
                var clicked = _pressed;
                clicked.SetPressed(false);
                _pressed = null;
                if (still) clicked.Click();
            }
            else if (!pointer.Held)
            {
                // The press ended without a release we saw (focus lost): no click.
                _pressed.SetPressed(false);
                _pressed = null;
            }
            else
            {
                _pressed.SetPressed(still);
            }
        }
        if (!pointer.Held && !pointer.Released && !pointer.WentDown) PressStartedOverUi = false;
    }

    protected internal override void OnDisabled()
    {
        _pressed?.SetPressed(false);
        _pressed = null;
        PressStartedOverUi = false;
    }

    private RectTransform? PointerHit()
    {
        var frame = Scene.Time.FrameCount;
        var point = Scene.Pointer.Position;
        if (frame != _hitFrame || point != _hitPoint || (_hit is not null && !_hit.IsPresent()))
        {
            _hit = FindTopmost(point);
            _hitFrame = frame;
            _hitPoint = point;
        }
        return _hit;
    }

    /// <summary>
    /// Depth first in draw order; the last element found is the topmost. Each level's rectangle is handed to its
    /// children, as the canvas's layout pass does, so no element works out its whole chain of parents again.
    /// </summary>
    private static RectTransform? Search(Transform t, Vector2 point, RectTransform? best, Vector2 parentMin, Vector2 parentSize)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return best;
        var components = o.ComponentList;
        Canvas? canvas = null;
        RectTransform? rect = null;
        var catches = false;
        // One look at each part: the canvas, the first rectangle, and whether any part catches the pointer.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }: break;
                case Canvas found: canvas ??= found; break;
                case RectTransform r: rect ??= r; break;
                case Button { IsActiveAndEnabled: true }:
                case Graphic { IsActiveAndEnabled: true, RaycastTarget: true }:
                    catches = true;
                    break;
            }
        }
        if (rect is not null && catches && rect.ContainsIn(point, canvas, parentMin, parentSize)) best = rect;
        if (t.ChildCount == 0) return best;
        var min = Vector2.Zero;
        var size = Vector2.Zero;
        if (canvas is not null) size = canvas.Size;
        else if (rect is not null)
        {
            var r = rect.LocalRectIn(parentSize);
            min = r.Min;
            size = r.Size;
        }
        for (var i = 0; i < t.ChildCount; i++) best = Search(t.GetChild(i), point, best, min, size);
        return best;
    }

    private static Button? ButtonOf(RectTransform? element)
    {
        for (var t = element?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Canvas>() is not null) return null;
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Button { IsActiveAndEnabled: true } b) return b;
        }
        return null;
    }
}

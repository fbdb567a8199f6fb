using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.UI;

/// <summary>
/// The rectangle of an interface element, laid out in its parent's rectangle. The anchors (0..1 of the
/// parent's rectangle) give a reference point, or a stretch when min and max differ; the pivot (0..1 of
/// this rectangle) is the point that sits at <see cref="AnchoredPosition"/> from that reference, and the
/// point the element scales and turns about. <see cref="SizeDelta"/> is the size beyond the anchors'
/// stretch. The element's transform carries the result: its local position is the pivot's place in the
/// parent, its local scale and rotation about the screen axis are the element's. A move made through the
/// transform (a tween, a re-parent that keeps the world place, <see cref="SetScreenPosition"/>) is taken
/// into the anchored position, so it stays relative to the anchors when the window is resized.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    // A fresh transform sits at the origin; a different place seen at the first reconcile was a move.
    private Vector2 _written;

    internal override bool IsLayoutUser => true;

    /// <summary>Makes an interface object with a rectangle below <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(parent.SceneObject.Scene, name, parent);
        return o.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            Sync();
            var changed = _anchorMin != value;
            _anchorMin = value;
            LaidOut(changed);
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            Sync();
            var changed = _anchorMax != value;
            _anchorMax = value;
            LaidOut(changed);
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Sync();
            var changed = _pivot != value;
            _pivot = value;
            LaidOut(changed);
        }
    }

    /// <summary>The pivot's offset, in the parent's units, from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { Sync(); _anchoredPosition = value; Sync(); }
    }

    /// <summary>Size beyond the stretch of the anchors; with both anchors equal it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            Sync();
            var changed = _sizeDelta != value;
            _sizeDelta = value;
            LaidOut(changed);
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        Sync();
        var changed = _anchorMin != anchor || _anchorMax != anchor;
        _anchorMin = anchor;
        _anchorMax = anchor;
        LaidOut(changed);
    }

    /// <summary>Stretches over the whole parent, inset by the given margins (left, bottom) and (right, top).</summary>
    public void Stretch(Vector2 insetMin = default, Vector2 insetMax = default)
    {
        Sync();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetInsets(insetMin, insetMax);
    }

    /// <summary>Fills the area between the anchors, inset by the given margins (left, bottom) and (right, top).</summary>
    public void SetInsets(Vector2 insetMin, Vector2 insetMax)
    {
        Sync();
        var size = -(insetMin + insetMax);
        var changed = _sizeDelta != size;
        _sizeDelta = size;
        _anchoredPosition = Vector2.Lerp(insetMin, -insetMax, _pivot);
        LaidOut(changed);
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => SizeIn(ParentSize());

    /// <summary>The element's scale; its transform's local scale.</summary>
    public Vector3 Scale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    /// <summary>Turn about the screen axis in degrees, counter-clockwise; its transform's local rotation.</summary>
    public float Rotation
    {
        get
        {
            var q = Transform.LocalRotation;
            return MathUtil.Wrap360(2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg);
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    /// <summary>The rectangle in its own frame, whose origin is the pivot (a canvas's origin is its bottom-left corner).</summary>
    public UiRect LocalRect
    {
        get
        {
            if (GetComponent<Canvas>() is not { } canvas) return LocalRectIn(ParentSize());
            var size = canvas.Size;
            return new UiRect(0, 0, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot is on the screen, in pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Sync();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Puts the pivot at a screen point in pixels (a badge over something in the world); depth is kept.</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        Sync();
        var p = Transform.Position;
        Transform.Position = new Vector3(screenPoint.X, screenPoint.Y, p.Z);
        Sync();
    }

    /// <summary>The smallest upright rectangle on the screen, in pixels, that holds the element as drawn.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>The four corners on the screen in pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => GetScreenCorners(LocalRect, corners);

    /// <summary>The corners of a rectangle given in this element's own frame, on the screen in pixels.</summary>
    public void GetScreenCorners(UiRect local, Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are written.", nameof(corners));
        Sync();
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Project(local.X, local.Y, m);
        corners[1] = Project(local.X, local.YMax, m);
        corners[2] = Project(local.XMax, local.YMax, m);
        corners[3] = Project(local.XMax, local.Y, m);
    }

    /// <summary>Whether a screen point in pixels lies on the element as drawn (turned and scaled), edges included.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        return Holds(c, screenPoint);
    }

    /// <summary>
    /// <see cref="Contains"/> with the parent's rectangle already known and the object's canvas, if it has one, found
    /// (a search that walks down the interface hands them down).
    /// </summary>
    internal bool ContainsIn(Vector2 screenPoint, Canvas? ownCanvas, Vector2 parentMin, Vector2 parentSize)
    {
        UiRect local;
        if (ownCanvas is not null)
        {
            var canvasSize = ownCanvas.Size;
            local = new UiRect(0, 0, canvasSize.X, canvasSize.Y);
        }
        else
        {
            local = LocalRectIn(parentSize);
            SyncIn(parentMin, parentSize);
        }
        var m = Transform.LocalToWorldMatrix;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Project(local.X, local.Y, m);
        c[1] = Project(local.X, local.YMax, m);
        c[2] = Project(local.XMax, local.YMax, m);
        c[3] = Project(local.XMax, local.Y, m);
        return Holds(c, screenPoint);
    }

    private static bool Holds(ReadOnlySpan<Vector2> c, Vector2 screenPoint)
    {
        // A parallelogram holds the point when it lies on the same side of all four edges.
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) & 3];
            var cross = (b.X - a.X) * (screenPoint.Y - a.Y) - (b.Y - a.Y) * (screenPoint.X - a.X);
            var s = cross > 1e-4f ? 1 : cross < -1e-4f ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        // Zero area (a badge scaled to nothing) holds no point.
        var area = MathF.Abs((c[2].X - c[0].X) * (c[1].Y - c[3].Y) - (c[2].Y - c[0].Y) * (c[1].X - c[3].X));
        return sign != 0 && area > 1e-6f;
    }

    /// <summary>
    /// Reconciles the transform with the layout: a move made through the transform becomes the anchored
    /// position; otherwise the transform follows the anchors (after a resize or a change of the layout values).
    /// </summary>
    internal void Sync()
    {
        if (GetComponent<Canvas>() is not null) return;
        ParentFrame(out var parentMin, out var parentSize);
        SyncIn(parentMin, parentSize);
    }

    // A layout value was set: the transform follows it now; a change of the rectangle's size or anchors changes
    // the frame its children are laid out in, which the canvases' next pass takes in (its own place needs no pass).
    private void LaidOut(bool changed)
    {
        if (changed)
        {
            if (Transform.ChildCount > 0) Scene.LayoutChanged();
            else Scene.InterfaceChanged();
        }
        Sync();
    }

    /// <summary>
    /// <see cref="Sync"/> with the parent's rectangle already known: the canvas's pass hands each level's frame
    /// down instead of every element working out its whole chain of parents again. Not for a canvas's own rectangle.
    /// </summary>
    internal void SyncIn(Vector2 parentMin, Vector2 parentSize)
    {
        var anchorRef = parentMin + parentSize * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var t = Transform;
        var local = t.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        if (current != _written)
        {
            _anchoredPosition = current - anchorRef;
            _written = current;
            return;
        }
        var wanted = anchorRef + _anchoredPosition;
        if (current != wanted) t.LocalPosition = new Vector3(wanted, local.Z);
        _written = wanted;
    }

    /// <summary><see cref="LocalRect"/> of an element that holds no canvas, in a parent of this size.</summary>
    internal UiRect LocalRectIn(Vector2 parentSize)
    {
        var size = AnchoredSize(parentSize);
        return new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 SizeIn(Vector2 parentSize)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) return canvas.Size;
        return AnchoredSize(parentSize);
    }

    // The size of an element that holds no canvas: the anchors' share of the parent, plus its own delta.
    private Vector2 AnchoredSize(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 ParentSize()
    {
        ParentFrame(out _, out var size);
        return size;
    }

    /// <summary>The parent's rectangle in the parent's own frame; nothing (a point at its origin) outside an interface.</summary>
    private void ParentFrame(out Vector2 min, out Vector2 size)
    {
        min = Vector2.Zero;
        size = Vector2.Zero;
        var parent = Transform.Parent?.SceneObject;
        if (parent is null) return;
        var canvas = parent.GetComponent<Canvas>();
        if (canvas is not null)
        {
            size = canvas.Size;
            return;
        }
        var rect = parent.GetComponent<RectTransform>();
        if (rect is null) return;
        var r = rect.LocalRect;
        size = r.Size;
        min = r.Min;
    }

    private static Vector2 Project(float x, float y, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(p.X, p.Y);
    }
}

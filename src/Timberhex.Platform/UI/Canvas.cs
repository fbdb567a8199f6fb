using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.UI;

/// <summary>
/// The root of a screen-space interface. Its frame is the screen: world x and y below it are pixels with
/// the origin at the bottom-left corner. It is laid out for <see cref="ReferenceResolution"/> and scaled to
/// the actual screen (<see cref="ScaleFactor"/>), so the interface grows and shrinks with the window; its own
/// rectangle, in interface units, is the screen divided by that factor. The canvas drives its transform:
/// keep it at the root. Widgets are components on objects below it; they draw in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _reference = new(540, 960);
    private float _match = 0.5f;
    private bool _shrink;
    private float _scale = 1f;
    private Vector2 _screen;
    private float _userScale = 1f;
    // The scene's count of layout changes when this canvas last laid itself out; −1: never.
    private long _laidOutAt = -1;

    /// <summary>Whole-tree layout passes this canvas has made (the frames in which something placed had changed).</summary>
    internal int Passes { get; private set; }

    /// <summary>The screen size the layout is authored for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            _reference = new Vector2(Math.Max(1f, value.X), Math.Max(1f, value.Y));
            _screen = default;
        }
    }

    /// <summary>
    /// 0 scales with the width, 1 with the height, between them a geometric blend; the default 0.5 keeps
    /// a portrait layout readable in a wide window too.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0f, 1f);
            _screen = default;
        }
    }

    /// <summary>
    /// When set, the layout scales by the smaller of the width and height ratios, so the whole reference
    /// layout fits any window shape: a landscape window gets a portrait-sized interface, not one blown up
    /// by its width. Overrides <see cref="MatchWidthOrHeight"/>.
    /// </summary>
    public bool ShrinkToFit
    {
        get => _shrink;
        set
        {
            _shrink = value;
            _screen = default;
        }
    }

    /// <summary>Canvases draw (and take the pointer) in increasing order; the highest is on top.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (IsAttached) Scene.InterfaceChanged();
        }
    }

    private int _sortOrder;

    /// <summary>Pixels per interface unit.</summary>
    public float ScaleFactor { get { Refresh(); return _scale; } }

    /// <summary>The screen's size in pixels.</summary>
    public Vector2 ScreenSize { get { Refresh(); return _screen; } }

    /// <summary>The canvas's rectangle in interface units: the screen divided by the scale factor.</summary>
    public Vector2 Size { get { Refresh(); return _screen / _scale; } }

    /// <summary>
    /// The visible widgets below the canvas (active objects, enabled components) in draw order: depth
    /// first, parents before children, siblings in order. Nothing when the canvas itself is off.
    /// </summary>
    public List<Graphic> CollectGraphics(List<Graphic> results)
    {
        if (!IsActiveAndEnabled) return results;
        Refresh();
        Collect(Transform, results);
        return results;
    }

    /// <summary>
    /// Brings every rectangle below the canvas up to date with the screen and with moves made through transforms.
    /// Nothing to do when nothing that places a rectangle has changed since the last time: a frame in which the
    /// interface stands still costs no layout.
    /// </summary>
    public void UpdateLayout()
    {
        Refresh();
        if (Scene.LayoutChanges != _laidOutAt)
        {
            SyncTree(Transform, Vector2.Zero, Vector2.Zero);
            _laidOutAt = Scene.LayoutChanges;
            Passes++;
        }
        SyncMoves();
    }

    // An element moved through its transform changes nothing below it (its children are laid out in its rectangle,
    // not at its place): only it is reconciled, as the whole pass would. Moves below another canvas wait for it.
    private void SyncMoves()
    {
        var moves = Scene.LayoutMoves;
        for (var i = moves.Count - 1; i >= 0; i--)
        {
            var t = moves[i];
            var owner = t.SceneObject.IsDestroyed ? null : NearestCanvas(t);
            if (owner is not null && owner != this) continue;
            moves[i] = moves[^1];
            moves.RemoveAt(moves.Count - 1);
            t.LayoutMovePending = false;
            if (owner is null) continue;
            var components = t.SceneObject.ComponentList;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is RectTransform { IsDestroyed: false } rect) rect.Sync();
        }
    }

    private static Canvas? NearestCanvas(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var components = p.SceneObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas { IsDestroyed: false } canvas) return canvas;
        }
        return null;
    }

    internal override bool IsLayoutUser => true;

    protected internal override void OnUpdate() => UpdateLayout();

    internal void Refresh()
    {
        var screen = Scene.Services.Screen;
        var size = new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        // The player's interface size multiplies the fitted scale; the layout's anchors make room for it.
        var user = Scene.Services.Access.InterfaceScale;
        if (size != _screen || user != _userScale)
        {
            _screen = size;
            _userScale = user;
            var logW = MathF.Log2(size.X / _reference.X);
            var logH = MathF.Log2(size.Y / _reference.Y);
            _scale = user * (_shrink ? MathF.Min(size.X / _reference.X, size.Y / _reference.Y) : MathF.Pow(2f, MathUtil.Lerp(logW, logH, _match)));
            Scene.LayoutChanged();
        }
        var t = Transform;
        // The transform as this left it, at the same scale: nothing to put right (the canvas is asked for its size often).
        if (t.Version == _drivenVersion && _scale == _drivenScale) return;
        var wanted = new Vector3(_scale, _scale, _scale);
        if (t.LocalScale != wanted) t.LocalScale = wanted;
        if (t.LocalPosition != Vector3.Zero) t.LocalPosition = Vector3.Zero;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        _drivenVersion = t.Version;
        _drivenScale = _scale;
    }

    private int _drivenVersion = -1;
    private float _drivenScale;

    // Top down, each level's rectangle handed to its children: the same frames each element would look up
    // through its parents, at one visit per element. Index loops: this runs every frame and must not allocate.
    private static void SyncTree(Transform t, Vector2 parentMin, Vector2 parentSize)
    {
        // The object's canvas and its first rectangle, as GetComponent would find them, in one look at each component.
        var components = t.SceneObject.ComponentList;
        Canvas? canvas = null;
        RectTransform? first = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Canvas found) canvas ??= found;
            else if (c is RectTransform rect) first ??= rect;
        }
        // A canvas's own rectangle is the screen's, never laid out in a parent.
        if (canvas is null && first is not null)
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RectTransform { IsDestroyed: false } rect) rect.SyncIn(parentMin, parentSize);
        }
        // A leaf needs no frame (a canvas still takes the screen in, as before).
        var children = t.ChildCount;
        if (children == 0 && canvas is null) return;
        // The frame children are laid out in, as RectTransform.ParentFrame finds it: a canvas's screen, an
        // element's own rectangle, or nothing.
        var min = Vector2.Zero;
        var size = Vector2.Zero;
        if (canvas is not null) size = canvas.Size;
        else if (first is not null)
        {
            var r = first.LocalRectIn(parentSize);
            min = r.Min;
            size = r.Size;
        }
        for (var i = 0; i < children; i++) SyncTree(t.GetChild(i), min, size);
    }

    private static void Collect(Transform t, List<Graphic> results)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) results.Add(g);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), results);
    }
}

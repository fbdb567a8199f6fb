using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.UI;

/// <summary>
/// Walks the buttons of the panel shown with keys or a pad, whatever the panel: the panel is the topmost element
/// that covers the whole screen and catches the pointer (a panel's dimmed backdrop, or a tap-anywhere button), and
/// its buttons are the clickable ones under it, in draw order. Focus starts on the panel's main button (a
/// <see cref="FocusScope"/> on it can name one; otherwise the first) and moves to the nearest button in a screen
/// direction, or round in order; pressing clicks the focused button as a finished press on it would. A ring is
/// drawn round the focused button once the panel has been walked by keys or a pad, and hides when the pointer is
/// pressed.
/// </summary>
public sealed class UiFocus : Component
{
    private UiInput? _input;

    // Runtime state.
    private readonly List<Button> _buttons = new();
    private RectTransform? _ring;
    private RectTransform? _scope;
    private Button? _focused;
    private bool _walked;
    private int _refreshFrame = -1;

    /// <summary>The panel being walked (its full-screen element), or null while none is shown.</summary>
    public RectTransform? Scope { get { Refresh(); return _scope; } }

    /// <summary>The focused button, or null while no panel is shown.</summary>
    public Button? Focused { get { Refresh(); return _focused; } }

    /// <summary>The panel's buttons that can take a press now, in draw order.</summary>
    public IReadOnlyList<Button> Buttons { get { Refresh(); return _buttons; } }

    /// <summary>Whether the ring is drawn now.</summary>
    public bool IsRingShown => _ring is not null && _ring.SceneObject.ActiveSelf;

    /// <summary>The ring's rectangle, laid round the focused button; on a canvas over every panel.</summary>
    public RectTransform? Ring
    {
        get => _ring;
        set => _ring = value;
    }

    /// <summary>Interface units the ring stands out round the button.</summary>
    public float RingMargin { get; set; } = 8f;

    /// <summary>Moves focus to the nearest button that lies in the screen direction (x right, y up). False when none does.</summary>
    public bool Move(Vector2 direction)
    {
        Refresh();
        _walked = true;
        if (_focused is null || direction.LengthSquared() < 1e-6f) return false;
        direction = Vector2.Normalize(direction);
        var from = Center(_focused);
        Button? best = null;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (ReferenceEquals(b, _focused)) continue;
            var offset = Center(b) - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Straight on first: a button off to the side counts as farther than one in line.
            var score = along + 2f * across;
            if (score >= bestScore) continue;
            bestScore = score;
            best = b;
        }
        if (best is null) return false;
        _focused = best;
        return true;
    }

    /// <summary>Moves focus to the next button in order (<paramref name="step"/> 1) or the one before (−1), round the end.</summary>
    public bool Step(int step)
    {
        Refresh();
        _walked = true;
        if (_focused is null || _buttons.Count == 0) return false;
        var i = _buttons.IndexOf(_focused);
        // From a button that became unavailable: on to the first (or last) one that is not.
        if (i < 0)
        {
            _focused = step >= 0 ? _buttons[0] : _buttons[^1];
            return true;
        }
        if (_buttons.Count < 2) return false;
        _focused = _buttons[((i + step) % _buttons.Count + _buttons.Count) % _buttons.Count];
        return true;
    }


    protected internal override void OnUpdate()
    {
        if (Scene.Pointer.WentDown) _walked = false;
        _refreshFrame = -1;
    }

    protected internal override void OnLateUpdate()
    {
        _refreshFrame = -1;
        Refresh();
        var ring = _ring;
        if (ring is null) return;
        var show = _walked && _focused?.RectTransform is not null;
        if (show) Surround(ring, _focused!.RectTransform!);
        if (ring.SceneObject.ActiveSelf != show) ring.SceneObject.SetActive(show);
    }

    /// <summary>Finds the panel shown and its buttons once a frame (and again after the late hooks' changes).</summary>
    private void Refresh()
    {
        var frame = Scene.Time.FrameCount;
        if (frame == _refreshFrame) return;
        _refreshFrame = frame;
        var scope = FindScope();
        if (!ReferenceEquals(scope, _scope))
        {
            _scope = scope;
            _focused = null;
            // A new panel: the ring shows only once it is walked, unless keys were already in use on the last one.
        }
        _buttons.Clear();
        if (scope is null)
        {
            _focused = null;
            return;
        }
        Collect(scope.Transform);
        // A button that just became unavailable (a "+" at its end) keeps the focus, so a key pressed again does
        // nothing rather than press whatever focus would fall to; one that left the panel loses it.
        if (_focused is not null && !(_buttons.Contains(_focused) || _focused.IsActiveAndEnabled && IsUnder(_focused.Transform, scope.Transform))) _focused = null;
        _focused ??= MainOf(scope);
    }

    private RectTransform? FindScope()
    {
        if (!_input.IsPresent()) _input = Scene.FindFirst<UiInput>();
        if (_input is null) return null;
        var screen = Scene.Services.Screen;
        var top = _input.FindTopmost(new Vector2(1f, 1f));
        // The outermost element under the canvas that covers the screen and catches the pointer: a card that
        // happens to cover it too (a large interface) is part of its panel, not the panel.
        RectTransform? scope = null;
        for (var t = top?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<Canvas>() is not null) break;
            if (o.GetComponent<RectTransform>() is not { } rect || !Catches(o) || !Covers(rect.ScreenRect, screen.Width, screen.Height)) continue;
            scope = rect;
        }
        return scope;
    }

    private static bool Catches(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Button { IsActiveAndEnabled: true } or Graphic { IsActiveAndEnabled: true, RaycastTarget: true }) return true;
        return false;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    private static bool Covers(UiRect r, int width, int height) => r.X <= 1f && r.Y <= 1f && r.XMax >= width - 1 && r.YMax >= height - 1;

    private void Collect(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Button { CanClick: true } b) _buttons.Add(b);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private Button? MainOf(RectTransform scope)
    {
        if (scope.GetComponent<FocusScope>() is { MainButton: { CanClick: true } main } && _buttons.Contains(main)) return main;
        return _buttons.Count > 0 ? _buttons[0] : null;
    }

    private static Vector2 Center(Button b) => b.RectTransform?.ScreenRect.Center ?? Vector2.Zero;

    private void Surround(RectTransform ring, RectTransform target)
    {
        var canvas = ring.SceneObject.GetComponentInParent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        var r = target.ScreenRect;
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.Zero;
        ring.Pivot = new Vector2(0.5f, 0.5f);
        ring.AnchoredPosition = r.Center / scale;
        ring.SizeDelta = r.Size / scale + new Vector2(2f * RingMargin, 2f * RingMargin);
    }
}

using System.Numerics;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.Input;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tutorial;

/// <summary>
/// The tutorial's message panel: pops in with a text, gone at once when hidden. A message shown "until read"
/// closes its step by itself after a while, as a tap on "got it" would ("TutorialStepCompleted"); hiding it
/// first drops that. It never takes the pointer, so it cannot stand between the player and the board.
/// While shown it stands where it covers neither the shop nor the crew nor the hand on the hire button, inside the screen's margins and off
/// the HUD: under the HUD at the top where that is clear, else above the hire button, else beside the board.
/// </summary>
internal sealed class TutorialHint : Component
{
    // Authored configuration.
    internal SceneObject? _panel;
    internal Text? _text;
    internal float _popSeconds = 0.3f;
    /// <summary>The HUD's pieces the hint stays off.</summary>
    internal readonly List<RectTransform> _hud = new();
    /// <summary>The tutorial's own pointers that stand still (the hand on the hire button), kept in sight while shown.</summary>
    internal readonly List<RectTransform> _keepInSight = new();
    /// <summary>The shop of the level, which the hint must not hide; null: none.</summary>
    internal Func<Transform?>? _findShop;
    /// <summary>Interface units kept between the hint and the screen's edges, and between it and what it avoids.</summary>
    internal float _margin = 16f;
    /// <summary>The first choice: the panel's top centre from the screen's top centre, in interface units.</summary>
    internal Vector2 _topSpot = new(-38f, -104f);

    // Runtime state.
    private TweenHandle _pendingCompletion;
    private readonly Action _complete;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<UiRect> _avoid = new();
    private readonly UiRect[] _spots = new UiRect[Spots];
    private int _spot;
    // The authored panel's own rectangle and canvas: looked up at the first placing, not at every frame's.
    private RectTransform? _panelRect;
    private Canvas? _canvas;

    private const int Spots = 5;

    public TutorialHint() => _complete = Complete;

    public bool IsShown => _panel is { ActiveSelf: true };

    // The hint as written, and the input it was last worded for: a player who picks up the pad mid-hint reads "Press A".
    private string _message = "";
    private int _wordsFor;
    private InputDevices? _devices;

    private int WordsVersion()
    {
        if (!_devices.IsPresent()) _devices = Scene.FindFirst<InputDevices>();
        return _devices?.Version ?? 0;
    }

    private void Reword()
    {
        if (_text is null || WordsVersion() == _wordsFor) return;
        _wordsFor = WordsVersion();
        _text.Value = PointerWords.ForLastInput(_message, Scene);
    }
    public string Message => _text?.Value ?? "";

    public void Show(string message)
    {
        _pendingCompletion.Kill();
        _pendingCompletion = default;
        _message = message;
        _wordsFor = WordsVersion();
        if (_text is not null) _text.Value = PointerWords.ForLastInput(message, Scene);
        if (_panel is null) return;
        var t = _panel.Transform;
        t.KillTweens();
        _panel.SetActive(true);
        _spot = -1;
        Place();
        t.LocalScale = new Vector3(0.6f);
        t.ScaleTo(Vector3.One, _popSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>Shows <paramref name="message"/> and completes the running step after <paramref name="seconds"/> of real time.</summary>
    public void ShowUntilRead(string message, float seconds)
    {
        Show(message);
        _pendingCompletion = Tween.DelayedCall(Scene, seconds, _complete).SetTarget(this);
    }

    public void Hide()
    {
        _pendingCompletion.Kill();
        _pendingCompletion = default;
        if (_panel is null || !_panel.ActiveSelf) return;
        _panel.Transform.KillTweens();
        _panel.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        if (!IsShown) return;
        Reword();
        Place();
    }

    /// <summary>
    /// Moves the panel to the first of its spots that keeps clear of the shop and the crew, staying where it is
    /// while that stays clear (no hopping about as the camera drifts); with none clear, to the one that covers least.
    /// </summary>
    private void Place()
    {
        var rect = _panelRect ??= _panel?.GetComponent<RectTransform>();
        var canvas = _canvas ??= _panel?.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null) return;
        var scale = canvas.ScaleFactor;
        var screen = canvas.ScreenSize;
        var size = rect.SizeDelta * scale;
        var margin = _margin * scale;
        var camera = Scene.MainCamera();

        _avoid.Clear();
        if (camera is not null)
        {
            if (_findShop?.Invoke() is { } shop && shop.IsPresent()) AddFootprint(camera, shop.SceneObject, margin);
            if (IGameContext.Instance?.Units is { } units)
                for (var i = 0; i < units.Count; i++)
                    if (units[i] is Component unit && unit.IsPresent() && unit.SceneObject.ActiveInHierarchy) AddFootprint(camera, unit.SceneObject, margin);
        }
        for (var i = 0; i < _keepInSight.Count; i++)
        {
            var pointer = _keepInSight[i];
            if (!pointer.IsPresent() || !pointer.SceneObject.ActiveInHierarchy) continue;
            var r = pointer.ScreenRect;
            _avoid.Add(new UiRect(r.X - margin, r.Y - margin, r.Width + 2f * margin, r.Height + 2f * margin));
        }

        // Under the HUD's top row (as authored), above the hire button, then down the left and right sides.
        var topRow = screen.Y;
        var bottomRow = 0f;
        for (var i = 0; i < _hud.Count; i++)
        {
            if (!_hud[i].IsPresent() || !_hud[i].SceneObject.ActiveInHierarchy) continue;
            var r = _hud[i].ScreenRect;
            if (r.Center.Y > screen.Y * 0.5f) topRow = MathF.Min(topRow, r.Y);
            else bottomRow = MathF.Max(bottomRow, r.YMax);
        }
        var middle = (topRow + bottomRow) * 0.5f;
        _spots[0] = At(new Vector2(screen.X * 0.5f + _topSpot.X * scale, screen.Y + _topSpot.Y * scale), size);
        _spots[1] = new UiRect((screen.X - size.X) * 0.5f, bottomRow + margin, size.X, size.Y);
        _spots[2] = new UiRect(margin, middle - size.Y * 0.5f, size.X, size.Y);
        _spots[3] = new UiRect(screen.X - margin - size.X, middle - size.Y * 0.5f, size.X, size.Y);
        _spots[4] = new UiRect(margin, topRow - margin - size.Y, size.X, size.Y);

        var best = -1;
        var bestCover = float.MaxValue;
        for (var i = 0; i < Spots; i++)
        {
            if (!Fits(_spots[i], screen, margin)) continue;
            var cover = Cover(_spots[i]);
            if (cover <= 0f && i == _spot) { best = i; break; }
            if (cover < bestCover) { best = i; bestCover = cover; }
        }
        if (best < 0) best = 0;
        _spot = best;
        var spot = _spots[best];
        // The panel's pivot is its top centre.
        rect.SetScreenPosition(new Vector2(spot.X + spot.Width * rect.Pivot.X, spot.Y + spot.Height * rect.Pivot.Y));
    }

    private static UiRect At(Vector2 topCentre, Vector2 size) => new(topCentre.X - size.X * 0.5f, topCentre.Y - size.Y, size.X, size.Y);

    private bool Fits(UiRect spot, Vector2 screen, float margin)
    {
        if (spot.X < margin - 0.5f || spot.Y < margin - 0.5f || spot.XMax > screen.X - margin + 0.5f || spot.YMax > screen.Y - margin + 0.5f) return false;
        for (var i = 0; i < _hud.Count; i++)
            if (_hud[i].IsPresent() && _hud[i].SceneObject.ActiveInHierarchy && Overlap(spot, _hud[i].ScreenRect) > 0f) return false;
        return true;
    }

    private float Cover(UiRect spot)
    {
        var cover = 0f;
        for (var i = 0; i < _avoid.Count; i++) cover += Overlap(spot, _avoid[i]);
        return cover;
    }

    private static float Overlap(UiRect a, UiRect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>The screen rectangle of everything drawn of the object, widened by the margin.</summary>
    private void AddFootprint(Camera camera, SceneObject o, float margin)
    {
        _renderers.Clear();
        o.GetComponentsInChildren(results: _renderers);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (!_renderers[i].ShouldDraw) continue;
            var b = _renderers[i].WorldBounds;
            for (var c = 0; c < 8; c++)
                corners[c] = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
            for (var c = 0; c < 8; c++)
            {
                var p = camera.WorldToScreenPoint(corners[c]);
                if (p.Z <= 0f) continue;
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        _renderers.Clear();
        if (min.X > max.X) return;
        _avoid.Add(UiRect.FromMinMax(min - new Vector2(margin), max + new Vector2(margin)));
    }

    private void Complete()
    {
        _pendingCompletion = default;
        Scene.Events.Send(GameEvents.TutorialStepCompleted);
    }
}

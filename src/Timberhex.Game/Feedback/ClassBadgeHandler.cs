using System.Globalization;
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Events;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// Tells the classes apart without relying on colour: a round badge with the class number at every lumberjack's
/// feet, in its class colour, and on a merge the new class's name rising over the survivor for a moment.
/// Badges come from a pool and follow their lumberjacks late in every frame; the name pop-ups are animated
/// here, without tweens, so a merge allocates nothing.
/// </summary>
internal sealed class ClassBadgeHandler : Component
{
    public const float PopupSeconds = 1.4f;
    private const int MaxPopups = 4;

    // Authored configuration.
    internal ObjectPool? _badgePool;
    internal ObjectPool? _popupPool;
    /// <summary>Screen pixels (at the 960-pixel layout) below the feet where the badge sits.</summary>
    internal float _badgeDrop = 10f;
    /// <summary>World units above the feet where a class name appears, per unit of class size.</summary>
    internal float _popupHeight = 1.9f;
    /// <summary>Where the badges are shown; the game canvas when none is given.</summary>
    internal Transform? _badgeLayer;

    // Runtime state.
    private readonly Dictionary<LumberjackController, Badge> _badges = new();
    private readonly List<LumberjackController> _gone = new();
    // The crew as a set, made again each frame: asking the list for each badge would look at the whole crew for each.
    private readonly HashSet<LumberjackController> _crew = new(64);
    private readonly Popup[] _popups = new Popup[MaxPopups];
    private readonly Action<GameEvent> _onMessage;
    private static readonly string[] Numbers = Enumerable.Range(0, 32).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private Transform? BadgeLayer => _badgeLayer ?? GameManager.Instance?.GameCanvas;

    public ClassBadgeHandler() => _onMessage = OnMessage;

    /// <summary>The badge of a lumberjack, for tests: its number as shown, or null.</summary>
    public string? BadgeText(LumberjackController lumberjack) => _badges.TryGetValue(lumberjack, out var b) ? b.Label?.Value : null;

    /// <summary>The class name on show over a lumberjack, or null.</summary>
    public string? PopupText(LumberjackController lumberjack)
    {
        foreach (var p in _popups)
            if (p.Object is not null && p.Unit == lumberjack) return p.Label?.Value;
        return null;
    }

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled()
    {
        Scene.Events.Unsubscribe(_onMessage);
        ReleaseAll();
    }

    public void OnMessage(GameEvent message)
    {
        switch (message.Name)
        {
            case GameEvents.LumberjacksMerged when message.Payload is LumberjackController survivor:
                ShowPopup(survivor);
                break;
            case GameEvents.LoadLevel:
            case GameEvents.RestartLevel:
                ReleaseAll();
                break;
        }
    }

    protected override void OnLateUpdate()
    {
        var manager = GameManager.Instance;
        var camera = Scene.MainCamera();
        if (manager is null || camera is null) return;
        var canvas = _badgeLayer ?? manager.GameCanvas;
        var scale = manager.GameCanvas?.SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;

        // Badges follow the crew as it is now: new lumberjacks get one, those gone give theirs back.
        var units = manager.Units;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!Shows(unit) || _badges.ContainsKey(unit) || _badgePool is null) continue;
            var o = _badgePool.Get();
            if (canvas is not null) o.Transform.SetParent(canvas, worldPositionStays: false);
            _badges.Add(unit, new Badge(o, o.GetComponent<RectTransform>(), o.GetComponent<Image>(), o.GetComponentInChildren<Text>()));
        }
        _gone.Clear();
        _crew.Clear();
        for (var i = 0; i < units.Count; i++) _crew.Add(units[i]);
        foreach (var (unit, badge) in _badges)
        {
            if (!Shows(unit) || !_crew.Contains(unit)) { _gone.Add(unit); continue; }
            var cls = unit.LumberjackClass;
            var level = Math.Clamp(cls.level + 1, 0, Numbers.Length - 1);
            if (badge.Label is not null) badge.Label.Value = Numbers[level];
            if (badge.Disc is not null) badge.Disc.Color = cls.characterColor;
            var p = camera.WorldToScreenPoint(unit.Rigidbody.Transform.Position);
            badge.Rect?.SetScreenPosition(new Vector2(p.X, p.Y - _badgeDrop * scale));
        }
        foreach (var unit in _gone)
        {
            Release(_badgePool, _badges[unit].Object);
            _badges.Remove(unit);
        }
        _gone.Clear();

        AnimatePopups(camera, scale);
    }

    private static bool Shows(LumberjackController unit) =>
        unit.IsPresent() && unit.SceneObject.ActiveInHierarchy && unit.Rigidbody.IsPresent();

    private void ShowPopup(LumberjackController survivor)
    {
        if (_popupPool is null) return;
        var slot = 0;
        for (var i = 0; i < _popups.Length; i++)
        {
            if (_popups[i].Object is null) { slot = i; break; }
            if (_popups[i].Age > _popups[slot].Age) slot = i;
        }
        if (_popups[slot].Object is { } old) Release(_popupPool, old);
        var o = _popupPool.Get();
        if (BadgeLayer is { } canvas) o.Transform.SetParent(canvas, worldPositionStays: false);
        o.Transform.LocalScale = Vector3.Zero;
        var label = o.GetComponentInChildren<Text>();
        if (label is not null)
        {
            label.Value = survivor.LumberjackClass.name;
            label.Color = survivor.LumberjackClass.characterColor;
        }
        _popups[slot] = new Popup(o, o.GetComponent<RectTransform>(), label, survivor, 0f);
    }

    private void AnimatePopups(Camera camera, float scale)
    {
        var dt = Scene.Time.UnscaledDeltaTime;
        for (var i = 0; i < _popups.Length; i++)
        {
            ref var p = ref _popups[i];
            if (p.Object is null) continue;
            p.Age += dt;
            if (p.Age >= PopupSeconds || !p.Unit.IsPresent() || !p.Unit.Rigidbody.IsPresent())
            {
                Release(_popupPool, p.Object);
                p = default;
                continue;
            }
            var t = p.Age / PopupSeconds;
            // Pops in with an overshoot, rises, and shrinks away at the end.
            var pop = t < 0.15f ? BackOut(t / 0.15f) : t > 0.85f ? 1f - (t - 0.85f) / 0.15f : 1f;
            p.Object.Transform.LocalScale = Vector3.One * MathF.Max(0f, pop);
            var head = p.Unit.Rigidbody.Transform.Position + Vector3.UnitY * (_popupHeight * MathF.Max(0.6f, p.Unit.LumberjackClass.characterScale));
            var s = camera.WorldToScreenPoint(head);
            p.Rect?.SetScreenPosition(new Vector2(s.X, s.Y + (20f + 70f * t) * scale));
        }
    }

    private static float BackOut(float u)
    {
        const float c = 1.70158f;
        var v = u - 1f;
        return 1f + (c + 1f) * v * v * v + c * v * v;
    }

    private void ReleaseAll()
    {
        foreach (var badge in _badges.Values) Release(_badgePool, badge.Object);
        _badges.Clear();
        for (var i = 0; i < _popups.Length; i++)
        {
            if (_popups[i].Object is { } o) Release(_popupPool, o);
            _popups[i] = default;
        }
    }

    private static void Release(ObjectPool? pool, SceneObject o)
    {
        if (pool.IsPresent() && pool!.IsActive(o)) pool.Release(o);
    }

    private readonly record struct Badge(SceneObject Object, RectTransform? Rect, Image? Disc, Text? Label);

    private struct Popup(SceneObject? o, RectTransform? rect, Text? label, LumberjackController unit, float age)
    {
        public SceneObject? Object = o;
        public RectTransform? Rect = rect;
        public Text? Label = label;
        public LumberjackController Unit = unit;
        public float Age = age;
    }
}

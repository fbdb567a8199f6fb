using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Events;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// Puts a "full" badge over every lumberjack that carries all it can, pops it in, keeps it over the
/// lumberjack on the screen and shrinks it away once the lumberjack has room again.
/// </summary>
internal sealed class CapacityNotifyHandler : Component
{
    // Authored configuration.
    internal ObjectPool? _capacityNotifyPool;
    /// <summary>Interface units from the point just over the hat to the badge's middle.</summary>
    internal Vector2 _notificationOffset = new(0f, 24f);
    /// <summary>Figure units over the head's middle of the point the badge sits on.</summary>
    internal float _overHead = 0.3f;
    internal float _fadeInDuration = 0.5f;
    internal float _fadeOutDuration = 0.5f;
    /// <summary>Where the badge is shown; the game canvas when none is given.</summary>
    internal Transform? _badgeLayer;

    // Runtime state.
    private readonly Dictionary<LumberjackController, SceneObject> _capacityNotifies = new();
    // Badges already shrinking: a further "HasCapacity" must not start a second shrink (and a second release).
    private readonly HashSet<LumberjackController> _shrinking = new();
    private readonly Action<GameEvent> _onMessage;
    private readonly Action<LumberjackController> _shrunk;

    private Transform? BadgeLayer => _badgeLayer ?? GameManager.Instance?.GameCanvas;

    public CapacityNotifyHandler()
    {
        _onMessage = OnMessage;
        _shrunk = Shrunk;
    }

    /// <summary>The badge of each lumberjack that has one, shrinking ones included.</summary>
    public IReadOnlyDictionary<LumberjackController, SceneObject> Notifications => _capacityNotifies;

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    public void OnMessage(GameEvent message)
    {
        switch (message.Name)
        {
            case GameEvents.CapacityReached:
                if (message.Payload is LumberjackController full && full.IsPresent()) Show(full);
                break;
            case GameEvents.HasCapacity:
                if (message.Payload is LumberjackController roomy) Hide(roomy);
                break;
            case GameEvents.LoadLevel:
            case GameEvents.LevelComplete:
            case GameEvents.LevelFailed:
                ReleaseAll();
                break;
        }
    }

    private void Show(LumberjackController lumberjack)
    {
        if (_capacityNotifies.ContainsKey(lumberjack) || _capacityNotifyPool is null) return;
        var badge = _capacityNotifyPool.Get();
        if (BadgeLayer is { } canvas) badge.Transform.SetParent(canvas, worldPositionStays: false);
        _capacityNotifies.Add(lumberjack, badge);
        var t = badge.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(Vector3.One, _fadeInDuration).SetEase(Ease.OutBack);
        // Placed at once, so it never shows for a frame where the pool left it.
        var camera = Scene.MainCamera();
        if (camera is not null) Place(camera, lumberjack, badge);
    }

    private void Hide(LumberjackController lumberjack)
    {
        if (!_capacityNotifies.TryGetValue(lumberjack, out var badge) || !_shrinking.Add(lumberjack)) return;
        badge.Transform.ScaleTo(Vector3.Zero, _fadeOutDuration).SetEase(Ease.InOutQuart).OnComplete(_shrunk, lumberjack);
    }

    private void Shrunk(LumberjackController lumberjack)
    {
        _shrinking.Remove(lumberjack);
        if (_capacityNotifies.Remove(lumberjack, out var badge)) Release(badge);
    }

    private void ReleaseAll()
    {
        foreach (var badge in _capacityNotifies.Values)
        {
            // Killed without completing: the shrink's own removal does not run.
            badge.Transform.KillTweens();
            Release(badge);
        }
        _capacityNotifies.Clear();
        _shrinking.Clear();
    }

    private void Release(SceneObject badge)
    {
        if (_capacityNotifyPool.IsPresent() && _capacityNotifyPool!.IsActive(badge)) _capacityNotifyPool.Release(badge);
    }

    protected override void OnLateUpdate()
    {
        if (_capacityNotifies.Count == 0) return;
        var camera = Scene.MainCamera();
        if (camera is null) return;
        foreach (var (lumberjack, badge) in _capacityNotifies) Place(camera, lumberjack, badge);
    }

    private void Place(Camera camera, LumberjackController lumberjack, SceneObject badge)
    {
        // A lumberjack without its body (gone with the board) leaves its badge where it was.
        if (!lumberjack.IsPresent()) return;
        var body = lumberjack.Rigidbody;
        if (!body.IsPresent()) return;
        var rect = badge.GetComponent<RectTransform>();
        if (rect is null) return;
        // On its own hat: a badge floated by a fixed height over the feet sat on the hut, or on the one behind.
        var p = camera.WorldToScreenPoint(lumberjack.OverHead(_overHead));
        var scale = GameManager.Instance?.GameCanvas?.SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        rect.SetScreenPosition(new Vector2(p.X + _notificationOffset.X * scale, p.Y + _notificationOffset.Y * scale));
    }
}

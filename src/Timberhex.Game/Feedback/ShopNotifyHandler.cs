using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Game.Shop;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>Shows a badge over the shop while it is lit up for a lumberjack with logs dragged over it.</summary>
internal sealed class ShopNotifyHandler : Component
{
    private const float PopDuration = 0.25f;
    private const float Lift = 125f;

    // Authored configuration.
    internal ShopHandler? _shop;
    internal ObjectPool? _shopNotifyPool;
    /// <summary>Where the badge is shown; the game canvas when none is given.</summary>
    internal Transform? _badgeLayer;

    // Runtime state.
    private SceneObject? _notification;
    private readonly Action _show;
    private readonly Action _hide;
    private readonly Action _shrunk;
    private ShopHandler? _attached;

    private Transform? BadgeLayer => _badgeLayer ?? GameManager.Instance?.GameCanvas;

    public ShopNotifyHandler()
    {
        _show = ShowNotification;
        _hide = HideNotification;
        _shrunk = Shrunk;
    }

    /// <summary>The badge on the screen (also while it shrinks away), or null.</summary>
    public SceneObject? Notification => _notification;

    protected override void OnEnabled()
    {
        if (_shop is null) return;
        _attached = _shop;
        _attached.onShopHighlighted.Add(_show);
        _attached.onShopUnhighlighted.Add(_hide);
    }

    protected override void OnDisabled()
    {
        if (_attached is not null)
        {
            _attached.onShopHighlighted.Remove(_show);
            _attached.onShopUnhighlighted.Remove(_hide);
            _attached = null;
        }
        // A hidden shop (the scene's own, between levels) leaves no badge frozen on the screen.
        ReleaseNotification();
    }

    protected override void OnDestroyed() => ReleaseNotification();

    public void ShowNotification()
    {
        if (_notification is null)
        {
            if (_shopNotifyPool is null) return;
            _notification = _shopNotifyPool.Get();
        }
        var t = _notification.Transform;
        // Also cancels a shrink in progress, and with it the release.
        t.KillTweens();
        if (BadgeLayer is { } canvas && t.Parent != canvas) t.SetParent(canvas, worldPositionStays: false);
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, PopDuration).SetEase(Ease.OutBack);
        Place();
    }

    public void HideNotification()
    {
        if (_notification is null) return;
        _notification.Transform.ScaleTo(0f, PopDuration).SetEase(Ease.InOutQuart).OnComplete(_shrunk);
    }

    private void Shrunk() => ReleaseNotification();

    private void ReleaseNotification()
    {
        if (_notification is null) return;
        var badge = _notification;
        _notification = null;
        badge.Transform.KillTweens();
        if (_shopNotifyPool.IsPresent() && _shopNotifyPool!.IsActive(badge)) _shopNotifyPool.Release(badge);
    }

    protected override void OnLateUpdate() => Place();

    private void Place()
    {
        if (_notification is null || !_shop.IsPresent()) return;
        var camera = Scene.MainCamera();
        var rect = _notification.GetComponent<RectTransform>();
        if (camera is null || rect is null) return;
        var p = camera.WorldToScreenPoint(_shop!.Transform.Position);
        rect.SetScreenPosition(new Vector2(p.X, p.Y + Lift));
    }
}

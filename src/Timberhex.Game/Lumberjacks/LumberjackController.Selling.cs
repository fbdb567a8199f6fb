using Timberhex.Game.Events;
using Timberhex.Game.Shop;
using Timberhex.Platform.Events;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Lumberjacks;

/// <summary>The work cycle's second half: the logs fly to the shop one by one, newest first, and are paid for.</summary>
public sealed partial class LumberjackController
{
    public const string ShopLayer = "Shop";
    public const float ShopReach = 1.75f;
    private const float LogFlightSeconds = 0.5f;

    /// <summary>Starts selling when a shop is in reach; true while selling runs.</summary>
    public bool StartSelling()
    {
        if (_logCount == 0)
        {
            Scene.Events.Send(GameEvents.SoldAllLogs);
            return false;
        }
        var shops = _neighbourShops;
        GetNeighboring(ShopLayer, ShopReach, shops);
        if (shops.Count == 0) return false;
        if (_sellingCoroutine is null && IsActiveAndEnabled) _sellingCoroutine = StartSellRun(shops[0]);
        return true;
    }

    /// <summary>Stops selling (never while forced) and counts the stacked logs again.</summary>
    public void StopSelling()
    {
        if (_forceKeepSelling) return;
        if (_sellingCoroutine is { } selling)
        {
            selling.Stop();
            _sellingCoroutine = null;
        }
        _logCount = _logContainer.ChildCount;
    }

    /// <summary>Sends the newest log flying to the shop; false when there is none.</summary>
    private bool SendLog(ShopHandler shop)
    {
        if (_logContainer.ChildCount == 0) return false;
        var log = _logContainer.GetChild(_logContainer.ChildCount - 1);
        log.SetParent(null, worldPositionStays: true);
        log.MoveTo(shop.Transform.Position, LogFlightSeconds).SetEase(Ease.InOutSine).OnComplete(_logArrived, log);
        return true;
    }

    /// <summary>Pays for the log sent last.</summary>
    private void PayForLog(ShopHandler shop)
    {
        if (shop.IsPresent()) shop.BuyLog(_rigidbody.SceneObject);
        var wasFull = IsAtMaxCapacity;
        _logCount--;
        if (wasFull && !IsAtMaxCapacity) Scene.Events.Send(GameEvents.HasCapacity, this);
        HiringHandler.Instance?.CountLogSold();
        Scene.Events.Send(GameEvents.TreePartDetatched);
    }

    private void LogArrived(Transform log)
    {
        log.KillTweens(complete: true);
        log.SetParent(null, worldPositionStays: true);
        var pool = _logObjectPool;
        if (pool is not null && pool.IsPresent() && pool.IsActive(log.SceneObject)) pool.Release(log.SceneObject);
    }

    /// <summary>Drops every stacked log back to the pool at once; logs already flying are left to land.</summary>
    public void ClearLogs()
    {
        _logCount = 0;
        _transformBuffer.Clear();
        // The pooled logs are the container's children; whatever a log carries goes with it.
        for (var i = 0; i < _logContainer.ChildCount; i++)
        {
            var child = _logContainer.GetChild(i);
            if (child.SceneObject.ActiveInHierarchy) _transformBuffer.Add(child);
        }
        foreach (var log in _transformBuffer)
        {
            log.KillTweens();
            log.LocalScale = System.Numerics.Vector3.One;
            log.SetParent(null, worldPositionStays: true);
            var o = log.SceneObject;
            if (_logObjectPool is not null && _logObjectPool.IsPresent() && _logObjectPool.IsActive(o)) _logObjectPool.Release(o);
            else o.Destroy();
        }
        _transformBuffer.Clear();
        RefreshCollisionHighlight();
    }

    public void OnMessage(GameEvent message)
    {
        if (message.Name != GameEvents.ForceAllToSell) return;
        if (message.Payload is not ShopHandler shop || !shop.IsPresent())
        {
            // No shop to sell to: the logs cannot be sold, so they are dropped and the lumberjack
            // reports itself sold out, so that the level's end check can still complete the level.
            var wasFull = IsAtMaxCapacity;
            StopSelling();
            ClearLogs();
            if (wasFull) Scene.Events.Send(GameEvents.HasCapacity, this);
            Scene.Events.Send(GameEvents.SoldAllLogs);
            return;
        }
        _forceKeepSelling = true;
        _forcedShop = shop;
        if (_sellingCoroutine is null && IsActiveAndEnabled) _sellingCoroutine = StartSellRun(shop);
    }
}

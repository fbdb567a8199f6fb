using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Platform.Events;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Feedback;

/// <summary>
/// For every log the shop buys, a coin flies on the screen from between the seller and the shop to the
/// money counter, which gives a small punch when the coin arrives.
/// </summary>
internal sealed class CurrencyCollectEffectHandler : Component
{
    private const float StartSpread = 100f;
    private static readonly Vector3 CounterPunch = new(0.05f);

    // Authored configuration.
    internal ObjectPool? _currencyCollectEffectPool;
    internal RectTransform? _effectTarget;
    internal RectTransform? _currencyTotalUI;
    internal SharedFloat _currencyCollectTime = new("currencyCollectTime", 1f);
    /// <summary>Where the coins fly; the game canvas when none is given.</summary>
    internal Transform? _badgeLayer;

    // Runtime state.
    private readonly Action<GameEvent> _onMessage;
    private readonly Action<SceneObject> _arrive;

    private Transform? BadgeLayer => _badgeLayer ?? GameManager.Instance?.GameCanvas;

    public CurrencyCollectEffectHandler()
    {
        _onMessage = OnMessage;
        _arrive = Arrive;
    }

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    public void OnMessage(GameEvent message)
    {
        if (message.Name != GameEvents.CurrencyEarned) return;
        if (message.Source.IsPresent() && message.Payload is SceneObject seller && seller.IsPresent())
            SpawnEffect(message.Source!, seller);
    }

    /// <summary>Launches one coin from a quarter of the way from the seller to the shop, as seen on the screen.</summary>
    public void SpawnEffect(SceneObject shop, SceneObject seller)
    {
        var pool = _currencyCollectEffectPool;
        var camera = Scene.MainCamera();
        if (pool is null || camera is null || _effectTarget is null) return;

        var coin = pool.Get();
        var from = seller.Transform.Position;
        var start = camera.WorldToScreenPoint(from + (shop.Transform.Position - from) * 0.25f);
        var spread = Scene.Random.InsideUnitCircle() * StartSpread;
        start = new Vector3(start.X + spread.X, start.Y + spread.Y, start.Z);
        // The counter may move later (a resize); the coin keeps to where it was at launch.
        var target = _effectTarget.Transform.Position;

        var t = coin.Transform;
        t.KillTweens();
        if (BadgeLayer is { } canvas) t.SetParent(canvas, worldPositionStays: false);
        t.Position = start;
        t.LocalScale = Vector3.Zero;

        var duration = _currencyCollectTime.Value;
        var size = Scene.Random.Range(0.5f, 1f);
        t.ScaleTo(new Vector3(size), duration).SetEase(Ease.OutBack);
        t.MoveTo(target, duration).SetEase(Ease.InQuad).OnComplete(_arrive, coin);
    }

    private void Arrive(SceneObject coin)
    {
        var pool = _currencyCollectEffectPool;
        if (pool.IsPresent() && pool!.IsActive(coin)) pool.Release(coin);
        if (_currencyTotalUI is null || !_currencyTotalUI.IsPresent()) return;
        // The last punch ends first, so this one starts from the counter's own size.
        var counter = _currencyTotalUI.Transform;
        counter.CompleteTweens();
        counter.PunchScale(CounterPunch, 0.3f, 5, 1f);
    }
}

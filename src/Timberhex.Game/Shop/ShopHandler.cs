using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Platform.Events;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Shop;

/// <summary>
/// The shop: stands on two tiles and marks the ring around them as its own, buys logs, credits the money
/// after the collect time, and lights up while a lumberjack carrying logs is dragged over it.
/// </summary>
public sealed class ShopHandler : Component, IOccupying
{
    private const float ProbeRadius = 0.3f;
    private const float UnhighlightDelay = 0.1f;

    // Authored configuration.
    internal SharedInt _currentMoney = new("totalMoney");
    internal SharedInt _logValue = new("logValue", 1);
    internal HighlightEffect? _highlightEffect;
    internal SharedFloat _currencyCollectTime = new("currencyCollectTime", 1f);
    internal Material? _shopFloorMaterial;

    // Runtime state.
    private readonly List<Tile> _occupiedTiles = new();
    private readonly List<Tile> _connectedTiles = new();
    private readonly List<HighlightEffect> _tileHighlightEffects = new();
    public readonly ActionList onShopHighlighted = new();
    public readonly ActionList onShopUnhighlighted = new();
    private int _buyAmountLastFrame;
    private bool _unhighlighting;
    private TweenHandle _unhighlightTween;
    private readonly List<Collider> _probe = new();
    private readonly List<Collider> _probed = new();
    private readonly Action _credit;
    private readonly Action _delayedUnhighlight;

    public ShopHandler()
    {
        _credit = Credit;
        _delayedUnhighlight = DelayedUnhighlight;
    }

    SceneObject IOccupying.SceneObject => SceneObject;

    public IReadOnlyList<Tile> OccupiedTiles => _occupiedTiles;
    public IReadOnlyList<Tile> ConnectedTiles => _connectedTiles;
    public IReadOnlyList<HighlightEffect> TileHighlightEffects => _tileHighlightEffects;
    /// <summary>The coins a log sold here brings.</summary>
    public int LogValue => _logValue.Value;
    /// <summary>Money for logs bought and not yet credited.</summary>
    public int PendingAmount => _buyAmountLastFrame;
    /// <summary>The shop's own highlight is on.</summary>
    public bool IsHighlighted => _highlightEffect is not null && _highlightEffect.Highlighted;

    // ----- life cycle -----

    protected override void OnEnabled() => OccupyTiles();

    // Tiles built after the shop in the same pass (a hand-made layout) are there by now.
    protected override void OnFirstActive() => OccupyTiles();

    protected override void OnDisabled() => UnoccupyTiles();

    // Every step while a sale waits: the first credit to run takes everything sold up to then.
    protected override void OnFixedStep()
    {
        if (_buyAmountLastFrame >= 1) Scene.Tweens.CallLater(_currencyCollectTime.Value, _credit);
    }

    // ----- tiles -----

    private void OccupyTiles()
    {
        UnoccupyTiles();
        var p = Transform.Position;
        var physics = Scene.Physics;
        _probed.Clear();
        physics.OverlapSphere(p + new Vector3(-1f, 0f, 0f), ProbeRadius, Layers.Everything, true, _probe);
        _probed.AddRange(_probe);
        physics.OverlapSphere(p + new Vector3(1f, 0f, 0f), ProbeRadius, Layers.Everything, true, _probe);
        foreach (var c in _probe)
            if (!_probed.Contains(c)) _probed.Add(c);

        foreach (var collider in _probed)
        {
            var tile = collider.SceneObject.GetComponent<Tile>();
            if (tile is null) continue;
            tile.Occupy(this, setAsChild: false);
            SetFloor(tile);
            _occupiedTiles.Add(tile);
        }
        _probed.Clear();
        _probe.Clear();

        var board = IGameContext.Instance?.HexGridSpawner;
        if (board is not null)
        {
            // The ring grows while it is walked: only the occupied tiles' neighbours join it.
            for (var i = 0; i < _occupiedTiles.Count; i++)
            {
                foreach (var adjacent in board.GetAdjacentTiles(_occupiedTiles[i]))
                {
                    if (_occupiedTiles.Contains(adjacent) || _connectedTiles.Contains(adjacent)) continue;
                    adjacent.AddConnection(this);
                    SetFloor(adjacent);
                    _connectedTiles.Add(adjacent);
                }
            }
        }
        AddHighlightEffectsToOccupiedTiles();
    }

    private void SetFloor(Tile tile)
    {
        if (_shopFloorMaterial is null) return;
        var renderer = tile.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is not null) renderer.SharedMaterial = _shopFloorMaterial;
    }

    private void AddHighlightEffectsToOccupiedTiles()
    {
        var profile = _highlightEffect?.GetProfile();
        AddEffects(_occupiedTiles, profile);
        AddEffects(_connectedTiles, profile);
    }

    private void AddEffects(List<Tile> tiles, HighlightProfile? profile)
    {
        foreach (var tile in tiles)
        {
            var effect = tile.SceneObject.AddComponent<HighlightEffect>();
            if (profile is not null) effect.LoadProfile(profile);
            _tileHighlightEffects.Add(effect);
        }
    }

    // The tiles keep the floor material: the shop only gives them back.
    private void UnoccupyTiles()
    {
        foreach (var tile in _connectedTiles)
            if (tile.IsPresent()) tile.RemoveConnection(this);
        _connectedTiles.Clear();
        foreach (var tile in _occupiedTiles)
            if (tile.IsPresent()) tile.Unoccupy();
        _occupiedTiles.Clear();
        foreach (var effect in _tileHighlightEffects)
        {
            if (!effect.IsPresent()) continue;
            // Gone from the screen at once, gone from the tile at the end of the frame.
            effect.Highlighted = false;
            effect.DestroyComponent();
        }
        _tileHighlightEffects.Clear();
    }

    // ----- buying -----

    public void BuyLog(SceneObject seller)
    {
        _buyAmountLastFrame = Saturating.Add(_buyAmountLastFrame, _logValue.Value);
        Scene.Events.Send(GameEvents.CurrencyEarned, SceneObject, seller);
    }

    private void Credit()
    {
        // Cleared before the event: its handlers save the settled money, which adds what is still pending.
        var amount = _buyAmountLastFrame;
        _buyAmountLastFrame = 0;
        _currentMoney.Value = Saturating.Add(_currentMoney.Value, amount);
        Scene.Events.Send(GameEvents.CurrencyEarnedEnd);
    }

    // ----- highlight -----

    public void Highlight()
    {
        if (IGameContext.Instance?.LastDraggable is not ILogCarrier carrier || carrier is not Component unit || !unit.IsPresent() || carrier.LogCount < 1) return;
        _unhighlighting = false;
        _unhighlightTween.Kill();
        _unhighlightTween = default;
        if (_highlightEffect is not null && !_highlightEffect.Highlighted)
        {
            _highlightEffect.Highlighted = true;
            onShopHighlighted.Invoke();
        }
        foreach (var effect in _tileHighlightEffects)
            if (effect.IsPresent() && !effect.Highlighted) effect.Highlighted = true;
    }

    public void Unhighlight()
    {
        if (_unhighlighting) return;
        _unhighlighting = true;
        _unhighlightTween.Kill();
        // A drag moving on to the next shop tile highlights again before this runs.
        _unhighlightTween = Tween.DelayedCall(Scene, UnhighlightDelay, _delayedUnhighlight).SetTarget(this);
    }

    private void DelayedUnhighlight()
    {
        _unhighlightTween = default;
        if (!_unhighlighting) return;
        if (_highlightEffect is not null && _highlightEffect.Highlighted)
        {
            _highlightEffect.Highlighted = false;
            onShopUnhighlighted.Invoke();
        }
        foreach (var effect in _tileHighlightEffects)
            if (effect.IsPresent() && effect.Highlighted) effect.Highlighted = false;
    }

    public bool CanMerge(IOccupying otherOccupyingObject) => false;

    public void Merge(IOccupying otherOccupyingObject) { }
}

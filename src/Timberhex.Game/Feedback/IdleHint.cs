using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// Lumberjacks that stand with nothing to do ask for work: after a short while a bubble over the head (IDLE, or
/// SELL with a coin when it carries logs it could sell), and a hand that drags from the one idle longest to a free
/// tile beside the nearest standing tree (to the shop when no tree is left). It works on every island, so no
/// early wrong move leaves the first one without a way on. The hand keeps out of the way of a drag and of the
/// tutorial's own hands.
/// </summary>
internal sealed class IdleHint : Component
{
    /// <summary>Seconds with nothing to do before a lumberjack asks for work.</summary>
    public const float IdleSeconds = 3f;
    public const string IdleText = "IDLE";
    public const string SellText = "SELL";
    private const float Grow = 0.25f;
    private const float Travel = 1.1f;
    private const float Shrink = 0.25f;
    private const float Rest = 0.5f;
    private const float Cycle = Grow + Travel + Shrink + Rest;

    private static readonly Color IdleColor = Color.FromHex("#27344A");
    private static readonly Color SellColor = Color.FromHex("#2E9E48");

    // Authored configuration.
    internal ObjectPool? _bubblePool;
    internal Transform? _bubbleLayer;
    internal RectTransform? _hand;
    /// <summary>The tutorial's own hands: while one shows, this hand does not.</summary>
    internal readonly List<SceneObject> _otherHands = new();
    /// <summary>World units over the head's middle where the bubble sits, per unit of the figure's size.</summary>
    internal float _overHead = 0.3f;
    /// <summary>Interface units at the top of the 960-unit layout that the HUD takes: a bubble stays under them.</summary>
    internal float _hudTop = 100f;

    // Runtime state.
    // Room for a crew larger than any board holds at once, so a crowd of idle lumberjacks allocates nothing mid-play.
    private const int CrewRoom = 64;
    private readonly Dictionary<LumberjackController, float> _idleFor = new(CrewRoom);
    private readonly Dictionary<LumberjackController, Bubble> _bubbles = new(CrewRoom);
    private readonly List<LumberjackController> _gone = new(CrewRoom);
    // The crew as a set, made again each frame: asking the list for each lumberjack would look at the whole crew for each.
    private readonly HashSet<LumberjackController> _crew = new(CrewRoom);
    private DragInputHandler? _drag;
    private LumberjackController? _hinted;
    private Tile? _handTarget;
    private float _handTime;

    /// <summary>What the bubble over a lumberjack says, or null while it shows none.</summary>
    public string? BubbleText(LumberjackController unit) => _bubbles.TryGetValue(unit, out var b) ? b.Label?.Value : null;

    /// <summary>The lumberjack the hand drags from, and the tile it drags to, while the hand shows.</summary>
    public LumberjackController? HintedUnit => _hand is not null && _hand.SceneObject.ActiveSelf ? _hinted : null;
    public Tile? HintTarget => HintedUnit is null ? null : _handTarget;

    protected override void OnDisabled()
    {
        foreach (var b in _bubbles.Values) Release(b.Object);
        _bubbles.Clear();
        _idleFor.Clear();
        HideHand();
    }

    protected override void OnLateUpdate()
    {
        var manager = GameManager.Instance;
        var camera = Scene.MainCamera();
        if (manager is null || camera is null) return;
        if (!_drag.IsPresent()) _drag = Scene.FindFirst<DragInputHandler>();
        var playing = manager.GameActive && !Scene.Time.Paused;
        var dt = Scene.Time.UnscaledDeltaTime;
        var scale = manager.GameCanvas?.SceneObject.GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var units = manager.Units;

        LumberjackController? longest = null;
        var longestFor = 0f;
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!playing || !StandsIdle(unit))
            {
                _idleFor.Remove(unit);
                continue;
            }
            var t = (_idleFor.TryGetValue(unit, out var was) ? was : 0f) + dt;
            _idleFor[unit] = t;
            if (t >= IdleSeconds && t > longestFor)
            {
                longest = unit;
                longestFor = t;
            }
        }

        // Those gone from the crew are forgotten; bubbles go from all that are not idle long enough.
        _gone.Clear();
        _crew.Clear();
        for (var i = 0; i < units.Count; i++) _crew.Add(units[i]);
        foreach (var unit in _idleFor.Keys)
            if (!_crew.Contains(unit)) _gone.Add(unit);
        foreach (var unit in _gone) _idleFor.Remove(unit);
        _gone.Clear();
        // While a lumberjack is held the player is at it: the bubbles keep clear of the drag and its cue.
        var dragging = _drag?.CurrentDraggable is not null;
        foreach (var (unit, bubble) in _bubbles)
            if (dragging || !_idleFor.TryGetValue(unit, out var t) || t < IdleSeconds) _gone.Add(unit);
        foreach (var unit in _gone)
        {
            Release(_bubbles[unit].Object);
            _bubbles.Remove(unit);
        }
        _gone.Clear();
        foreach (var (unit, t) in _idleFor)
        {
            if (t < IdleSeconds || dragging) continue;
            if (!_bubbles.TryGetValue(unit, out var bubble))
            {
                if (_bubblePool is null) continue;
                var o = _bubblePool.Get();
                if (_bubbleLayer is not null) o.Transform.SetParent(_bubbleLayer, worldPositionStays: false);
                bubble = new Bubble(o, o.GetComponent<RectTransform>(), o.GetComponent<Image>(), o.GetComponentInChildren<Text>());
                _bubbles[unit] = bubble;
            }
            PlaceBubble(camera, unit, bubble, t, scale);
        }

        PlaceHand(camera, longest, dt);
    }

    /// <summary>On a tile, not held, not dropping, and with nothing to chop, nothing to sell there and room for logs.</summary>
    public bool StandsIdle(LumberjackController unit)
    {
        if (!unit.IsPresent() || !unit.SceneObject.ActiveInHierarchy || !unit.Rigidbody.IsPresent()) return false;
        if (_drag is not null && ReferenceEquals(_drag.CurrentDraggable, unit)) return false;
        return Tile.GetTile(unit) is not null && !unit.IsDropping && !unit.IsWorking
            && !unit.IsAtMaxCapacity && !unit.IsForcedToSell;
    }

    private void PlaceBubble(Camera camera, LumberjackController unit, Bubble bubble, float idleFor, float scale)
    {
        var selling = unit.LogCount > 0;
        var text = selling ? SellText : IdleText;
        if (bubble.Label is not null && !ReferenceEquals(bubble.Label.Value, text)) bubble.Label.Value = text;
        if (bubble.Back is not null) bubble.Back.Color = selling ? SellColor : IdleColor;
        if (bubble.Coin is not null && bubble.Coin.SceneObject.ActiveSelf != selling) bubble.Coin.SceneObject.SetActive(selling);
        // Pops in, then bobs gently so it is noticed.
        var age = idleFor - IdleSeconds;
        var pop = age < Grow ? age / Grow : 1f;
        bubble.Object.Transform.LocalScale = Vector3.One * (pop * (1f + 0.06f * MathF.Sin(age * 5f)));
        var p = camera.WorldToScreenPoint(OverHead(unit));
        if (bubble.Rect is not { } rect) return;
        // Whole on the screen and under the HUD, however near the edge its lumberjack stands.
        var size = rect.SizeDelta * scale;
        var screen = Scene.Services.Screen;
        var x = Math.Clamp(p.X, size.X * 0.5f, MathF.Max(size.X * 0.5f, screen.Width - size.X * 0.5f));
        var y = MathF.Min(p.Y, screen.Height - _hudTop * scale - size.Y);
        rect.SetScreenPosition(new Vector2(x, y));
    }

    private void PlaceHand(Camera camera, LumberjackController? longest, float dt)
    {
        if (_hand is null) return;
        var blocked = longest is null || Scene.Pointer.Held || OtherHandShows();
        if (blocked)
        {
            HideHand();
            return;
        }
        if (!ReferenceEquals(longest, _hinted) || _handTarget is null || _handTarget.IsOccupied || !_handTarget.IsPresent())
        {
            _hinted = longest;
            _handTarget = WorkFor(longest!);
            _handTime = 0f;
        }
        if (_handTarget is null)
        {
            HideHand();
            return;
        }
        _handTime = (_handTime + dt) % Cycle;
        var from = camera.WorldToScreenPoint(_hinted!.Rigidbody.Transform.Position + Vector3.UnitY * 0.6f);
        var to = camera.WorldToScreenPoint(_handTarget.Transform.Position);
        if (from.Z <= 0f || to.Z <= 0f)
        {
            HideHand();
            return;
        }
        float size, along;
        if (_handTime < Grow) (size, along) = (_handTime / Grow, 0f);
        else if (_handTime < Grow + Travel) (size, along) = (1f, Smooth((_handTime - Grow) / Travel));
        else if (_handTime < Grow + Travel + Shrink) (size, along) = (1f - (_handTime - Grow - Travel) / Shrink, 1f);
        else (size, along) = (0f, 1f);
        if (!_hand.SceneObject.ActiveSelf) _hand.SceneObject.SetActive(true);
        _hand.Transform.LocalScale = Vector3.One * size;
        var at = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), along);
        _hand.SetScreenPosition(at);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private Vector3 OverHead(LumberjackController unit) => unit.OverHead(_overHead);

    /// <summary>A free tile beside the standing tree nearest the lumberjack; beside the shop when no tree is left.</summary>
    private Tile? WorkFor(LumberjackController unit)
    {
        var manager = GameManager.Instance;
        var spawner = manager?.HexGridSpawner;
        if (spawner is null) return null;
        var from = unit.Rigidbody.Transform.Position;
        var trees = manager!.TreeSpawner?.Trees;
        Vector3? nearest = null;
        var best = float.PositiveInfinity;
        if (trees is not null)
            for (var i = 0; i < trees.Count; i++)
            {
                var tree = trees[i];
                if (!tree.IsPresent() || tree.IsCompletelyDestroyed || !tree.SceneObject.ActiveInHierarchy) continue;
                var d = Vector3.DistanceSquared(tree.Transform.Position, from);
                if (d >= best) continue;
                best = d;
                nearest = tree.Transform.Position;
            }
        if (nearest is null && Scene.FindFirst<ShopHandler>() is { } shop) nearest = shop.Transform.Position;
        return nearest is { } target ? spawner.GetClosestUnoccupiedTileToPosition(target) : null;
    }

    private bool OtherHandShows()
    {
        for (var i = 0; i < _otherHands.Count; i++)
            if (_otherHands[i].IsPresent() && _otherHands[i].ActiveInHierarchy) return true;
        return false;
    }

    private void HideHand()
    {
        _handTime = 0f;
        if (_hand is not null && _hand.SceneObject.ActiveSelf) _hand.SceneObject.SetActive(false);
    }

    private void Release(SceneObject o)
    {
        if (_bubblePool.IsPresent() && _bubblePool!.IsActive(o)) _bubblePool.Release(o);
    }

    private readonly record struct Bubble(SceneObject Object, RectTransform? Rect, Image? Back, Text? Label)
    {
        public Image? Coin => Object.Transform.Find("Coin")?.SceneObject.GetComponent<Image>();
    }
}

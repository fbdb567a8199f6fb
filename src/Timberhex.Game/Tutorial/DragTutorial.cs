using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tutorial;

/// <summary>
/// An animated hand on the screen that shows a drag over and over: it grows over the start point (the
/// lumberjack moved last), travels to the end point (a named marker snapped to the nearest free tile, or the
/// other lumberjack to merge with) and shrinks away. Its screen position is worked out from the world points
/// at every step, so it stays on them while the camera moves. It hides while the pointer is held or that
/// lumberjack is busy and starts over when both are done. Switched on and off by the tutorial steps.
/// </summary>
internal sealed class DragTutorial : Component
{
    public const float EnableDelay = 0.75f;
    /// <summary>World units per second of the hand's travel between the two points.</summary>
    public const float TravelSpeed = 7.5f;
    private const float GrowDelay = 0.25f;
    private const float GrowSeconds = 0.25f;
    private const float HoldSeconds = 0.5f;
    private const float ShrinkSeconds = 0.25f;

    // Authored configuration.
    internal SceneObject? _dragTutorialUI;
    internal HexGridSpawner? _hexGridSpawner;
    internal Vector2 _dragTutorialOffset;
    internal string _startPointName = "";
    internal bool _autoFindStartPoint = true;
    internal string _endPointName = "";
    internal bool _autoFindEndPoint;
    /// <summary>Finds the end point by what it is rather than by its name (a shop is a shop whatever it is called); null: by name.</summary>
    internal Func<Transform?>? _findEndPoint;

    // Runtime state.
    private Transform? _startPoint;
    private Transform? _endPoint;
    private bool _isEnabled;
    // Handles, not the tweens: a tween's object is reused once it ends, and these must not reach another's.
    private TweenHandle _dragSequence;
    private TweenHandle _pendingEnable;
    private readonly Action<GameEvent> _onMessage;
    private readonly Action _switchOn;
    private readonly Action<float> _holdAtStart;
    private readonly Action<float> _travel;
    private readonly List<LumberjackController> _lumberjacks = new();

    public DragTutorial()
    {
        _onMessage = OnMessage;
        _switchOn = SwitchOn;
        _holdAtStart = _ => PlaceHand(GetScreenPoint(_startPoint, false));
        _travel = Travel;
    }

    public bool IsEnabled => _isEnabled;
    public Transform? StartPoint => _startPoint;
    public Transform? EndPoint => _endPoint;
    public string EndPointName => _endPointName;
    public SceneObject? Hand => _dragTutorialUI;
    /// <summary>The running hand animation, or null.</summary>
    public Sequence? DragSequence => _dragSequence.TryGet(out var t) ? (Sequence)t : null;

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled() => Scene.Events.Unsubscribe(_onMessage);

    public void OnMessage(GameEvent message)
    {
        if (message.Name == GameEvents.LoadingComplete) FindPoints();
    }

    // ----- switching -----

    /// <summary>Switches the hint on after a short wait in real time.</summary>
    public void Enable()
    {
        _pendingEnable.Kill();
        _pendingEnable = Tween.DelayedCall(Scene, EnableDelay, _switchOn).SetTarget(this);
    }

    /// <summary>
    /// Switches the hint off and hides the hand. A switch-on still waiting is dropped too: a step that ended
    /// within the wait must not leave its hand showing for good.
    /// </summary>
    public void Disable()
    {
        _pendingEnable.Kill();
        _pendingEnable = default;
        _isEnabled = false;
        KillSequence();
        _dragTutorialUI?.SetActive(false);
    }

    public void SetEndPointName(string name) => _endPointName = name ?? "";

    private void SwitchOn()
    {
        _pendingEnable = default;
        FindPoints();
        _isEnabled = true;
        _dragTutorialUI?.SetActive(true);
        InitDragSequence();
    }

    // ----- the points -----

    /// <summary>Takes the active objects of the authored names as the points (none where there is no such object).</summary>
    public void FindPoints()
    {
        _startPoint = null;
        _endPoint = null;
        if (!string.IsNullOrEmpty(_startPointName)) _startPoint = Scene.FindByName(_startPointName)?.Transform;
        if (_findEndPoint is not null) _endPoint = _findEndPoint();
        else if (!string.IsNullOrEmpty(_endPointName)) _endPoint = Scene.FindByName(_endPointName)?.Transform;
    }

    /// <summary>
    /// The hand's screen position for a world point, the offset added; with <paramref name="getClosestFreePoint"/>
    /// the free tile nearest to the point stands in for it. A missing point gives (0, 0, 0).
    /// </summary>
    public Vector3 GetScreenPoint(Transform? transform, bool getClosestFreePoint)
    {
        if (transform is null) return Vector3.Zero;
        var world = transform.Position;
        if (getClosestFreePoint && _hexGridSpawner?.GetClosestUnoccupiedTileToPosition(world) is { } tile)
            world = tile.Transform.Position;
        var camera = Scene.MainCamera();
        if (camera is null) return Vector3.Zero;
        var p = camera.WorldToScreenPoint(world);
        return new Vector3(p.X + _dragTutorialOffset.X, p.Y + _dragTutorialOffset.Y, p.Z);
    }

    // ----- the animation -----

    /// <summary>
    /// Resolves the points and plays the looping hand animation: grow over the start, hold, travel to the end at
    /// <see cref="TravelSpeed"/>, shrink, jump back. Without both points there is nothing to show: no animation.
    /// </summary>
    public void InitDragSequence()
    {
        KillSequence();
        var manager = IGameContext.Instance;
        var last = manager?.LastDraggable;
        var lastBody = LiveBody(last);
        if (_autoFindStartPoint && lastBody is not null) _startPoint = lastBody;
        if (_autoFindEndPoint)
        {
            Scene.FindAll(results: _lumberjacks);
            foreach (var unit in _lumberjacks)
            {
                if (ReferenceEquals(unit, last) || LiveBody(unit) is not { } body) continue;
                _endPoint = body;
                break;
            }
            _lumberjacks.Clear();
        }

        var hand = _dragTutorialUI?.Transform;
        if (hand is null || !_startPoint.IsPresent() || !_endPoint.IsPresent()) return;

        var start = GetScreenPoint(_startPoint, false);
        PlaceHand(start);
        hand.LocalScale = Vector3.Zero;
        var distance = Vector3.Distance(_startPoint!.Position, _endPoint!.Position);

        var sequence = Tween.Sequence(Scene);
        sequence.Append(hand.ScaleTo(Vector3.One, GrowSeconds).SetEase(Ease.OutBack).SetDelay(GrowDelay));
        sequence.Join(Tween.Value(Scene, 0f, 1f, HoldSeconds, _holdAtStart));
        sequence.Append(Tween.Value(Scene, 0f, 1f, distance / TravelSpeed, _travel).SetEase(Ease.Linear));
        sequence.Append(hand.ScaleTo(Vector3.Zero, ShrinkSeconds).SetEase(Ease.InOutQuad));
        sequence.Append(hand.MoveTo(new Vector3(start.X, start.Y, hand.Position.Z), 0f));
        sequence.SetLoops(-1, LoopType.Restart).SetTarget(this);
        _dragSequence = sequence;
    }

    private void Travel(float value)
    {
        var t = Math.Clamp(value, 0f, 1f);
        var a = GetScreenPoint(_startPoint, false);
        var b = GetScreenPoint(_endPoint, !_autoFindEndPoint);
        PlaceHand(a + (b - a) * t);
    }

    private void PlaceHand(Vector3 screenPoint)
    {
        var hand = _dragTutorialUI;
        if (hand is null) return;
        var rect = hand.GetComponent<RectTransform>();
        if (rect is not null)
        {
            rect.SetScreenPosition(new Vector2(screenPoint.X, screenPoint.Y));
            return;
        }
        var p = hand.Transform.Position;
        hand.Transform.Position = new Vector3(screenPoint.X, screenPoint.Y, p.Z);
    }

    private void KillSequence()
    {
        _dragSequence.Kill();
        _dragSequence = default;
    }

    /// <summary>The body of a lumberjack that is on the board (a pooled one put away counts as gone).</summary>
    private static Transform? LiveBody(IDraggable? unit)
    {
        if (unit is not Component { } c || !c.IsPresent() || !c.SceneObject.ActiveInHierarchy) return null;
        var body = unit.Rigidbody;
        return body.IsPresent() ? body.Transform : null;
    }

    // ----- every fixed step -----

    protected override void OnFixedStep()
    {
        if (!_isEnabled) return;
        var hand = _dragTutorialUI;
        if (hand is null) return;
        var show = false;
        var last = IGameContext.Instance?.LastDraggable;
        if (last.IsPresentObject())
        {
            // Only lumberjacks are ever dragged here; anything else is a wiring fault worth failing on.
            var unit = (LumberjackController)last!;
            if (unit.SceneObject.ActiveInHierarchy && !Scene.Pointer.Held && !unit.IsActing)
            {
                if (!hand.ActiveSelf || _dragSequence == default) InitDragSequence();
                show = _dragSequence != default;
            }
        }
        if (hand.ActiveSelf != show) hand.SetActive(show);
    }
}

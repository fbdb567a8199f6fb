using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.Shop;
using Timberhex.Game.Trees;
using Timberhex.Platform.Animation;
using Timberhex.Platform.Events;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.Routines;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Lumberjacks;

/// <summary>
/// One lumberjack: set up from its class, lifted and dropped by the player, standing on a tile,
/// merging with an equal one into the next class; its work cycle (chopping, collecting, selling)
/// lives in the other parts of this class.
/// </summary>
/// <remarks>
/// The template is one tree: the root (this component; a child of its tile while on the board), the body
/// (physics body and capsule collider; where the lumberjack is seen), the model pivot, the model (animator,
/// event relay; its scale shows the class), and below the model the character mesh, the hand that holds
/// the axe, the stack of carried logs and the occlusion highlight.
/// </remarks>
public sealed partial class LumberjackController : Component, IDraggable, IOccupying, ILogCarrier
{
    // Animator parameters and the swing's clip slot, as the authored controller names them.
    public const string GroundedParameter = "grounded";
    public const string LevelUpParameter = "levelUp";
    public const string AttackParameter = "attack";
    public const string AttackSpeedParameter = "attackSpeedMultiplier";
    public const string AxeSwingSlot = "AxeSwing";

    private const float DropSeconds = 0.25f;
    private const float GrowSeconds = 0.5f;
    private const float MergeResumeDelay = 0.5f;
    private const float TileProbeRadius = 0.1f;

    // Authored configuration.
    internal PhysicsBody _rigidbody = null!;
    internal Animator _animator = null!;
    internal ObjectPool? _lumberjackObjectPool;
    internal ObjectPool? _logObjectPool;
    internal Transform _logContainer = null!;
    internal Transform _axeContainer = null!;
    internal LumberjackClass _lumberjackClass = new();
    internal CapsuleCollider _collider = null!;
    internal LumberjackAnimationEventHandler? _animationEventHandler;
    internal HighlightEffect? _occlusionHighlightEffect;
    /// <summary>Renderers that wear the character mesh's tinted material too (sleeves, hat).</summary>
    internal List<MeshRenderer> _classTintedRenderers = new();

    // Runtime state.
    private TrailRenderer? _trailRenderer;
    private int _logCount;
    private AnimatorOverrideController? _animatorOverrideController;
    private float _initialScale = 1f;
    // A handle, not the tween: the glide's object is reused once it ends, and this must not reach another's glide.
    private TweenHandle _dropTween;
    private Vector3 _dropTarget;
    private RoutineHandle? _choppingCoroutine;
    private RoutineHandle? _sellingCoroutine;
    private bool _forceKeepSelling;
    /// <summary>Where forced selling sends the logs.</summary>
    private ShopHandler? _forcedShop;
    private readonly List<DestructableTree> _targetTrees;
    private readonly Action<GameEvent> _onMessage;
    private readonly Action _onAnimationHit;
    private readonly Action _startChopping;
    private readonly Action _attemptSellAndChop;
    private readonly Action _landed;
    private readonly Action<Transform> _logArrived;
    private readonly List<Collider> _overlap = new();
    private readonly List<DestructableTree> _neighbourTrees = new();
    private readonly List<ShopHandler> _neighbourShops = new();
    private readonly List<Transform> _transformBuffer = new();

    public LumberjackController()
    {
        AutoInit = true;
        _targetTrees = new List<DestructableTree>();
        _onMessage = OnMessage;
        _onAnimationHit = OnAnimationHit;
        _startChopping = StartWork;
        _attemptSellAndChop = AttemptSellAndChop;
        _landed = Landed;
        _logArrived = LogArrived;
        _chopping = new RunBodies(ChopTrees(), ChopTrees());
        _swinging = new RunBodies(DoChopTrees(), DoChopTrees());
        _selling = new RunBodies(SellLogs(), SellLogs());
        _sales = new RunBodies(SellLog(), SellLog());
    }

    SceneObject IDraggable.SceneObject => SceneObject;
    SceneObject IOccupying.SceneObject => SceneObject;

    public LumberjackClass LumberjackClass => _lumberjackClass;
    public bool AutoInit { get; set; }
    public int LogCount { get => _logCount; set => _logCount = value; }
    public PhysicsBody Rigidbody => _rigidbody;
    public Animator Animator => _animator;
    public Transform LogContainer => _logContainer;
    public Transform AxeContainer => _axeContainer;
    public TrailRenderer? TrailRenderer => _trailRenderer;
    /// <summary>True while forced end-of-level selling runs (until the next <see cref="Init"/>).</summary>
    public bool IsForcedToSell => _forceKeepSelling;
    public bool IsChopping => _choppingCoroutine is not null;
    public bool IsSelling => _sellingCoroutine is not null;

    /// <summary>
    /// Turned to the camera: the face seen and the logs on the back behind the figure, not over it. A lumberjack
    /// stands so when it is set up (a restore included) and when it lands, until its work turns it to the trees.
    /// </summary>
    public static readonly Quaternion FacingCamera = MathUtil.FromEuler(0f, 180f, 0f);

    /// <summary>
    /// A world point just over the hat, <paramref name="margin"/> figure units above the head's middle: where
    /// what is said about this lumberjack is shown.
    /// </summary>
    public Vector3 OverHead(float margin)
    {
        var model = Model;
        var size = model.LossyScale.Y;
        _head ??= model.Find("Rig")?.Find("Head");
        return _head is not null
            ? _head.Position + Vector3.UnitY * (margin * size)
            : _rigidbody.Transform.Position + Vector3.UnitY * ((0.8f + margin) * size);
    }

    private Transform? _head;
    /// <summary>A chopping or selling run is going on now (a run that ended keeps its handle until the next decision).</summary>
    public bool IsWorking => _choppingCoroutine is { IsRunning: true } || _sellingCoroutine is { IsRunning: true };
    public IReadOnlyList<DestructableTree> TargetTrees => _targetTrees;

    private Transform Model => _animator.Transform;
    private Transform BodyTransform => _rigidbody.Transform;

    // ----- life cycle -----

    protected override void OnCreated() => _initialScale = Model.LocalScale.Y;

    protected override void OnFirstActive()
    {
        if (AutoInit) Init(0f);
        if (_animator.Controller is { } controller)
        {
            _animatorOverrideController = new AnimatorOverrideController(controller);
            _animator.Controller = _animatorOverrideController;
        }
    }

    protected override void OnEnabled()
    {
        MakeRoom();
        // A lumberjack new to the pool grows the crew: the shared reserves grow with it.
        HiringHandler.Instance?.ReserveForCrew();
        Scene.Events.Subscribe(_onMessage);
        if (_animationEventHandler is not null) _animationEventHandler.onHit += _onAnimationHit;
        ClearLogs();
    }

    protected override void OnDisabled()
    {
        _dropTween.Kill(complete: true);
        BodyTransform.KillTweens(complete: true);
        Scene.Events.Send(GameEvents.HasCapacity, this);
        Scene.Events.Unsubscribe(_onMessage);
        if (_animationEventHandler is not null) _animationEventHandler.onHit -= _onAnimationHit;
    }

    protected override void OnDestroyed()
    {
        _dropTween.Kill(complete: true);
        BodyTransform.KillTweens(complete: true);
        // Cleared away with its tile (its pool lets go of it and its logs by itself): the crew list lets go too.
        HiringHandler.Instance?.RemoveLumberjack(this);
    }

    // ----- set-up -----

    public void InitializeTemplate(ObjectPool pool) => _lumberjackObjectPool = pool;

    /// <summary>Sets the class only; the look follows at the next <see cref="Init"/>.</summary>
    public void SetClass(LumberjackClass lumberjackClass) => _lumberjackClass = lumberjackClass;

    /// <summary>
    /// Room, made when the lumberjack comes on the board and when a level has been built, for the most its work can
    /// hold on this level: every tree part and shop collider in reach of a search (one entry each), every log a merge
    /// can stack on its back, the bodies of its work runs. Otherwise each of these grows mid-play, the first time this
    /// lumberjack finds more than ever before. The crew and the pool's spare lumberjacks get it at each level's build
    /// (see <see cref="HiringHandler.MakeRoomForLevel"/>), which makes the crew's shared impact effects and axes once
    /// for all of them.
    /// </summary>
    internal void MakeRoom()
    {
        var parts = Scene.Physics.CountColliders(Scene.Layers.GetMask(TreeLayer));
        var shops = Scene.Physics.CountColliders(Scene.Layers.GetMask(ShopLayer));
        _overlap.EnsureCapacity(Math.Max(parts, shops));
        _neighbourTrees.EnsureCapacity(parts);
        _neighbourShops.EnsureCapacity(shops);
        _targetTrees.EnsureCapacity(parts);
        _orderedTrees.EnsureCapacity(parts);
        _treeDistances.EnsureCapacity(parts);
        _group.EnsureCapacity(parts);
        // Two stacks merged, of the largest class, are the most a back holds.
        var logs = _lumberjackClass.stats.maxCapacity;
        if (HiringHandler.Instance is { } hiring)
            for (var i = 0; i < hiring.LumberjackClasses.Count; i++) logs = Math.Max(logs, hiring.LumberjackClasses[i].stats.maxCapacity);
        _logContainer.EnsureChildCapacity(2 * logs);
        // The scratch of dropping them all at once, or of emptying the hand (an axe and its parts).
        _transformBuffer.EnsureCapacity(Math.Max(2 * logs, 16));
    }

    /// <summary>Full set-up on the board: the carried logs rebuilt from <see cref="LogCount"/>, the class's look, the tile below; work starts after <paramref name="startBehaviourDelay"/> seconds of real time.</summary>
    public void Init(float startBehaviourDelay)
    {
        var n = LogCount;
        _forceKeepSelling = false;
        _forcedShop = null;
        ClearLogs();
        if (n > 0) CollectLogs(n, true);

        _dropTween.Kill();
        BodyTransform.KillTweens();

        _rigidbody.IsKinematic = true;
        _collider.IsTrigger = false;
        _animator.SetBool(GroundedParameter, true);

        if (Model.Parent is { } pivot) pivot.LocalPosition = Vector3.Zero;
        BodyTransform.Rotation = FacingCamera;
        ApplyClassData();
        PlaceOnTileBelow();

        StopChopping();
        StopSelling();
        Scene.Tweens.CallLater(startBehaviourDelay, _startChopping);
    }

    /// <summary>
    /// The first work after a set-up: one that carries logs (a restored one, say) sells them when a shop is in
    /// reach, as it would after a drop; otherwise it chops, and a full one waits to be brought to the shop.
    /// </summary>
    private void StartWork()
    {
        if (!IsActiveAndEnabled) return;
        if (_logCount > 0 && StartSelling()) return;
        StartChopping();
    }

    /// <summary>The model grows from a tenth of its size to its class's size.</summary>
    public void GrowIn()
    {
        Model.KillTweens(complete: true);
        Model.LocalScale = Vector3.One * (_initialScale * 0.1f);
        Model.ScaleTo(Vector3.One * (_initialScale * _lumberjackClass.characterScale), GrowSeconds).SetEase(Ease.OutBack);
    }

    public void ApplyClassData()
    {
        SetAxe();
        SetCharacterMesh();
        SetCharacterScale();
    }

    /// <summary>
    /// Puts the class's axe in the hand, its trail switched off and empty. The axe it held goes back on the crew's
    /// rack, out of sight, for the next lumberjack of its class: merges and hires build no axe the rack has spare.
    /// Anything else in the hand goes.
    /// </summary>
    public void SetAxe()
    {
        var rack = HiringHandler.Instance?.Axes;
        _transformBuffer.Clear();
        CollectActiveBelow(_axeContainer, _transformBuffer);
        foreach (var t in _transformBuffer)
        {
            if (t.Parent != _axeContainer) continue;
            if (rack is null || !rack.Return(t.SceneObject)) t.SceneObject.Destroy();
        }
        _transformBuffer.Clear();

        _trailRenderer = null;
        if (_lumberjackClass.axePrefab is not { } axe) return;
        var copy = rack is not null ? rack.Take(axe, _axeContainer) : axe.Instantiate(Scene, Vector3.Zero, Quaternion.Identity, _axeContainer, placeInWorld: false);
        _trailRenderer = copy.GetComponentInChildren<TrailRenderer>(includeInactive: true);
        if (_trailRenderer is not null)
        {
            _trailRenderer.Emitting = false;
            _trailRenderer.Clear();
        }
    }


    /// <summary>Tints the character mesh's own material in the class colour.</summary>
    public void SetCharacterMesh()
    {
        var renderer = SceneObject.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        var material = renderer?.Material;
        if (material is null) return;
        material.SetColor(Material.ColorProperty, _lumberjackClass.characterColor);
        foreach (var r in _classTintedRenderers) r.SharedMaterial = material;
    }

    public void SetCharacterScale() => Model.LocalScale = Vector3.One * (_initialScale * _lumberjackClass.characterScale);

    /// <summary>Restarts the occlusion outline and colours it in the class colour.</summary>
    public void RefreshCollisionHighlight()
    {
        if (_occlusionHighlightEffect is null) return;
        _occlusionHighlightEffect.Enabled = false;
        _occlusionHighlightEffect.Enabled = true;
        SetOcclusionHighlightColor();
    }

    public void SetOcclusionHighlightColor()
    {
        if (_occlusionHighlightEffect is not { } effect) return;
        var color = _lumberjackClass.characterColor;
        effect.OutlineColor = color;
        effect.InnerGlowColor = color;
        effect.SeeThroughTintColor = color;
        effect.SeeThroughBorderColor = color;
    }

    // ----- IOccupying: a lumberjack shows nothing of its own when its tile lights up -----

    public void Highlight() { }

    public void Unhighlight() { }

    // ----- IDraggable -----

    public void PickUp()
    {
        _dropTween.Kill();
        StopChopping();
        StopSelling();
        _animator.SetBool(GroundedParameter, false);
        _rigidbody.IsKinematic = false;
        _collider.IsTrigger = true;
    }

    /// <summary>Puts the lumberjack down on <paramref name="tile"/>: the root jumps there, the body glides after it. It does not occupy the tile.</summary>
    public void Drop(IHexTile tile)
    {
        _rigidbody.IsKinematic = true;
        _collider.IsTrigger = false;
        var targetPosition = tile.SceneObject.Transform.Position;

        var body = BodyTransform;
        var bodyPosition = body.Position;
        Transform.Position = targetPosition;
        body.Position = bodyPosition;

        _animator.SetBool(GroundedParameter, true);
        var sequence = Tween.Sequence(Scene);
        sequence.Append(body.MoveTo(targetPosition, DropSeconds));
        sequence.Join(body.RotateTo(FacingCamera, DropSeconds));
        sequence.OnComplete(_landed);
        _dropTarget = targetPosition;
        _dropTween = sequence;
    }

    // Every drop follows a pick-up, which cuts the last glide short: the target is always this glide's.
    private void Landed()
    {
        var body = BodyTransform;
        body.Position = _dropTarget;
        body.Rotation = FacingCamera;
        AttemptSellAndChop();
        Scene.Events.Send(GameEvents.LumberjackMoved, this);
    }

    /// <summary>True while the drop glide runs (neither finished nor cut short).</summary>
    public bool IsDropping => _dropTween.IsAlive;

    // ----- tiles -----

    /// <summary>The tile under the body, found by a small sphere on the "Tile" layer.</summary>
    public IHexTile? GetTileBelow()
    {
        var mask = Scene.Layers.GetMask("Tile");
        Scene.Physics.OverlapSphere(BodyTransform.Position, TileProbeRadius, mask, includeTriggers: true, _overlap);
        if (_overlap.Count == 0) return null;
        var tile = _overlap[0].SceneObject.GetComponent<IHexTile>();
        _overlap.Clear();
        return tile;
    }

    public void PlaceOnTileBelow()
    {
        var tile = GetTileBelow();
        if (tile is not null) PlaceOnTile(tile);
    }

    /// <summary>Occupies <paramref name="tile"/> (an equal resident merges this one away) and puts the body on it.</summary>
    public void PlaceOnTile(IHexTile tile)
    {
        tile.Occupy(this, true);
        BodyTransform.Position = tile.SceneObject.Transform.Position;
    }

    // ----- merging -----

    /// <summary>Whether <paramref name="otherOccupyingObject"/>, dropped on this one's tile, would merge into it.</summary>
    public bool CanMerge(IOccupying otherOccupyingObject)
    {
        if (otherOccupyingObject is not LumberjackController other || !other.IsPresent()) return false;
        // Merging with itself would take the only one off the board.
        if (ReferenceEquals(other, this)) return false;
        if (other._lumberjackClass.level != _lumberjackClass.level) return false;
        return HiringHandler.Instance?.GetNextLumberjackClass(_lumberjackClass) is not null;
    }

    public void Merge(IOccupying otherOccupyingObject)
    {
        if (CanMerge(otherOccupyingObject)) DoMerge(otherOccupyingObject);
    }

    /// <summary>This resident absorbs <paramref name="otherOccupyingObject"/>: all logs of both, the next class, the spawn effect.</summary>
    public void DoMerge(IOccupying otherOccupyingObject)
    {
        var other = (LumberjackController)otherOccupyingObject;
        var otherLogs = other.LogCount;
        // Forced selling goes on through the merge, so the log in the air is still paid for: it is not carried over.
        var ownLogs = _forceKeepSelling ? _logContainer.ChildCount : LogCount;
        other.Destroy();

        AutoInit = false;
        ClearLogs();
        CollectLogs(otherLogs + ownLogs, true);
        LevelUpClass();
        Scene.Events.Send(LogCount < _lumberjackClass.stats.maxCapacity ? GameEvents.HasCapacity : GameEvents.CapacityReached, this);
        _animator.SetTrigger(LevelUpParameter);
        var hiring = HiringHandler.Instance;
        hiring?.PlaySpawnEffect(BodyTransform, _lumberjackClass.characterColor);
        hiring?.CountMerge();
        Scene.Events.Send(GameEvents.LumberjacksMerged, this);
        // Forced selling that had already sold out would leave the merged logs on the back for good, and the
        // level would never end: they are sold too.
        if (_forceKeepSelling && _forcedShop.IsPresent() && _sellingCoroutine is not { IsRunning: true })
            _sellingCoroutine = StartSellRun(_forcedShop!);
        Scene.Tweens.CallLater(MergeResumeDelay, _attemptSellAndChop);
    }

    /// <summary>Promotes the lumberjack to the next class, if there is one.</summary>
    public void LevelUpClass()
    {
        var next = HiringHandler.Instance?.GetNextLumberjackClass(_lumberjackClass);
        if (next is null) return;
        _lumberjackClass = next;
        ApplyClassData();
        GrowIn();
        RefreshCollisionHighlight();
        if (LogCount < next.stats.maxCapacity) Scene.Events.Send(GameEvents.HasCapacity, this);
    }

    /// <summary>Takes the lumberjack off the board: work stopped, logs dropped, forgotten, back to its pool.</summary>
    public void Destroy()
    {
        StopChopping();
        StopSelling();
        AutoInit = false;
        ClearLogs();
        HiringHandler.Instance?.RemoveLumberjack(this);
        var root = SceneObject;
        if (_lumberjackObjectPool is not null && _lumberjackObjectPool.IsPresent() && _lumberjackObjectPool.IsActive(root))
            _lumberjackObjectPool.Release(root);
        else
            root.Destroy();
    }

    // ----- helpers -----

    /// <summary>Every active transform below <paramref name="parent"/>, at any depth, itself excluded.</summary>
    private static void CollectActiveBelow(Transform parent, List<Transform> into)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.SceneObject.ActiveInHierarchy) continue;
            into.Add(child);
            CollectActiveBelow(child, into);
        }
    }
}

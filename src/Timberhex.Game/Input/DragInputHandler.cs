using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Platform.Events;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;
using Plane = Timberhex.Platform.Geometry.Plane;

namespace Timberhex.Game.Input;

/// <summary>
/// Moves units over the board with the pointer: a press on a unit, or on the tile that holds it, lifts it;
/// while held it floats under the pointer and the tile that would take it is highlighted; the release puts it
/// down there, merges it into the unit standing there, or sends it back to the tile it came from. The board
/// cursor's keys and buttons drive the same lift, target and put-down (<see cref="LiftFrom"/>, <see cref="SteerTo"/>,
/// <see cref="DropHeld"/>, <see cref="PutBack"/>): a unit lifted that way floats over the cursor's tile, and the
/// pointer leaves it alone until it is put down.
/// </summary>
public sealed class DragInputHandler : Component
{
    private const float MaxRayDistance = 2000f;
    private const float DragSpeed = 10f;

    // Authored configuration.
    internal int _raycastLayerMask;
    internal float _draggableDistanceFromGround = 3f;
    /// <summary>The interface's pointer input; a press that starts over the interface lifts nothing.</summary>
    internal UiInput? _uiInput;

    // Runtime state.
    private Vector3 _dragPosition;
    private IDraggable? _currentDraggable;
    private int _currentDraggableInitialLayer = -1;
    private IHexTile? _previousTile;
    private IHexTile? _tileUnderDraggable;
    private readonly List<IDraggable> _figures = new();
    private int _shopMask;
    private readonly List<MeshRenderer> _figureParts = new();
    private readonly List<MeshRenderer> _shopParts = new();
    private DropAim _aim;
    private IOccupying? _refusedFigure;
    private bool _heldByKeys;
    private IHexTile? _aimTile;

    public IDraggable? CurrentDraggable => _currentDraggable;
    public IHexTile? TileUnderDraggable => _tileUnderDraggable;
    /// <summary>What a release now would do with the held unit.</summary>
    public DropAim Aim => _aim;
    /// <summary>The figure under the pointer that the held unit cannot merge with, or null.</summary>
    public IOccupying? RefusedFigure => _refusedFigure;
    public IHexTile? PreviousTile => _previousTile;
    public Vector3 DragPosition => _dragPosition;
    /// <summary>A unit is held, lifted by the board cursor rather than the pointer.</summary>
    public bool HeldByKeys => _heldByKeys && _currentDraggable is not null;

    protected override void OnUpdate() => HandleInput();

    protected override void OnFixedStep() => MoveCurrentDraggable();

    // ----- every frame -----

    public void HandleInput()
    {
        ForgetWhatIsGone();
        // A paused game takes no drags: the pause has put down what was held.
        if (Scene.Time.Paused) return;
        if (_heldByKeys)
        {
            if (_currentDraggable is not null)
            {
                TrackKeyTarget();
                return;
            }
            _heldByKeys = false;
        }
        var pointer = Scene.Pointer;
        // A press and its release can come in one frame (a quick click): lift, then put down, in that order.
        if (pointer.WentDown && _currentDraggable is null && !LiftUnderPointer(pointer.Position)) return;
        if (pointer.Released && _currentDraggable is not null && !PutDownOnTarget()) return;
        if (pointer.Held)
        {
            if (!IsInsideScreen(pointer.Position)) return;
            TrackTarget();
        }
        else
        {
            ClearTarget();
        }
    }

    /// <summary>Lifts the figure under a press. False when the press is off the screen: the frame's input ends there.</summary>
    private bool LiftUnderPointer(Vector2 position)
    {
        if (!IsInsideScreen(position)) return false;
        if (IsOverInterface() || !TryPointerRay(out var ray)) return true;
        // A press anywhere on a figure lifts it, however tall it is and whatever stands behind it.
        var draggable = GetFigureByRay(ray) ?? GetByRay<IDraggable>(ray, _raycastLayerMask);
        if (draggable is null)
        {
            var tile = GetByRay<IHexTile>(ray, _raycastLayerMask);
            if (tile is { IsOccupied: true, OccupyingObject: IDraggable occupant }) draggable = occupant;
        }
        if (draggable is not null) Lift(draggable);
        return true;
    }

    /// <summary>Puts the held unit down where it is aimed. False when there is nowhere to put it: it stays held.</summary>
    private bool PutDownOnTarget()
    {
        var target = _tileUnderDraggable ?? _previousTile;
        if (target is null) return false;
        var unit = (IOccupying)_currentDraggable!;
        if (target.IsOccupied && target.CanOccupy && !target.OccupyingObject!.CanMerge(unit))
        {
            target = _previousTile;
            if (target is null) return false;
        }
        // The tile it came from was taken while it was held (a hire lands on free tiles): the nearest free one instead.
        if (target.IsOccupied && !target.OccupyingObject!.CanMerge(unit))
        {
            target = IGameContext.Instance?.HexGridSpawner?.GetClosestUnoccupiedTileToPosition(_currentDraggable!.Rigidbody.Position);
            if (target is null) return false;
        }
        PutDown(target);
        return true;
    }

    /// <summary>While the pointer is held: the tile the held unit would land on, highlighted.</summary>
    private void TrackTarget()
    {
        IHexTile? tile = null;
        var hit = default(RaycastHit);
        var hasRay = TryPointerRay(out var ray);
        if (hasRay) tile = GetByRay<IHexTile>(ray, _raycastLayerMask, out hit);
        if (tile is null || _currentDraggable is null)
        {
            ClearTarget();
            return;
        }
        var unit = (IOccupying)_currentDraggable;
        var shopHit = unit is LumberjackController { LogCount: > 0 } ? ShopInFront(ray, hit) : null;
        IHexTile? target = null;
        // The figure the pointer is on is what the player aims at, wherever the ray meets the ground behind it,
        // unless the hut stands in front of it there.
        _refusedFigure = null;
        if (GetFigureByRay(ray, out var figureDistance) is IOccupying resident && Tile.GetTile(resident) is { } home
            && (shopHit is null || figureDistance < DrawnDistance(shopHit.Value.Shop, ray)))
        {
            if (home.CanOccupy && resident.CanMerge(unit)) target = home;
            else _refusedFigure = resident;
        }
        if (target is null)
        {
            // A lumberjack with logs pointed at the hut is brought to sell; an empty one goes to the ground behind it.
            if (_refusedFigure is null && shopHit is { } onShop) target = SellingTileNear(onShop.Shop, onShop.Point);
            // Refused by the figure in front: no merge with one hidden behind it either.
            else if (tile.IsOccupied) target = _refusedFigure is null && tile.OccupyingObject!.CanMerge(unit) && tile.CanOccupy ? tile : null;
            else target = tile.CanOccupy ? tile : null;
        }
        target ??= IGameContext.Instance?.HexGridSpawner?.GetClosestUnoccupiedTileToPosition(hit.Point);
        if (target is not null) SetTarget(target, unit);
    }

    private void SetTarget(IHexTile target, IOccupying unit)
    {
        if (_tileUnderDraggable is not null && !ReferenceEquals(_tileUnderDraggable, target)) _tileUnderDraggable.Unhighlight();
        _tileUnderDraggable = target;
        _aim = AimAt(target, unit);
        target.Highlight();
    }

    // ----- the board cursor's path -----

    /// <summary>
    /// Lifts the unit standing on the tile, as a press on it would. False when nothing is lifted: the game is
    /// paused, a unit is already held, or no unit stands there.
    /// </summary>
    public bool LiftFrom(IHexTile tile)
    {
        ForgetWhatIsGone();
        if (Scene.Time.Paused || _currentDraggable is not null || !tile.IsPresentObject()) return false;
        if (tile is not { IsOccupied: true, OccupyingObject: IDraggable unit }) return false;
        Lift(unit);
        _heldByKeys = true;
        _aimTile = tile;
        TrackKeyTarget();
        return true;
    }

    /// <summary>The tile the cursor is on now: the unit lifted by keys floats over it and is aimed at it.</summary>
    public void SteerTo(IHexTile tile)
    {
        _aimTile = tile;
        if (HeldByKeys && !Scene.Time.Paused) TrackKeyTarget();
    }

    /// <summary>Puts the unit lifted by keys down on its target, as a release would. False when none is held that way.</summary>
    public bool DropHeld()
    {
        ForgetWhatIsGone();
        if (!HeldByKeys || Scene.Time.Paused) return false;
        TrackKeyTarget();
        if (!PutDownOnTarget()) return false;
        ClearTarget();
        return true;
    }

    /// <summary>Puts back a unit lifted by keys (Esc, the pad's B, a pad pulled out); a pointer's drag is left alone.</summary>
    public void PutBackHeldByKeys()
    {
        if (HeldByKeys) PutBack();
    }

    /// <summary>
    /// The pointer's choice for the tile under the ring: the tile of a lumberjack it merges with, the shop's ring
    /// for one with logs aimed at the hut, a free tile, else the free tile nearest to it.
    /// </summary>
    private void TrackKeyTarget()
    {
        var tile = _aimTile;
        if (_currentDraggable is null || tile is null || !tile.IsPresentObject())
        {
            ClearTarget();
            return;
        }
        var unit = (IOccupying)_currentDraggable;
        var point = tile.SceneObject.Transform.Position;
        IHexTile? target = null;
        _refusedFigure = null;
        var resident = tile.OccupyingObject;
        if (resident is IDraggable)
        {
            if (tile.CanOccupy && resident.CanMerge(unit)) target = tile;
            else _refusedFigure = resident;
        }
        else if (resident is ShopHandler shop && unit is LumberjackController { LogCount: > 0 }) target = SellingTileNear(shop, point);
        else if (resident is null && tile.CanOccupy) target = tile;
        target ??= IGameContext.Instance?.HexGridSpawner?.GetClosestUnoccupiedTileToPosition(point);
        if (target is not null) SetTarget(target, unit);
    }

    private static DropAim AimAt(IHexTile target, IOccupying unit)
    {
        if (target.IsOccupied) return DropAim.Merge;
        if (unit is LumberjackController { LogCount: > 0 } && target is Tile t)
        {
            var connections = t.Connections;
            for (var i = 0; i < connections.Count; i++)
                if (connections[i] is ShopHandler) return DropAim.Sell;
        }
        return DropAim.Move;
    }

    /// <summary>
    /// Sets the held unit down on the tile it was lifted from (the nearest free tile when that one was taken
    /// meanwhile), as a release there would: the pause lets go of whatever the pointer holds.
    /// </summary>
    public void PutBack()
    {
        ForgetWhatIsGone();
        if (_currentDraggable is null) return;
        var unit = (IOccupying)_currentDraggable;
        var target = _previousTile;
        if (target is null || (target.IsOccupied && !ReferenceEquals(target.OccupyingObject, unit)))
            target = IGameContext.Instance?.HexGridSpawner?.GetClosestUnoccupiedTileToPosition(_currentDraggable.Rigidbody.Position);
        ClearTarget();
        if (target is not null) PutDown(target);
    }

    private void PutDown(IHexTile target)
    {
        var unit = (IOccupying)_currentDraggable!;
        _currentDraggable!.Drop(target);
        target.Occupy(unit, true);
        _currentDraggable.Rigidbody.SceneObject.Layer = _currentDraggableInitialLayer;
        _currentDraggable = null;
        _currentDraggableInitialLayer = -1;
        _heldByKeys = false;
        Scene.Events.Send(GameEvents.UnitDropped);
    }

    private void Lift(IDraggable draggable)
    {
        draggable.PickUp();
        var body = draggable.Rigidbody.SceneObject;
        _currentDraggableInitialLayer = body.Layer;
        _currentDraggable = draggable;
        // Out of the handler's own rays while held, so they reach the tiles beneath it.
        body.Layer = Layers.IgnoreRaycast;
        var tile = Tile.GetTile((IOccupying)draggable);
        if (tile is not null)
        {
            tile.Unoccupy();
            _previousTile = tile;
        }
        var manager = IGameContext.Instance;
        if (manager is not null) manager.LastDraggable = draggable;
        Scene.Events.Send(GameEvents.UnitPickedUp);
    }

    private void ClearTarget()
    {
        _aim = DropAim.None;
        _refusedFigure = null;
        if (_tileUnderDraggable is null) return;
        _tileUnderDraggable.Unhighlight();
        _tileUnderDraggable = null;
    }

    // A unit or tile destroyed under the handler (a level cleared mid-drag) is let go of.
    private void ForgetWhatIsGone()
    {
        if (_currentDraggable is not null && !_currentDraggable.IsPresentObject())
        {
            _currentDraggable = null;
            _currentDraggableInitialLayer = -1;
            _heldByKeys = false;
        }
        if (_aimTile is not null && !_aimTile.IsPresentObject()) _aimTile = null;
        if (_tileUnderDraggable is not null && !_tileUnderDraggable.IsPresentObject()) _tileUnderDraggable = null;
        if (_previousTile is not null && !_previousTile.IsPresentObject()) _previousTile = null;
    }

    // ----- every fixed step -----

    public void MoveCurrentDraggable()
    {
        if (_currentDraggable is null || !_currentDraggable.IsPresentObject()) return;
        var plane = new Plane(-Vector3.UnitY, new Vector3(0f, _draggableDistanceFromGround, 0f));
        if (_heldByKeys)
        {
            // Where a pointer held over the cursor's tile would float it: on the screen, over the ring.
            if (_aimTile is not null && _aimTile.IsPresentObject())
            {
                var p = _aimTile.SceneObject.Transform.Position;
                _dragPosition = new Vector3(p.X, _draggableDistanceFromGround, p.Z);
                if (Scene.MainCamera() is { } camera)
                {
                    var seen = camera.WorldToScreenPoint(p);
                    var sight = camera.ScreenPointToRay(new Vector2(seen.X, seen.Y));
                    if (plane.Raycast(sight, out var along)) _dragPosition = sight.GetPoint(along);
                }
            }
            RigidbodyTools.MoveRigidbody(_currentDraggable.Rigidbody, _dragPosition, DragSpeed);
            return;
        }
        if (!Scene.Pointer.Held) return;
        if (TryPointerRay(out var ray) && plane.Raycast(ray, out var enter)) _dragPosition = ray.GetPoint(enter);
        RigidbodyTools.MoveRigidbody(_currentDraggable.Rigidbody, _dragPosition, DragSpeed);
    }

    // ----- rays -----

    public T? GetByRay<T>(Ray ray, int layerMask) where T : class => GetByRay<T>(ray, layerMask, out _);

    /// <summary>The component of kind T on the nearest object the ray hits (triggers too), or null.</summary>
    public T? GetByRay<T>(Ray ray, int layerMask, out RaycastHit hit) where T : class
    {
        if (!Scene.Physics.Raycast(ray, MaxRayDistance, layerMask, true, out hit)) return null;
        return hit.Transform?.SceneObject.GetComponent<T>();
    }

    /// <summary>
    /// The shop the pointer is on, where the ray meets the hut before the ground: the ray to the ground behind a
    /// roof lands far from the hut, possibly out of the shop's reach, though the player points at the shop itself.
    /// </summary>
    private (ShopHandler Shop, Vector3 Point, float Distance)? ShopInFront(Ray ray, RaycastHit groundHit)
    {
        if (_shopMask == 0) _shopMask = Scene.Layers.GetMask(LumberjackController.ShopLayer);
        if (!Scene.Physics.Raycast(ray, MaxRayDistance, _shopMask, true, out var hit) || hit.Distance >= groundHit.Distance) return null;
        var shop = hit.Transform?.SceneObject.GetComponentInParent<ShopHandler>();
        return shop is null ? null : (shop, hit.Point, hit.Distance);
    }

    /// <summary>The free tile of the shop's ring nearest to <paramref name="point"/>: from there a lumberjack sells. Null when the ring is full.</summary>
    private static Tile? SellingTileNear(ShopHandler shop, Vector3 point)
    {
        Tile? best = null;
        var bestDistance = float.PositiveInfinity;
        var tiles = shop.ConnectedTiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (!tile.IsPresent() || tile.IsOccupied || !tile.CanOccupy) continue;
            var d = Vector3.DistanceSquared(tile.Transform.Position, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = tile;
            }
        }
        return best;
    }

    /// <summary>
    /// Room, made once a level is built, for the figure search's lists: a figure on every tile, each with the
    /// drawn parts of the most figured lumberjack now and a back of logs as high as a merge of the largest class
    /// stacks (a log is one part). Otherwise they grow mid-play, the first time a press finds more than ever.
    /// </summary>
    public void MakeRoom()
    {
        _figures.EnsureCapacity(IGameContext.Instance?.HexGridSpawner?.TileCount ?? 0);
        var parts = 0;
        foreach (var figure in Scene.FindAll(results: _figures))
        {
            _figureParts.Clear();
            parts = Math.Max(parts, figure.SceneObject.GetComponentsInChildren(includeInactive: true, _figureParts).Count);
        }
        _figures.Clear();
        _figureParts.Clear();
        var logs = 0;
        if (HiringHandler.Instance is { } hiring)
            for (var i = 0; i < hiring.LumberjackClasses.Count; i++) logs = Math.Max(logs, hiring.LumberjackClasses[i].stats.maxCapacity);
        _figureParts.EnsureCapacity(parts + 2 * logs);
    }

    /// <summary>
    /// The unit whose figure the ray meets nearest: every part it draws (body, head, axe, the logs on its back)
    /// counts, each by its box. The tiles and the sea are what the drag rays see; a figure stands above them.
    /// </summary>
    public IDraggable? GetFigureByRay(Ray ray) => GetFigureByRay(ray, out _);

    /// <inheritdoc cref="GetFigureByRay(Ray)"/>
    public IDraggable? GetFigureByRay(Ray ray, out float distance)
    {
        IDraggable? nearest = null;
        var nearestDistance = float.PositiveInfinity;
        _figures.Clear();
        Scene.FindAll(results: _figures);
        foreach (var figure in _figures)
        {
            if (figure.Rigidbody.SceneObject.Layer == Layers.IgnoreRaycast) continue;
            _figureParts.Clear();
            figure.SceneObject.GetComponentsInChildren(includeInactive: false, _figureParts);
            foreach (var part in _figureParts)
            {
                if (!part.ShouldDraw) continue;
                if (RayMeetsBox(ray, part.WorldBounds, out var d) && d < nearestDistance)
                {
                    nearestDistance = d;
                    nearest = figure;
                }
            }
        }
        _figures.Clear();
        _figureParts.Clear();
        distance = nearestDistance;
        return nearest;
    }

    /// <summary>
    /// How far along the ray it meets a drawn part of the hut, each part by its own turned box (the roof's planks
    /// lie aslant): the hut's solid box also fills the air over its roof, where a figure behind it is seen.
    /// </summary>
    private float DrawnDistance(ShopHandler shop, Ray ray)
    {
        var nearest = float.PositiveInfinity;
        _shopParts.Clear();
        shop.SceneObject.GetComponentsInChildren(includeInactive: false, _shopParts);
        for (var i = 0; i < _shopParts.Count; i++)
        {
            var part = _shopParts[i];
            if (!part.ShouldDraw) continue;
            var toLocal = part.Transform.WorldToLocalMatrix;
            // An affine map keeps the ray's parameter: a distance in the part's space is one along the world ray.
            var local = new Ray(Vector3.Transform(ray.Origin, toLocal), Vector3.TransformNormal(ray.Direction, toLocal));
            if (RayMeetsBox(local, part.Mesh!.Bounds, out var d) && d < nearest) nearest = d;
        }
        _shopParts.Clear();
        return nearest;
    }

    /// <summary>Where the ray enters the box (0 when it starts inside), by the slab test; false when it misses it.</summary>
    private static bool RayMeetsBox(Ray ray, Bounds box, out float distance)
    {
        var near = 0f;
        var far = MaxRayDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var origin = axis == 0 ? ray.Origin.X : axis == 1 ? ray.Origin.Y : ray.Origin.Z;
            var direction = axis == 0 ? ray.Direction.X : axis == 1 ? ray.Direction.Y : ray.Direction.Z;
            var min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            var max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(direction) < 1e-9f)
            {
                if (origin < min || origin > max)
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            var t1 = (min - origin) / direction;
            var t2 = (max - origin) / direction;
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            if (near > far)
            {
                distance = 0f;
                return false;
            }
        }
        distance = near;
        return true;
    }

    private bool TryPointerRay(out Ray ray)
    {
        var camera = Scene.MainCamera();
        if (camera is null)
        {
            ray = default;
            return false;
        }
        ray = camera.ScreenPointToRay(Scene.Pointer.Position);
        return true;
    }

    private bool IsInsideScreen(Vector2 p)
    {
        var screen = Scene.Services.Screen;
        return p.X >= 0f && p.X < screen.Width && p.Y >= 0f && p.Y < screen.Height;
    }

    private bool IsOverInterface()
    {
        if (!_uiInput.IsPresent()) _uiInput = Scene.FindFirst<UiInput>();
        return _uiInput is not null && _uiInput.IsPointerOverUi;
    }
}

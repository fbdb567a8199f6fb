using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Input;

/// <summary>
/// The keyboard's and the pad's hand on the board: a ring on one tile, moved to a neighbouring tile in a screen
/// direction, jumped from lumberjack to lumberjack (full ones first), lifting and dropping through the drag
/// handler's own path. It shows once keys or a pad move it and hides when the pointer is pressed, so a mouse
/// player never sees it.
/// </summary>
public sealed class BoardCursor : Component
{
    /// <summary>Height of the ring above a tile's top.</summary>
    private const float RingLift = 0.04f;
    // A neighbour lies within this many nearest-tile distances; a gap in the island is crossed within the second.
    private const float NeighbourReach = 1.3f;
    private const float GapReach = 3.2f;
    // Cosines of the widest angle off the wanted direction a step may take, next door and across a gap.
    private const float NeighbourCone = 0.34f;
    private const float GapCone = 0.7f;
    /// <summary>How much worse (in cosine) a left-right step is scored when it does not zig the way it should.</summary>
    private const float ZigPenalty = 0.35f;

    // Authored configuration.
    internal DragInputHandler? _drag;
    internal SceneObject? _ring;

    // Runtime state.
    private Tile? _tile;
    private bool _shown;
    private float _zig = 1f;
    private readonly List<LumberjackController> _units = new();
    private readonly List<LumberjackController> _order = new();

    /// <summary>The tile the cursor is on, or null before there is a board.</summary>
    public Tile? Tile => _tile.IsPresent() ? _tile : null;

    /// <summary>Whether the ring is drawn: keys or a pad have used the board since the pointer last pressed.</summary>
    public bool IsShown => _shown && Tile is not null;

    public SceneObject? Ring => _ring;

    public DragInputHandler? Drag => _drag;

    /// <summary>Shows the ring without moving it (the first key on the board shows where it is).</summary>
    public void Show()
    {
        EnsureTile();
        _shown = true;
    }

    /// <summary>Puts the cursor on a tile (keeping a unit lifted by keys aimed at it).</summary>
    public void MoveTo(Tile tile)
    {
        _tile = tile;
        _shown = true;
        _drag?.SteerTo(tile);
    }

    /// <summary>
    /// Steps to the neighbouring tile that lies nearest the screen direction (x right, y up). A left or right step
    /// zigzags between the two neighbours on that side, so a row of presses keeps to one height. False when there
    /// is no tile that way.
    /// </summary>
    public bool Move(Vector2 direction)
    {
        Show();
        var from = Tile;
        var camera = Scene.MainCamera();
        var spawner = IGameContext.Instance?.HexGridSpawner;
        if (from is null || camera is null || spawner is null || direction.LengthSquared() < 1e-6f) return false;
        direction = Vector2.Normalize(direction);
        var horizontal = MathF.Abs(direction.X) > MathF.Abs(direction.Y);
        var origin = from.Transform.Position;
        var start = Screen(camera, origin);
        var spacing = NearestSpacing(spawner, from);
        if (spacing <= 0f) return false;

        var best = Best(spawner, camera, from, start, direction, horizontal, spacing * NeighbourReach, NeighbourCone)
            ?? Best(spawner, camera, from, start, direction, horizontal, spacing * GapReach, GapCone);
        if (best is null) return false;
        if (horizontal)
        {
            var dy = Screen(camera, best.Transform.Position).Y - start.Y;
            if (MathF.Abs(dy) > 1f) _zig = -MathF.Sign(dy);
        }
        MoveTo(best);
        return true;
    }

    /// <summary>
    /// Jumps to the next lumberjack (<paramref name="step"/> 1) or the one before (−1) in the order full ones
    /// first, then the rest. False when there is none.
    /// </summary>
    public bool CycleUnits(int step)
    {
        // The first jump after the ring was hidden goes to the head of the order, wherever the ring starts.
        var fresh = !IsShown;
        Show();
        _units.Clear();
        _order.Clear();
        Scene.FindAll(results: _units);
        var held = _drag?.CurrentDraggable;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < _units.Count; i++)
            {
                var unit = _units[i];
                if (unit.IsAtMaxCapacity != (pass == 0) || ReferenceEquals(unit, held) || TileOf(unit) is null) continue;
                _order.Add(unit);
            }
        _units.Clear();
        if (_order.Count == 0) return false;
        var current = -1;
        for (var i = 0; i < _order.Count && !fresh; i++)
            if (ReferenceEquals(TileOf(_order[i]), Tile)) current = i;
        var next = current < 0 ? (step >= 0 ? 0 : _order.Count - 1) : ((current + step) % _order.Count + _order.Count) % _order.Count;
        var tile = TileOf(_order[next])!;
        _order.Clear();
        MoveTo(tile);
        return true;
    }

    /// <summary>Lifts the lumberjack on the cursor's tile, or drops the one the cursor holds. False when neither happened.</summary>
    public bool Act()
    {
        Show();
        if (_drag is null) return false;
        if (_drag.HeldByKeys) return _drag.DropHeld();
        var tile = Tile;
        return tile is not null && _drag.LiftFrom(tile);
    }

    /// <summary>Puts a lumberjack the cursor holds back where it came from. False when it holds none.</summary>
    public bool PutBack()
    {
        if (_drag is not { HeldByKeys: true }) return false;
        _drag.PutBackHeldByKeys();
        return true;
    }

    protected override void OnUpdate()
    {
        // A press of the pointer: a mouse or a finger is playing now.
        if (Scene.Pointer.WentDown) _shown = false;
        if (_tile is not null && !_tile.IsPresent()) _tile = null;
    }

    protected override void OnLateUpdate()
    {
        var ring = _ring;
        if (ring is null) return;
        var tile = Tile;
        var show = _shown && tile is not null && tile.SceneObject.ActiveInHierarchy;
        if (show) ring.Transform.Position = tile!.Transform.Position + new Vector3(0f, RingLift, 0f);
        if (ring.ActiveSelf != show) ring.SetActive(show);
    }

    /// <summary>The cursor starts on a lumberjack, or on the tile nearest the island's middle.</summary>
    private void EnsureTile()
    {
        if (Tile is not null) return;
        _units.Clear();
        Scene.FindAll(results: _units);
        for (var i = 0; i < _units.Count && _tile is null; i++) _tile = TileOf(_units[i]);
        _units.Clear();
        if (_tile is not null) return;
        var spawner = IGameContext.Instance?.HexGridSpawner;
        if (spawner is null) return;
        var bestDistance = float.PositiveInfinity;
        foreach (var row in spawner.HexTiles)
            foreach (var tile in row)
            {
                if (!tile.IsPresent()) continue;
                var d = tile.Transform.Position.LengthSquared();
                if (d >= bestDistance) continue;
                bestDistance = d;
                _tile = tile;
            }
    }

    private Tile? Best(IHexBoard spawner, Camera camera, Tile from, Vector2 start, Vector2 direction, bool horizontal, float reach, float cone)
    {
        var origin = from.Transform.Position;
        Tile? best = null;
        var bestScore = float.NegativeInfinity;
        foreach (var row in spawner.HexTiles)
            foreach (var tile in row)
            {
                if (ReferenceEquals(tile, from) || !tile.IsPresent()) continue;
                var p = tile.Transform.Position;
                var distance = Vector3.Distance(p, origin);
                if (distance > reach) continue;
                var offset = Screen(camera, p) - start;
                if (offset.LengthSquared() < 1e-6f) continue;
                var along = Vector2.Dot(Vector2.Normalize(offset), direction);
                if (along < cone) continue;
                // Nearer tiles first across a gap; the zig keeps a row of sideways steps level.
                var score = along - distance / reach * 0.1f;
                if (horizontal && MathF.Sign(offset.Y) != _zig && MathF.Abs(offset.Y) > 1f) score -= ZigPenalty;
                if (score <= bestScore) continue;
                bestScore = score;
                best = tile;
            }
        return best;
    }

    private static float NearestSpacing(IHexBoard spawner, Tile from)
    {
        var origin = from.Transform.Position;
        var nearest = float.PositiveInfinity;
        foreach (var row in spawner.HexTiles)
            foreach (var tile in row)
            {
                if (ReferenceEquals(tile, from) || !tile.IsPresent()) continue;
                nearest = MathF.Min(nearest, Vector3.Distance(tile.Transform.Position, origin));
            }
        return float.IsInfinity(nearest) ? 0f : nearest;
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Tile? TileOf(LumberjackController unit) =>
        unit.IsPresent() && unit.SceneObject.ActiveInHierarchy ? Board.Tile.GetTile(unit) : null;
}

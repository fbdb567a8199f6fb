using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Trees;
using Timberhex.Platform.Events;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// Keeps the crew in view: fills the camera rig's target group with the lumberjacks, or the whole board. Besides
/// the group it tells the rig what the crew works with (the shop, the trees within reach and, on a small island,
/// the whole island) and where the interface covers the screen, holds the rig still while a lumberjack is held,
/// and puts the camera over a new island at once instead of gliding there across the sea.
/// </summary>
internal sealed class CameraHandler : Component
{
    /// <summary>An island of at most this many tiles is kept whole in view.</summary>
    public const int SmallIslandTiles = 60;
    /// <summary>Interface units the HUD takes at the top and the hire button at the bottom of the 960-unit layout.</summary>
    public const float HudTop = 100f;
    public const float HudBottom = 126f;
    /// <summary>Beyond a lumberjack's hit range, how far a tree still counts as within its reach.</summary>
    private const float ReachMargin = 1.2f;
    /// <summary>With no tree in reach, trees this much further than the nearest one are framed with it.</summary>
    private const float NextTreesBand = 1.8f;
    private const int NextTreesMost = 3;
    /// <summary>Round the head, in the figure's own units (hat and bobble included).</summary>
    private const float HeadRadius = 0.4f;

    // Authored configuration.
    internal FramingCamera? _virtualCamera;
    internal TargetGroup? _targetGroup;
    internal BoardCursor? _cursor;

    // Runtime state.
    private readonly Action<GameEvent> _onMessage;
    private readonly List<TargetGroupMember> _members = new();
    private ShopHandler? _shop;
    private bool _snapPending;
    private readonly TreeCells _cells = new();
    private readonly List<int> _near = new();
    private readonly List<int> _inReach = new();
    private readonly Func<int, bool> _standing;
    // The forest the standing test reads while the context is filled.
    private List<DestructableTree>? _standingTrees;

    public CameraHandler()
    {
        _onMessage = OnMessage;
        _standing = Standing;
    }

    protected override void OnFirstActive() => Tween.DelayedCall(Scene, 1f, UpdateUnitTargetGroup);

    protected override void OnEnabled() => Scene.Events.Subscribe(_onMessage);

    protected override void OnDisabled()
    {
        Scene.Events.Unsubscribe(_onMessage);
        if (_virtualCamera is not null) _virtualCamera.Held = false;
    }

    public void OnMessage(GameEvent message)
    {
        switch (message.Name)
        {
            case GameEvents.UpdateCamera:
                UpdateUnitTargetGroup();
                break;
            case GameEvents.LoadingComplete:
                _shop = null;
                _snapPending = true;
                break;
            case GameEvents.UnitPickedUp:
                // A drag by keys moves the cursor, which the camera must follow: only the pointer's holds it still.
                if (_virtualCamera is not null) _virtualCamera.Held = _cursor?.Drag is not { HeldByKeys: true };
                break;
            case GameEvents.UnitDropped:
                if (_virtualCamera is not null) _virtualCamera.Held = false;
                break;
        }
    }

    public void UpdateUnitTargetGroup()
    {
        var manager = GameManager.Instance;
        if (manager is null || _targetGroup is null) return;
        _members.Clear();
        var units = manager.Units;
        if (units.Count == 0)
        {
            if (manager.HexGridSpawner is { } spawner)
                foreach (var row in spawner.HexTiles)
                    foreach (var tile in row)
                        if (tile.IsPresent()) _members.Add(new TargetGroupMember(tile.Transform, 0.1f, 0.5f));
        }
        else
        {
            foreach (var unit in units)
                if (unit.IsPresent()) _members.Add(new TargetGroupMember(unit.Rigidbody.Transform, 1.75f, 1f));
        }
        _targetGroup.SetMembers(_members);
    }

    // Before the rig's late placement: what it frames this frame.
    protected override void OnUpdate()
    {
        var rig = _virtualCamera;
        var manager = GameManager.Instance;
        if (rig is null || manager is null) return;
        SetInsets(rig, manager);
        FillContext(rig, manager);
        if (_snapPending && _targetGroup is { HasCountingMembers: true })
        {
            _snapPending = false;
            rig.Held = false;
            rig.Snap();
        }
    }

    private static void SetInsets(FramingCamera rig, GameManager manager)
    {
        var canvas = manager.GameCanvas?.SceneObject.GetComponent<Canvas>();
        if (canvas is null) return;
        var height = canvas.ScreenSize.Y;
        if (height < 1f) return;
        var scale = canvas.ScaleFactor;
        rig.TopInset = HudTop * scale / height;
        rig.BottomInset = HudBottom * scale / height;
    }

    private void FillContext(FramingCamera rig, GameManager manager)
    {
        var context = rig.Context;
        context.Clear();
        // The tile the keys are on stays in view, lumberjacks or not.
        if (_cursor is { IsShown: true, Tile: { } cursorTile }) context.Add(new TargetGroupMember(cursorTile.Transform, 1f, 1.2f));
        var units = manager.Units;
        var tiles = manager.HexGridSpawner?.HexTiles;
        var small = tiles is not null && CountTiles(tiles) <= SmallIslandTiles;
        // A whole island sits in the middle of the screen, not wherever the crew's centre puts it.
        rig.Centred = small && units.Count > 0;
        rig.ContextKept = 0;
        // A lumberjack is never cut off at the edge, however far apart the crew stands.
        rig.KeepWhole = true;
        if (units.Count == 0) return;
        // The group holds the feet; a tall figure's head (and the logs stacked on its back) is kept in view too.
        for (var u = 0; u < units.Count; u++)
        {
            var unit = units[u];
            if (!unit.IsPresent()) continue;
            var model = unit.Animator.Transform;
            var size = model.LossyScale.Y;
            if (model.Find(RigName)?.Find(HeadName) is { } head) context.Add(new TargetGroupMember(head, 1f, HeadRadius * size));
            AddLogCorners(context, unit.LogContainer, size);
            // The axe sticks out of the fist, its blade furthest off.
            var axes = unit.AxeContainer;
            context.Add(new TargetGroupMember(axes, 1f, 0.15f * size));
            if (axes.ChildCount > 0 && axes.GetChild(axes.ChildCount - 1).Find(HeadName) is { } blade) context.Add(new TargetGroupMember(blade, 1f, 0.3f * size));
        }

        if (!_shop.IsPresent()) _shop = Scene.FindFirst<ShopHandler>();
        // The shop's sign stands high over its tile: the sphere kept in view is round the hut, not its floor.
        if (_shop is not null) context.Add(new TargetGroupMember(ShopMark(_shop), 1f, 1.9f));
        // The figures are kept whole, and the shop they sell at in view, whatever else has to give way.
        rig.ContextKept = context.Count;
        if (small)
        {
            for (var i = 0; i < tiles!.Count; i++)
                for (var j = 0; j < tiles[i].Count; j++)
                    if (tiles[i][j].IsPresent()) context.Add(new TargetGroupMember(tiles[i][j].Transform, 1f, 0.6f));
            return;
        }

        var trees = manager.TreeSpawner?.Trees;
        if (trees is null) return;
        // The trees within some lumberjack's reach, in the forest's order: each lumberjack looks only at the cells
        // round it, not at every tree.
        _cells.Update(trees);
        _standingTrees = trees;
        _inReach.Clear();
        for (var u = 0; u < units.Count; u++)
        {
            var unit = units[u];
            if (!unit.IsPresent()) continue;
            var from = unit.Rigidbody.Transform.Position;
            var reach = unit.LumberjackClass.stats.hitRange + ReachMargin;
            _near.Clear();
            _cells.Near(from, reach, _near);
            for (var n = 0; n < _near.Count; n++)
            {
                var i = _near[n];
                if (Vector3.Distance(from, _cells.PlaceOf(i)) <= reach && Standing(i)) _inReach.Add(i);
            }
        }
        _inReach.Sort();
        var last = -1;
        for (var n = 0; n < _inReach.Count; n++)
        {
            if (_inReach[n] == last) continue;
            last = _inReach[n];
            context.Add(new TargetGroupMember(trees[last].Transform, 1f, 0.9f));
        }
        // Nothing left to chop where the crew stands: show the next work, so a drag can reach it in one go.
        if (_inReach.Count == 0 && NearestPair(units) is var nearest && !float.IsInfinity(nearest)) AddNextTrees(context, units, trees, nearest);
        // And for each one standing idle while others work, the standing tree nearest it.
        for (var u = 0; u < units.Count; u++)
            if (units[u].IsPresent() && StandsIdle(units[u]) && _cells.NearestOfFewer(units[u].Rigidbody.Transform.Position, _standing) is var next and >= 0)
                context.Add(new TargetGroupMember(trees[next].Transform, 1f, 1.2f));
        _standingTrees = null;
    }

    private bool Standing(int i) => _standingTrees![i] is var tree && tree.IsPresent() && !tree.IsCompletelyDestroyed;

    /// <summary>The least distance between a standing tree and a lumberjack (the nearest tree of each, the least of those): asked only when none is within reach of any.</summary>
    private float NearestPair(List<LumberjackController> units)
    {
        var nearest = float.PositiveInfinity;
        for (var u = 0; u < units.Count; u++)
        {
            if (!units[u].IsPresent()) continue;
            var from = units[u].Rigidbody.Transform.Position;
            var i = _cells.Nearest(from, _standing);
            if (i >= 0) nearest = MathF.Min(nearest, Vector3.Distance(from, _cells.PlaceOf(i)));
        }
        return nearest;
    }

    /// <summary>On its tile with no chopping or selling going on and room for logs: it waits to be given work.</summary>
    private static bool StandsIdle(LumberjackController unit) =>
        Board.Tile.GetTile(unit) is not null && !unit.IsDropping && !unit.IsWorking && !unit.IsAtMaxCapacity && !unit.IsForcedToSell;

    // The first few standing trees, in the forest's order, that some lumberjack has within the nearest distance plus a band.
    private void AddNextTrees(List<TargetGroupMember> context, List<LumberjackController> units, List<DestructableTree> trees, float nearest)
    {
        var within = nearest + NextTreesBand;
        _inReach.Clear();
        for (var u = 0; u < units.Count; u++)
        {
            if (!units[u].IsPresent()) continue;
            var from = units[u].Rigidbody.Transform.Position;
            _near.Clear();
            _cells.Near(from, within, _near);
            for (var n = 0; n < _near.Count; n++)
            {
                var i = _near[n];
                if (Vector3.Distance(from, _cells.PlaceOf(i)) <= within && Standing(i)) _inReach.Add(i);
            }
        }
        _inReach.Sort();
        var added = 0;
        var last = -1;
        for (var n = 0; n < _inReach.Count && added < NextTreesMost; n++)
        {
            if (_inReach[n] == last) continue;
            last = _inReach[n];
            context.Add(new TargetGroupMember(trees[last].Transform, 1f, 1.2f));
            added++;
        }
        _inReach.Clear();
    }

    /// <summary>
    /// The corners of the stack of logs (columns of six, each further back): the front column's bottom and top,
    /// the last log, and the top of the column before it. All of them in view, the whole stack is.
    /// </summary>
    private static void AddLogCorners(List<TargetGroupMember> context, Transform logs, float size)
    {
        var n = logs.ChildCount;
        if (n == 0) return;
        var radius = LogRadius * size;
        context.Add(new TargetGroupMember(logs.GetChild(0), 1f, radius));
        context.Add(new TargetGroupMember(logs.GetChild(Math.Min(LogsPerColumn, n) - 1), 1f, radius));
        context.Add(new TargetGroupMember(logs.GetChild(n - 1), 1f, radius));
        var lastColumn = (n - 1) / LogsPerColumn;
        if (lastColumn > 0) context.Add(new TargetGroupMember(logs.GetChild(LogsPerColumn * lastColumn - 1), 1f, radius));
    }

    private const int LogsPerColumn = 6;
    private const float LogRadius = 0.35f;
    private const string RigName = "Rig";
    private const string HeadName = "Head";

    private Transform? _shopMark;

    /// <summary>An empty point over the middle of the shop, made once per shop.</summary>
    private Transform ShopMark(ShopHandler shop)
    {
        if (_shopMark.IsPresent() && _shopMark!.Parent == shop.Transform) return _shopMark;
        var mark = new SceneObject(Scene, "Camera Mark", shop.Transform);
        mark.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        return _shopMark = mark.Transform;
    }

    private static int CountTiles(List<List<Board.Tile>> rows)
    {
        var n = 0;
        for (var i = 0; i < rows.Count; i++) n += rows[i].Count;
        return n;
    }
}

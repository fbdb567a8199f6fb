using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Trees;
using Timberhex.Game.Tuning;
using Timberhex.Platform.Input;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Autoplay;

/// <summary>
/// A player that uses only what a person has: it looks at the screen through the camera and moves one finger
/// through the pointer. It plays like a good player: it brings full lumberjacks that are not selling next to the
/// shop, merges two of a class when the merge raises the crew's output (or makes room on a crowded board), hires
/// when a free tile stands next to trees, and keeps the crew next to standing trees, moving anyone who has nothing
/// left in reach or has made no progress for a while. It never presses a figure hidden under the interface: it
/// presses a visible part of it, or picks another. Its decisions depend only on what the game shows, so a seeded
/// game plays the same every time. Every frame's work is free of allocations.
/// </summary>
public sealed partial class AutoPlayer : Component
{
    // Authored configuration.
    /// <summary>Seconds between two decisions: a person looks before acting.</summary>
    internal float _thinkTime = 0.35f;
    /// <summary>A lumberjack with room left whose logs have not changed for this long is moved to other trees.</summary>
    internal float _stuckTime = 8f;
    /// <summary>Logs that fell within this many seconds mean the lumberjack is selling.</summary>
    internal float _sellingGrace = 1.5f;
    /// <summary>A lumberjack with a part load and nothing in reach waits this long before going to sell.</summary>
    internal float _idleTime = 1f;
    /// <summary>How much further than its reach a tree may stand and still count as in reach, by eye.</summary>
    internal float _reachMargin = 0.35f;
    /// <summary>Frames a drag takes from the press to the release.</summary>
    internal int _dragFrames = 24;
    /// <summary>Set, the bot plays at a person's pace, on what the screen shows only.</summary>
    internal PersonPace? _person;

    /// <summary>What the bot last saw of a lumberjack: its logs, since when, whether they fell, and its last drop.</summary>
    private struct Watch
    {
        public int Logs;
        public double Since;
        public bool Falling;
        public double Dropped;
    }

    // Points a finger may press to lift a lumberjack, tried in order until one is visible: on its figure (as
    // shares of the figure's height, and sideways in world units), then on its tile around its feet.
    private static readonly Vector3[] GrabPoints =
    [
        new(0f, 0.5f, 0f), new(0f, 0.72f, 0f), new(0f, 0.3f, 0f), new(0.2f, 0.5f, 0f), new(-0.2f, 0.5f, 0f), new(0f, 0.9f, 0f),
        new(0f, 0f, 0f), new(0.45f, 0f, 0.25f), new(-0.45f, 0f, 0.25f), new(0.45f, 0f, -0.25f), new(-0.45f, 0f, -0.25f),
    ];
    private const int FigureGrabPoints = 6;
    /// <summary>A figure's half-width as a share of its height, by eye.</summary>
    private const float FigureHalfWidth = 0.28f;

    private const float EdgeMargin = 4f;

    // Runtime state.
    private readonly Dictionary<LumberjackController, Watch> _seen = new();
    private readonly List<LumberjackController> _crew = new();
    private readonly List<LumberjackController> _gone = new();
    private readonly List<DestructableTree> _standing = new();
    private readonly Gesture _gesture = new();
    private double _nextThink;
    private double _actAt;
    private UiInput? _ui;
    private DragInputHandler? _drag;
    private Camera? _eye;

    public int Taps { get; private set; }
    public int Drags { get; private set; }
    public int HirePresses { get; private set; }
    public int MergeDrags { get; private set; }
    public int SellDrags { get; private set; }
    public int TreeDrags { get; private set; }

    private ScriptedPointer? Finger => Scene.Pointer as ScriptedPointer;

    protected override void OnUpdate()
    {
        // A paused game is left alone, mid-gesture too: the bot goes on where it was once the game does.
        if (Scene.Time.Paused) return;
        var finger = Finger;
        var camera = Scene.MainCamera();
        if (finger is null || camera is null) return;
        if (_gesture.Active)
        {
            // A person takes a moment between seeing what to do and doing it.
            if (Scene.Time.RealTime < _actAt) return;
            if (KeyHand is { } keys) PlayKeys(keys);
            else Play(finger, camera);
            return;
        }
        TrackCrew();
        if (Scene.Time.RealTime < _nextThink) return;
        _nextThink = Scene.Time.RealTime + _thinkTime;
        _eye = camera;
        Decide(camera);
        if (_person is not null && _gesture.Active) _actAt = Scene.Time.RealTime + _person.Reaction();
    }

    // ----- the finger -----

    private void Play(ScriptedPointer finger, Camera camera)
    {
        var g = _gesture;
        if (g.Frame == 0)
        {
            if (g.IsTap)
            {
                // The button closed (or something covers it) since the decision: no tap.
                if (g.Button is not null && (!g.Button.CanClick || _ui is not null && _ui.FindButton(g.PressPoint) != g.Button))
                {
                    Finish();
                    return;
                }
                finger.Tap(g.PressPoint);
                Taps++;
                Finish();
                return;
            }
            var p = camera.WorldToScreenPoint(g.Grab);
            g.PressPoint = new Vector2(p.X, p.Y);
            g.Last = g.PressPoint;
            // The camera moved since the decision and the part is now under the interface or behind another
            // lumberjack: look again.
            if (_ui is not null && _ui.FindTopmost(g.PressPoint) is not null || g.Unit is { } u && !Visible(camera, g.Grab, u, null, OnItsTile(u, g.Grab), g.ByPick, out _))
            {
                Finish();
                return;
            }
            finger.Press(g.PressPoint);
            Drags++;
        }
        else
        {
            var to = g.Target.IsPresent() ? Screen(camera, g.Target!.Position + g.Offset) : g.Last;
            if (g.Frame <= g.MoveFrames)
            {
                var t = (float)g.Frame / g.MoveFrames;
                g.Last = Vector2.Lerp(g.PressPoint, to, t * t * (3f - 2f * t));
                finger.Move(g.Last);
            }
            else
            {
                finger.Release(to);
                if (g.Unit is { } unit && _seen.TryGetValue(unit, out var w))
                {
                    w.Dropped = Scene.Time.RealTime;
                    w.Since = Scene.Time.RealTime;
                    _seen[unit] = w;
                }
                Finish();
                return;
            }
        }
        g.Frame++;
    }

    private void Finish()
    {
        _gesture.End();
        _nextThink = Scene.Time.RealTime + _thinkTime;
    }

    // ----- deciding -----

    private void Decide(Camera camera)
    {
        var screens = Scene.FindFirst<GameScreens>();
        if (screens is not null)
        {
            // A class reached for the first time: read, then go on.
            if (screens.ClassCollection is { IsCardShown: true, CardButton: { CanClick: true } great })
            {
                _gesture.Tap(Centre(great), great);
                return;
            }
            if (screens.IsStartShown)
            {
                _gesture.Tap(ScreenCentre());
                return;
            }
            if (screens.IsCompleteShown && TryShop(screens)) return;
            if (screens.IsCompleteShown && screens.NextButton is { CanClick: true } next)
            {
                _gesture.Tap(Centre(next), next);
                return;
            }
            if (screens.IsFailedShown && screens.RetryButton is { CanClick: true } retry)
            {
                _gesture.Tap(Centre(retry), retry);
                return;
            }
        }
        var manager = GameManager.Instance;
        var board = manager?.HexGridSpawner;
        if (manager is null || board is null || !manager.GameActive) return;
        if (!_ui.IsPresent()) _ui = Scene.FindFirst<UiInput>();

        Scene.FindAll(results: _crew);
        CollectStanding(manager, camera);
        var hiring = HiringHandler.Instance;
        var shop = Scene.FindFirst<ShopHandler>();

        if (shop is not null && TrySell(camera, board, shop)) return;
        if (hiring is not null && TryMerge(camera, board, hiring)) return;
        if (TryHire(board)) return;
        TryMoveToTrees(camera, board, shop);
    }

    /// <summary>A full lumberjack that is not selling (or one with a part load and nothing left in reach) goes next to the shop.</summary>
    private bool TrySell(Camera camera, HexGridSpawner board, ShopHandler shop)
    {
        var now = Scene.Time.RealTime;
        foreach (var unit in _crew)
        {
            if (!Settled(unit) || unit.LogCount == 0 || !_seen.TryGetValue(unit, out var w)) continue;
            if (w.Falling && now - w.Since < _sellingGrace) continue;
            // Just put down: give it a moment to start.
            if (now - w.Dropped < _sellingGrace) continue;
            var stats = unit.LumberjackClass.stats;
            var full = unit.LogCount >= stats.maxCapacity;
            if (!full && (TreesInReach(Here(unit), stats.hitRange) > 0 || now - w.Since < _idleTime)) continue;
            var spot = SellingTile(board, shop, unit);
            if (spot is null) continue;
            if (!Grab(camera, unit, out var grab, out var cover, out var covered))
            {
                // Hidden behind another lumberjack's figure: that one goes to work where it hides nothing, first.
                // Under the interface or off the screen, moving a neighbour frees nothing.
                if (cover is not null && MoveCoverAside(camera, board, cover, covered)) return true;
                continue;
            }
            SellDrags++;
            _gesture.Drag(unit, grab, spot.Transform, DragFrames(), LetGo());
            return true;
        }
        return false;
    }

    /// <summary>
    /// Two of a class become one of the next when that raises the crew's output (damage × trees per swing / time
    /// between swings) or when the board has no free tile left next to trees, so the merge makes room for a hire.
    /// </summary>
    private bool TryMerge(Camera camera, HexGridSpawner board, HiringHandler hiring)
    {
        var crowded = -1;
        for (var i = 0; i < _crew.Count; i++)
        {
            var a = _crew[i];
            if (!Settled(a)) continue;
            var next = hiring.GetNextLumberjackClass(a.LumberjackClass);
            if (next is null) continue;
            for (var j = i + 1; j < _crew.Count; j++)
            {
                var b = _crew[j];
                if (!Settled(b) || b.LumberjackClass.level != a.LumberjackClass.level) continue;
                if (!Sees(a.Rigidbody.Transform.Position) || !Sees(b.Rigidbody.Transform.Position)) continue;
                if (Output(next.stats) <= 2f * Output(a.LumberjackClass.stats))
                {
                    if (crowded < 0) crowded = FreeTileNearTrees(board, hiring.LumberjackClasses.Count > 0 ? hiring.LumberjackClasses[0].stats.hitRange : a.LumberjackClass.stats.hitRange) is null ? 1 : 0;
                    if (crowded == 0) continue;
                }
                // The one with less in reach joins the other, so the merged one stands at the trees.
                var reachA = TreesInReach(Here(a), next.stats.hitRange);
                var reachB = TreesInReach(Here(b), next.stats.hitRange);
                var (from, onto) = reachA > reachB || reachA == reachB && a.LogCount > b.LogCount ? (b, a) : (a, b);
                // A press meant for one of the two that lifts the other would drag that one onto its own tile, and the
                // next look would try the same: a merge's presses go where the game shows the figure under the finger.
                if (!Grab(camera, from, out var grab, byPick: true))
                {
                    (from, onto) = (onto, from);
                    if (!Grab(camera, from, out grab, byPick: true)) continue;
                }
                // Onto the tile it stands on: the figure itself is lifted a little while the other is held over it.
                // A person lets go over the other's figure, where the eye is. Where another figure hides that spot,
                // a release there lands on the one in front, which refuses it: over a part of the other still in
                // sight instead, or no merge of these two now.
                var body = onto.Rigidbody.Transform;
                var drop = _person is not null ? body.Position + new Vector3(0f, 0.55f * FigureHeight(onto), 0f) : Here(onto);
                if (!Visible(camera, drop, onto, from, _person is null, true, out _) && !Grab(camera, onto, out drop, from, byPick: true)) continue;
                MergeDrags++;
                if (_person is null && drop == Here(onto)) _gesture.Drag(from, grab, Tile.GetTile(onto)!.Transform, _dragFrames, byPick: true);
                else _gesture.Drag(from, grab, body, DragFrames(), drop - body.Position, byPick: true);
                return true;
            }
        }
        return false;
    }

    /// <summary>Hires when the button is open and a free tile stands next to a standing tree.</summary>
    private bool TryHire(HexGridSpawner board)
    {
        var view = Scene.FindFirst<UpgradeView>();
        if (view is null || view.IsOverlayShown) return false;
        var button = view.GetComponent<Button>() ?? view.GetComponentInChildren<Button>();
        if (button is null || !button.CanClick) return false;
        var hiring = HiringHandler.Instance;
        var reach = hiring is { LumberjackClasses.Count: > 0 } ? hiring.LumberjackClasses[0].stats.hitRange : 1.9f;
        if (FreeTileNearTrees(board, reach) is null || !HirePays(view.ShownPrice)) return false;
        HirePresses++;
        _gesture.Tap(Centre(button), button);
        return true;
    }

    /// <summary>Anyone with room left and nothing in reach, or no progress for a while, goes to the free tile with most trees in reach.</summary>
    private void TryMoveToTrees(Camera camera, HexGridSpawner board, ShopHandler? shop)
    {
        var now = Scene.Time.RealTime;
        foreach (var unit in _crew)
        {
            if (!Settled(unit) || !_seen.TryGetValue(unit, out var w)) continue;
            var stats = unit.LumberjackClass.stats;
            if (unit.LogCount >= stats.maxCapacity && shop is not null) continue;
            if (w.Falling && now - w.Since < _sellingGrace) continue;
            if (now - w.Dropped < _sellingGrace) continue;
            var here = Here(unit);
            var inReach = TreesInReach(here, stats.hitRange);
            if (inReach > 0 && now - w.Since < _stuckTime) continue;
            var spot = BestTreeTile(camera, board, here, stats.hitRange, Tile.GetTile(unit));
            // No tree on the screen to go to: a person follows the edge badges, dragging towards the trees they point at.
            if (spot is null && _person is not null && inReach == 0) spot = TowardsMarkedTrees(board, here, Tile.GetTile(unit));
            // The bot knows every tree: it steps towards the nearest when none is in reach of a tile on the screen,
            // and, where the way there bends round water, drags towards the best tile beyond the edge.
            spot ??= TowardTrees(camera, board, here, Tile.GetTile(unit)) ?? BestTreeTile(null, board, here, stats.hitRange, Tile.GetTile(unit));
            if (spot is null || !Grab(camera, unit, out var grab)) continue;
            TreeDrags++;
            _gesture.Drag(unit, grab, spot.Transform, DragFrames(), LetGo());
            return;
        }
    }

    // ----- what the bot sees -----

    private void TrackCrew()
    {
        var now = Scene.Time.RealTime;
        Scene.FindAll(results: _crew);
        foreach (var unit in _crew)
        {
            if (!_seen.TryGetValue(unit, out var w))
            {
                _seen[unit] = new Watch { Logs = unit.LogCount, Since = now, Dropped = double.NegativeInfinity };
                continue;
            }
            if (w.Logs == unit.LogCount) continue;
            w.Falling = unit.LogCount < w.Logs;
            w.Logs = unit.LogCount;
            w.Since = now;
            _seen[unit] = w;
        }
        _crew.Clear();
        // Lumberjacks gone from the board (merged away, a new level) are forgotten.
        if (_seen.Count <= 64) return;
        foreach (var (unit, _) in _seen)
            if (!unit.IsPresent() || !unit.SceneObject.ActiveInHierarchy) _gone.Add(unit);
        foreach (var unit in _gone) _seen.Remove(unit);
        _gone.Clear();
    }

    private void CollectStanding(GameManager manager, Camera camera)
    {
        _standing.Clear();
        var trees = manager.TreeSpawner?.Trees;
        if (trees is null) return;
        foreach (var tree in trees)
        {
            if (!tree.IsPresent() || tree.IsCompletelyDestroyed || !tree.SceneObject.ActiveInHierarchy) continue;
            // A person knows only the trees on the screen (a crown seen over the edge counts).
            if (_person is not null && !PersonPace.Sees(camera, tree.Transform.Position) && !PersonPace.Sees(camera, tree.Transform.Position + Vector3.UnitY * 1.5f)) continue;
            _standing.Add(tree);
        }
    }

    /// <summary>Whether the bot may use a world point: always, or for a person only where the screen shows it.</summary>
    private bool Sees(Vector3 world) => _person is null || _eye is null || PersonPace.Sees(_eye, world);

    private int DragFrames() => _person?.DragFrames(1f / 60f) ?? _dragFrames;

    private Vector3 LetGo() => _person?.ReleaseOffset() ?? Vector3.Zero;

    /// <summary>Standing trees within <paramref name="range"/> (and the margin of the eye) of a point on the board.</summary>
    private int TreesInReach(Vector3 at, float range)
    {
        var r = range + _reachMargin;
        var r2 = r * r;
        var n = 0;
        foreach (var tree in _standing)
            if (Flat(tree.Transform.Position - at) <= r2) n++;
        return n;
    }

    private Tile? FreeTileNearTrees(HexGridSpawner board, float range)
    {
        foreach (var row in board.HexTiles)
            foreach (var tile in row)
                if (tile.IsPresent() && !tile.IsOccupied && Sees(tile.Transform.Position) && TreesInReach(tile.Transform.Position, range) > 0) return tile;
        return null;
    }

    /// <summary>
    /// The free tile with most standing trees in reach, the nearer one on a tie; never the tile it stands on, and,
    /// given the camera, only one on the screen: a finger lets go where it can reach (on a large island the trees
    /// may lie beyond it). With <paramref name="keepClear"/>, only a tile from which a figure of that height leaves
    /// the point in view.
    /// </summary>
    private Tile? BestTreeTile(Camera? camera, HexGridSpawner board, Vector3 from, float range, Tile? own, (Vector3 Point, float Height)? keepClear = null)
    {
        var clear = keepClear is { } k && camera is not null ? camera.WorldToScreenPoint(k.Point) : default;
        Tile? best = null;
        var bestScore = float.MinValue;
        foreach (var row in board.HexTiles)
            foreach (var tile in row)
            {
                if (!tile.IsPresent() || tile.IsOccupied || ReferenceEquals(tile, own)) continue;
                var p = tile.Transform.Position;
                if (!Sees(p) || camera is not null && !OnScreen(camera, p)) continue;
                // A figure standing there would hide the point kept clear.
                if (keepClear is { } c && camera is not null && Covers(camera, p, c.Height, new Vector2(clear.X, clear.Y), clear.Z)) continue;
                var n = TreesInReach(p, range);
                if (n == 0) continue;
                // A tree more in reach is worth walking about four tiles further.
                var score = n * 7f - MathF.Sqrt(Flat(p - from));
                if (score <= bestScore) continue;
                best = tile;
                bestScore = score;
            }
        return best;
    }

    /// <summary>
    /// The free tile on the screen nearest the standing tree nearest <paramref name="from"/>, when it is at least a
    /// tile's step nearer that tree: where a drag towards the edge badge of trees off the screen ends.
    /// </summary>
    private Tile? TowardsMarkedTrees(HexGridSpawner board, Vector3 from, Tile? own)
    {
        var trees = GameManager.Instance?.TreeSpawner?.Trees;
        if (trees is null) return null;
        var target = Vector3.Zero;
        var nearest = float.MaxValue;
        foreach (var tree in trees)
        {
            if (!tree.IsPresent() || tree.IsCompletelyDestroyed || !tree.SceneObject.ActiveInHierarchy) continue;
            var d = Flat(tree.Transform.Position - from);
            if (d >= nearest) continue;
            nearest = d;
            target = tree.Transform.Position;
        }
        if (nearest == float.MaxValue) return null;
        Tile? best = null;
        var bestDistance = MathF.Sqrt(nearest) - 1.5f;
        foreach (var row in board.HexTiles)
            foreach (var tile in row)
            {
                if (!tile.IsPresent() || tile.IsOccupied || ReferenceEquals(tile, own) || !Sees(tile.Transform.Position)) continue;
                var d = MathF.Sqrt(Flat(tile.Transform.Position - target));
                if (d >= bestDistance) continue;
                best = tile;
                bestDistance = d;
            }
        return best;
    }

    /// <summary>
    /// With no tree in reach of any tile on the screen: the free tile on the screen nearest the standing tree nearest
    /// the lumberjack, when it is nearer than where it stands. The camera follows the crew, so the trees come into
    /// view on the way.
    /// </summary>
    private Tile? TowardTrees(Camera camera, HexGridSpawner board, Vector3 from, Tile? own)
    {
        DestructableTree? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var tree in _standing)
        {
            var d = Flat(tree.Transform.Position - from);
            if (d < nearestDistance) (nearest, nearestDistance) = (tree, d);
        }
        if (nearest is null) return null;
        var goal = nearest.Transform.Position;
        Tile? best = null;
        var bestDistance = MathF.Pow(MathF.Sqrt(Flat(goal - from)) - HalfTile, 2);
        foreach (var row in board.HexTiles)
            foreach (var tile in row)
            {
                if (!tile.IsPresent() || tile.IsOccupied || ReferenceEquals(tile, own)) continue;
                var p = tile.Transform.Position;
                if (!Sees(p) || !OnScreen(camera, p)) continue;
                var d = Flat(goal - p);
                if (d >= bestDistance) continue;
                best = tile;
                bestDistance = d;
            }
        return best;
    }

    /// <summary>How much nearer the trees a step toward them must bring a lumberjack: about half a tile.</summary>
    private const float HalfTile = 0.8f;

    /// <summary>Whether a world point shows on the screen, inside the margin a finger keeps from its edges.</summary>
    private static bool OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0f && p.X >= EdgeMargin && p.Y >= EdgeMargin && p.X <= camera.PixelWidth - EdgeMargin && p.Y <= camera.PixelHeight - EdgeMargin;
    }

    /// <summary>The free tile nearest the lumberjack from which it reaches the shop, or the one it stands on if it does.</summary>
    private Tile? SellingTile(HexGridSpawner board, ShopHandler shop, LumberjackController unit)
    {
        var box = shop.GetComponent<BoxCollider>();
        var from = unit.Transform.Position;
        var own = Tile.GetTile(unit);
        Tile? best = null;
        var bestDistance = float.MaxValue;
        foreach (var row in board.HexTiles)
            foreach (var tile in row)
            {
                if (!tile.IsPresent() || tile.IsOccupied && !ReferenceEquals(tile, own)) continue;
                var p = tile.Transform.Position;
                if (!ReachesShop(shop, box, p) || !Sees(p)) continue;
                // Not the tile it stands on when another will do: standing there it did not sell.
                var d = Vector3.Distance(p, from) + (ReferenceEquals(tile, own) ? 100f : 0f);
                if (d >= bestDistance) continue;
                best = tile;
                bestDistance = d;
            }
        return best;
    }

    /// <summary>Whether a lumberjack on a tile at <paramref name="tile"/> reaches the hut with a little to spare.</summary>
    private static bool ReachesShop(ShopHandler shop, BoxCollider? box, Vector3 tile)
    {
        var chest = tile + Vector3.UnitY;
        var reach = LumberjackController.ShopReach - 0.2f;
        if (box is null) return Vector3.Distance(chest, shop.Transform.Position) <= reach;
        var local = shop.Transform.InverseTransformPoint(chest) - box.Center;
        var half = box.Size * 0.5f;
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.Length() <= reach;
    }

    /// <summary>
    /// A world point on a visible part of the lumberjack or its tile: inside the screen, not under the interface,
    /// and not behind another lumberjack's figure (a press there would lift that one; <paramref name="ignore"/>,
    /// held in the hand, hides nothing).
    /// </summary>
    private bool Grab(Camera camera, LumberjackController unit, out Vector3 grab, LumberjackController? ignore = null, bool byPick = false) =>
        Grab(camera, unit, out grab, out _, out _, ignore, byPick);

    /// <summary>
    /// As <see cref="Grab(Camera, LumberjackController, out Vector3, LumberjackController?, bool)"/>; when none is found,
    /// <paramref name="cover"/> is the lumberjack whose figure hides the first point that is on the screen and clear
    /// of the interface (the world point <paramref name="covered"/>), or null when only the interface or the edge is
    /// in the way.
    /// </summary>
    private bool Grab(Camera camera, LumberjackController unit, out Vector3 grab, out LumberjackController? cover, out Vector3 covered, LumberjackController? ignore = null, bool byPick = false)
    {
        var body = unit.Rigidbody.Transform.Position;
        var height = FigureHeight(unit);
        var tile = Tile.GetTile(unit);
        cover = null;
        covered = default;
        for (var i = 0; i < GrabPoints.Length; i++)
        {
            var g = GrabPoints[i];
            var world = i < FigureGrabPoints
                ? body + new Vector3(g.X, g.Y * height, g.Z)
                : (tile?.Transform.Position ?? body) + g;
            grab = world;
            if (Visible(camera, world, unit, ignore, i >= FigureGrabPoints, byPick, out var other))
            {
                cover = null;
                return true;
            }
            if (other is not null && cover is null) (cover, covered) = (other, world);
        }
        grab = default;
        return false;
    }

    /// <summary>
    /// Whether a press at the world point would reach <paramref name="self"/>: on the screen, clear of the interface
    /// and of every other figure nearer the camera but <paramref name="ignore"/> (by the figures' outlines, or with
    /// <paramref name="byPick"/> by what the game shows there); <paramref name="cover"/> is the figure in the way.
    /// </summary>
    private bool Visible(Camera camera, Vector3 world, LumberjackController self, LumberjackController? ignore, bool onTile, bool byPick, out LumberjackController? cover)
    {
        cover = null;
        var p = camera.WorldToScreenPoint(world);
        var press = new Vector2(p.X, p.Y);
        if (p.Z <= 0f || press.X < EdgeMargin || press.Y < EdgeMargin || press.X > camera.PixelWidth - EdgeMargin || press.Y > camera.PixelHeight - EdgeMargin) return false;
        if (_ui is not null && _ui.FindTopmost(press) is not null) return false;
        // What the game shows there: the figure drawn nearest, whatever it carries (a back of logs hides more than
        // the figure itself); where no figure is, the tile, and on its own tile the press lifts it.
        if (byPick && !_drag.IsPresent()) _drag = Scene.FindFirst<DragInputHandler>();
        var seen = byPick && _drag is not null ? _drag.GetFigureByRay(camera.ScreenPointToRay(press)) as LumberjackController : CoveringFigure(camera, self, press, p.Z, ignore) ?? self;
        if (ReferenceEquals(seen, self) || seen is null && onTile) return true;
        // The one in the hand is lifted out of the way by then: what stands behind it counts, by eye.
        cover = ReferenceEquals(seen, ignore) ? CoveringFigure(camera, self, press, p.Z, ignore) : seen;
        return cover is null && seen is not null;
    }

    /// <summary>
    /// Drags <paramref name="cover"/>, whose figure hides the world point <paramref name="covered"/>, to the best
    /// tile by trees from which it hides that point no longer; false when there is none. A tile from which it would
    /// hide the point again frees nothing: the two would trade places between such tiles for ever.
    /// </summary>
    private bool MoveCoverAside(Camera camera, HexGridSpawner board, LumberjackController cover, Vector3 covered)
    {
        if (!Settled(cover) || cover.IsAtMaxCapacity) return false;
        // Judged by eye, with room for what it carries on its back.
        var spot = BestTreeTile(camera, board, Here(cover), cover.LumberjackClass.stats.hitRange, Tile.GetTile(cover), (covered, 1.5f * FigureHeight(cover)));
        if (spot is null || !Grab(camera, cover, out var grab)) return false;
        TreeDrags++;
        _gesture.Drag(cover, grab, spot.Transform, DragFrames(), LetGo());
        return true;
    }

    /// <summary>Another lumberjack, nearer the camera, whose figure covers this screen point, or null.</summary>
    private LumberjackController? CoveringFigure(Camera camera, LumberjackController self, Vector2 point, float depth, LumberjackController? ignore = null)
    {
        foreach (var other in _crew)
        {
            if (ReferenceEquals(other, self) || ReferenceEquals(other, ignore) || !other.IsPresent() || !other.SceneObject.ActiveInHierarchy) continue;
            if (Covers(camera, other.Rigidbody.Transform.Position, FigureHeight(other), point, depth)) return other;
        }
        return null;
    }

    /// <summary>Whether a figure of <paramref name="height"/> standing at <paramref name="feetWorld"/> is nearer the camera than <paramref name="depth"/> and covers the screen point.</summary>
    private static bool Covers(Camera camera, Vector3 feetWorld, float height, Vector2 point, float depth)
    {
        var feet = camera.WorldToScreenPoint(feetWorld);
        var head = camera.WorldToScreenPoint(feetWorld + new Vector3(0f, height, 0f));
        if (MathF.Min(feet.Z, head.Z) >= depth) return false;
        var side = camera.WorldToScreenPoint(feetWorld + new Vector3(height * FigureHalfWidth, 0f, 0f));
        var radius = Vector2.Distance(new Vector2(side.X, side.Y), new Vector2(feet.X, feet.Y));
        return DistanceToSegment(point, new Vector2(feet.X, feet.Y), new Vector2(head.X, head.Y)) <= radius;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Whether a point to press is on the lumberjack's tile (at its feet, not up its figure).</summary>
    private static bool OnItsTile(LumberjackController unit, Vector3 point) => Tile.GetTile(unit) is { } tile && point.Y <= tile.Transform.Position.Y + 1e-3f;

    /// <summary>How tall the figure stands, by eye: the model's scale and its class's size.</summary>
    private static float FigureHeight(LumberjackController unit) => LumberjackAuthoring.FigureScale * unit.LumberjackClass.characterScale;

    private static float Output(LumberjackStats s) => s.damagePerHit * Math.Max(1, s.treesPerHit) / s.timeBetweenHits;

    private static float Flat(Vector3 d) => d.X * d.X + d.Z * d.Z;

    private static Vector3 Here(LumberjackController unit) => Tile.GetTile(unit)?.Transform.Position ?? unit.Transform.Position;

    /// <summary>Standing on a tile, not held or dropping.</summary>
    private static bool Settled(LumberjackController unit) =>
        unit.IsPresent() && Tile.GetTile(unit) is not null && unit.Rigidbody.IsKinematic && !unit.IsDropping;

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(Math.Clamp(p.X, EdgeMargin, camera.PixelWidth - EdgeMargin), Math.Clamp(p.Y, EdgeMargin, camera.PixelHeight - EdgeMargin));
    }

    private Vector2 ScreenCentre() => new(Scene.Services.Screen.Width * 0.5f, Scene.Services.Screen.Height * 0.5f);

    private static Vector2 Centre(Button button) => button.RectTransform?.ScreenRect.Center ?? Vector2.Zero;
}

using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Trees;
using Timberhex.Platform.Input;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Autoplay;

/// <summary>
/// A player that uses only what a person has: it looks at the screen through the camera and moves one finger
/// through the pointer. It starts each level, hires when the hire button is enabled, drags two lumberjacks of the
/// same class together, brings full lumberjacks next to the shop and idle ones next to trees, and presses Next.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Seconds between two decisions: a person looks before acting.</summary>
    internal float _thinkTime = 0.35f;
    /// <summary>A lumberjack whose logs have not changed for this long is idle.</summary>
    internal float _idleTime = 3f;

    private readonly Dictionary<LumberjackController, (int Logs, double Since)> _seen = new();
    private readonly List<LumberjackController> _crew = new();
    private Gesture? _gesture;
    private double _nextThink;

    public int Taps { get; private set; }
    public int Drags { get; private set; }
    public int HirePresses { get; private set; }
    public int MergeDrags { get; private set; }

    private ScriptedPointer? Finger => Scene.Pointer as ScriptedPointer;

    protected override void OnUpdate()
    {
        // A paused game is left alone, mid-gesture too: the bot goes on where it was once the game does.
        if (Scene.Time.Paused) return;
        var finger = Finger;
        var camera = Scene.MainCamera();
        if (finger is null || camera is null) return;
        if (_gesture is not null)
        {
            Play(finger, _gesture);
            return;
        }
        TrackCrew();
        if (Scene.Time.RealTime < _nextThink) return;
        _nextThink = Scene.Time.RealTime + _thinkTime;
        _gesture = Decide(camera);
    }

    private void Play(ScriptedPointer finger, Gesture g)
    {
        var from = g.From();
        if (g.Frame == 0)
        {
            if (g.To is null)
            {
                finger.Tap(from);
                Taps++;
                Finish(g);
                return;
            }
            finger.Press(from);
            Drags++;
        }
        else if (g.Frame <= g.MoveFrames)
        {
            var t = (float)g.Frame / g.MoveFrames;
            finger.Move(Vector2.Lerp(from, g.To!(), Smooth(t)));
        }
        else
        {
            finger.Release(g.To!());
            Finish(g);
            return;
        }
        g.Frame++;
    }

    private void Finish(Gesture g)
    {
        _gesture = null;
        g.OnReleased?.Invoke();
        _nextThink = Scene.Time.RealTime + _thinkTime;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private Gesture? Decide(Camera camera)
    {
        var screens = Scene.FindFirst<GameScreens>();
        if (screens is not null)
        {
            if (screens.IsStartShown) return Tap(ScreenCentre());
            if (screens.IsCompleteShown && screens.NextButton is { CanClick: true } next) return Tap(Centre(next));
            if (screens.IsFailedShown && screens.RetryButton is { CanClick: true } retry) return Tap(Centre(retry));
        }
        var manager = GameManager.Instance;
        if (manager is null || !manager.GameActive) return null;

        Scene.FindAll(results: _crew);
        var hiring = HiringHandler.Instance;
        var board = manager.HexGridSpawner;
        if (board is null) return null;

        if (CanPressHire(out var hireButton) && board.GetClosestUnoccupiedTileToPosition(Vector3.Zero) is not null)
        {
            HirePresses++;
            return Tap(Centre(hireButton!));
        }
        if (hiring is not null && FindMerge(hiring) is { } pair)
        {
            MergeDrags++;
            return Drag(camera, pair.from, pair.onto.Rigidbody.Transform);
        }
        var shop = Scene.FindFirst<ShopHandler>();
        foreach (var unit in _crew)
        {
            if (!Settled(unit)) continue;
            var full = unit.LogCount >= unit.LumberjackClass.stats.maxCapacity;
            var idle = IdleFor(unit) >= _idleTime;
            if (shop is not null && unit.LogCount > 0 && (full || idle) && !NearShop(unit, shop))
            {
                var spot = FreeTileNear(board, shop.Transform.Position, 2.7f);
                if (spot is not null) return Drag(camera, unit, spot.Transform);
            }
            if (!full && idle && unit.LogCount == 0 || !full && idle && shop is null)
            {
                var spot = FreeTileNearTrees(board, unit);
                if (spot is not null && Vector3.Distance(spot.Transform.Position, unit.Transform.Position) > 0.5f)
                {
                    _seen[unit] = (unit.LogCount, Scene.Time.RealTime);
                    return Drag(camera, unit, spot.Transform);
                }
            }
        }
        return null;
    }

    private bool CanPressHire(out Button? button)
    {
        button = null;
        var view = Scene.FindFirst<UpgradeView>();
        if (view is null) return false;
        button = view.GetComponent<Button>() ?? view.GetComponentInChildren<Button>();
        if (button is null || !button.CanClick) return false;
        return !view.IsOverlayShown;
    }

    private (LumberjackController from, LumberjackController onto)? FindMerge(HiringHandler hiring)
    {
        for (var i = 0; i < _crew.Count; i++)
        {
            var a = _crew[i];
            if (!Settled(a) || hiring.GetNextLumberjackClass(a.LumberjackClass) is null) continue;
            for (var j = i + 1; j < _crew.Count; j++)
            {
                var b = _crew[j];
                if (!Settled(b) || b.LumberjackClass.level != a.LumberjackClass.level) continue;
                // The one carrying less joins the other, so the stack stays where it is.
                return a.LogCount <= b.LogCount ? (a, b) : (b, a);
            }
        }
        return null;
    }

    /// <summary>Standing on a tile, not held or dropping.</summary>
    private static bool Settled(LumberjackController unit) =>
        unit.IsPresent() && Tile.GetTile(unit) is not null && unit.Rigidbody.IsKinematic;

    private static bool NearShop(LumberjackController unit, ShopHandler shop) =>
        Vector3.Distance(unit.Transform.Position, shop.Transform.Position) < 2.7f;

    private double IdleFor(LumberjackController unit) =>
        _seen.TryGetValue(unit, out var s) ? Scene.Time.RealTime - s.Since : 0;

    private void TrackCrew()
    {
        var now = Scene.Time.RealTime;
        Scene.FindAll(results: _crew);
        foreach (var unit in _crew)
        {
            if (!_seen.TryGetValue(unit, out var s) || s.Logs != unit.LogCount) _seen[unit] = (unit.LogCount, now);
        }
        _crew.Clear();
    }

    private static Tile? FreeTileNear(HexGridSpawner board, Vector3 point, float within)
    {
        var tile = board.GetClosestUnoccupiedTileToPosition(point);
        return tile is not null && Vector3.Distance(tile.Transform.Position, point) <= within ? tile : null;
    }

    private static Tile? FreeTileNearTrees(HexGridSpawner board, LumberjackController unit)
    {
        var trees = GameManager.Instance?.TreeSpawner?.Trees;
        if (trees is null) return null;
        DestructableTree? nearest = null;
        var best = float.MaxValue;
        var here = unit.Transform.Position;
        foreach (var tree in trees)
        {
            if (!tree.IsPresent() || tree.IsCompletelyDestroyed || !tree.SceneObject.ActiveInHierarchy) continue;
            var d = Vector3.Distance(tree.Transform.Position, here);
            if (d < best)
            {
                best = d;
                nearest = tree;
            }
        }
        if (nearest is null) return null;
        var reach = unit.LumberjackClass.stats.hitRange;
        var tile = board.GetClosestUnoccupiedTileToPosition(nearest.Transform.Position);
        return tile is not null && Vector3.Distance(tile.Transform.Position, nearest.Transform.Position) <= reach + 0.5f ? tile : null;
    }

    private static Gesture Tap(Vector2 at) => new(() => at, null, 0);

    private static Gesture Drag(Camera camera, LumberjackController unit, Transform target)
    {
        var body = unit.Rigidbody.Transform;
        var start = Screen(camera, body.Position + new Vector3(0, 0.5f, 0));
        return new Gesture(() => start, () => Screen(camera, target.Position), 24);
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(Math.Clamp(p.X, 1f, camera.PixelWidth - 2f), Math.Clamp(p.Y, 1f, camera.PixelHeight - 2f));
    }

    private Vector2 ScreenCentre() => new(Scene.Services.Screen.Width * 0.5f, Scene.Services.Screen.Height * 0.5f);

    private static Vector2 Centre(Button button) => button.RectTransform?.ScreenRect.Center ?? Vector2.Zero;
}

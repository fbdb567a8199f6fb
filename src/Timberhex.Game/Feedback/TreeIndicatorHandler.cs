using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Platform.Geometry;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// Markers at the edges of the screen pointing towards trees the camera does not show: the trees out of view
/// are grouped by the side of the screen they lie towards, each group gets one marker on a padded frame inside
/// the screen with an arrow turned towards the group's middle. Sits on a screen-space interface layer; its
/// markers are its children, placed in screen pixels.
/// </summary>
public sealed partial class TreeIndicatorHandler : Component
{
    private const float GrowDuration = 1f;
    private const float ShrinkDuration = 0.25f;
    private const float TurnDuration = 0.25f;
    private const float GlideSpeed = 2.5f;
    private const float MergeAngle = 20f;
    private const float TreeBoxSize = 2f;
    private const float Rad2Deg = 57.29578f;
    private const float FadeSpeed = 2.5f;
    private const float ReachMargin = 1.2f;

    // Visiting order of the markers; of two markers closer than the merge angle, the earlier one goes.
    private static readonly IndicatorDirection[] Directions =
        [IndicatorDirection.North, IndicatorDirection.South, IndicatorDirection.East, IndicatorDirection.West];

    // Authored configuration.
    internal ObjectPool? _treeIndicatorPool;
    internal float _indicatorPaddingX = 95f;
    internal float _indicatorPaddingTop = 300f;
    internal float _indicatorPaddingBottom = 500f;
    /// <summary>Distance kept from the top edge on the right edge, where buttons hang under the HUD (0: the top padding).</summary>
    internal float _indicatorPaddingTopRight;
    /// <summary>Screen distance (interface units) from a held lumberjack within which a marker all but fades.</summary>
    internal float _clearOfHeld = 120f;
    // When set, the paddings are in this canvas's units and grow with the window as the interface does,
    // so the markers stay clear of the HUD at any window size; unset, they are screen pixels.
    internal Canvas? _paddingCanvas;
    // The markers fade while the crew has trees within reach: there is work in view, the arrows only remind.
    internal float _busyAlpha = 0.4f;

    // Runtime state.
    private readonly List<Transform> _treesOutOfView = new();
    private readonly Dictionary<IndicatorDirection, TreeIndicator> _treeIndicators = new();
    // Mirror of _treesOutOfView for membership tests, so a big forest costs no quadratic scans each step.
    private readonly HashSet<Transform> _outOfViewSet = new();
    // Records of dropped markers, reused for the next ones.
    private readonly Stack<TreeIndicator> _spareIndicators = new();
    // The release of a marker that has shrunk away, made once: the marker comes with the call.
    private readonly Action<SceneObject> _release;
    private readonly Dictionary<SceneObject, List<Graphic>> _graphicsOf = new();
    private bool _crewBusy;
    private readonly TreeCells _cells = new();
    private readonly List<int> _near = new();
    private float _alpha = 1f;

    public TreeIndicatorHandler() => _release = Release;

    /// <summary>The markers' opacity now: 1 with nothing to do in view, lower while the crew has trees in reach.</summary>
    public float MarkerAlpha => _alpha;

    /// <summary>Trees out of view, in the order they were found out of view.</summary>
    public IReadOnlyList<Transform> TreesOutOfView => _treesOutOfView;

    /// <summary>The live markers by direction (not those shrinking away).</summary>
    public IReadOnlyDictionary<IndicatorDirection, TreeIndicator> TreeIndicators => _treeIndicators;

    protected override void OnFixedStep()
    {
        // Nothing is on the screen without a camera, so there is nothing to point at either.
        if (Scene.MainCamera() is null) return;
        GetTreesOutOfView();
        CalculateTreeIndicators();
        _crewBusy = CrewHasTreesInReach();
    }

    // Whether any lumberjack has a standing tree within reach: each looks at the cells of trees round it, not the forest.
    private bool CrewHasTreesInReach()
    {
        var manager = GameManager.Instance;
        var trees = manager?.TreeSpawner?.Trees;
        if (manager is null || trees is null) return false;
        var units = manager.Units;
        _cells.Update(trees);
        for (var u = 0; u < units.Count; u++)
        {
            var unit = units[u];
            if (!unit.IsPresent() || !unit.Rigidbody.IsPresent()) continue;
            var at = unit.Rigidbody.Transform.Position;
            var reach = unit.LumberjackClass.stats.hitRange + ReachMargin;
            _near.Clear();
            _cells.Near(at, reach, _near);
            for (var n = 0; n < _near.Count; n++)
            {
                var tree = trees[_near[n]];
                if (tree.IsPresent() && tree.SceneObject.ActiveInHierarchy && !tree.IsCompletelyDestroyed && Vector3.DistanceSquared(_cells.PlaceOf(_near[n]), at) <= reach * reach) return true;
            }
        }
        return false;
    }

    private const float HeldAlpha = 0.12f;

    /// <summary>Where the held lumberjack's figure is on the screen, and how far from it markers keep; null when none is held.</summary>
    private Vector2? HeldOnScreen(out float clear)
    {
        clear = 0f;
        if (!_drag.IsPresent()) _drag = Scene.FindFirst<DragInputHandler>();
        if (_drag?.CurrentDraggable is not LumberjackController unit || !unit.IsPresent() || Scene.MainCamera() is not { } camera) return null;
        var p = camera.WorldToScreenPoint(unit.OverHead(-0.4f));
        if (p.Z <= 0f) return null;
        clear = _clearOfHeld * (_paddingCanvas is { } canvas ? canvas.ScaleFactor : 1f);
        return new Vector2(p.X, p.Y);
    }

    private DragInputHandler? _drag;

    private void Fade(SceneObject marker, float alpha)
    {
        if (!_graphicsOf.TryGetValue(marker, out var graphics))
        {
            graphics = new List<Graphic>();
            Collect(marker.Transform, graphics);
            _graphicsOf.Add(marker, graphics);
        }
        var tint = Color.White.WithAlpha(alpha);
        for (var i = 0; i < graphics.Count; i++) graphics[i].Tint = tint;
    }

    private static void Collect(Transform t, List<Graphic> graphics)
    {
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic g) graphics.Add(g);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), graphics);
    }

    protected override void OnLateUpdate() => PositionTreeIndicators();

    // ----- what the camera sees -----

    /// <summary>Refreshes the trees out of view from the level's trees.</summary>
    public void GetTreesOutOfView()
    {
        // Trees gone with an earlier board would otherwise stay listed for the rest of the run.
        for (var i = _treesOutOfView.Count - 1; i >= 0; i--)
        {
            var gone = _treesOutOfView[i];
            if (gone.IsPresent()) continue;
            _treesOutOfView.RemoveAt(i);
            _outOfViewSet.Remove(gone);
        }

        var trees = GameManager.Instance?.TreeSpawner?.Trees;
        var camera = Scene.MainCamera();
        if (trees is null) return;
        for (var i = 0; i < trees.Count; i++)
        {
            var tree = trees[i];
            if (tree is null || tree.SceneObject.IsDestroyed) continue;
            var t = tree.Transform;
            if (tree.IsPresent() && tree.SceneObject.ActiveInHierarchy && !IsVisibleToCamera(camera, t, TreeBoxSize))
            {
                if (_outOfViewSet.Add(t)) _treesOutOfView.Add(t);
            }
            else if (_outOfViewSet.Remove(t))
            {
                _treesOutOfView.Remove(t);
            }
        }
    }

    /// <summary>
    /// True when a box of full size <paramref name="radius"/> on every axis, centred on the transform, is at least
    /// partly inside the main camera's view volume.
    /// </summary>
    public static bool IsVisibleToCamera(Transform transform, float radius) =>
        IsVisibleToCamera(transform.SceneObject.Scene.MainCamera(), transform, radius);

    private static bool IsVisibleToCamera(Camera? camera, Transform transform, float radius)
    {
        // Without a camera nothing is on the screen.
        if (camera is null) return false;
        return camera.TestBoxInView(Bounds.FromCenterSize(transform.Position, new Vector3(radius)));
    }

    /// <summary>The screen angle in radians (0 = right, counter-clockwise) from the screen centre to a world position.</summary>
    public static float GetScreenAngle(Vector3 position) => GetScreenAngle(position, out _);

    /// <summary>
    /// Projects a world position with the main camera: <paramref name="screenPosition"/> is the screen point
    /// (pixels from the bottom-left corner, z the depth); returns the screen angle in radians from the screen centre.
    /// </summary>
    public static float GetScreenAngle(Vector3 position, out Vector3 screenPosition) =>
        GetScreenAngle(Scene.Current?.MainCamera(), position, out screenPosition);

    private static float GetScreenAngle(Camera? camera, Vector3 position, out Vector3 screenPosition)
    {
        if (camera is null)
        {
            screenPosition = Vector3.Zero;
            return 0f;
        }
        screenPosition = camera.WorldToScreenPoint(position);
        var screen = camera.Scene.Services.Screen;
        // Whole pixels, as the screen has them: an odd width of 1081 has its middle at 540.
        var cx = screen.Width / 2;
        var cy = screen.Height / 2;
        return MathF.Atan2(screenPosition.Y - cy, screenPosition.X - cx);
    }

    /// <summary>The side a screen angle (radians) points to; the borders belong to East, then North, then South.</summary>
    public static IndicatorDirection GetDirectionFromAngle(float angleInRadians)
    {
        var degrees = angleInRadians * Rad2Deg;
        if (degrees >= -45f && degrees <= 45f) return IndicatorDirection.East;
        if (degrees >= 45f && degrees <= 135f) return IndicatorDirection.North;
        if (degrees >= -135f && degrees <= -45f) return IndicatorDirection.South;
        return IndicatorDirection.West;
    }

    // ----- the marker pass -----

    internal void CalculateTreeIndicators()
    {
        var camera = Scene.MainCamera();
        AssignTrees(camera);
        PruneTrees();
        DropEmptyIndicators();
        AimIndicators(camera);
        MergeCloseIndicators();
    }

    private void AssignTrees(Camera? camera)
    {
        for (var i = 0; i < _treesOutOfView.Count; i++)
        {
            var tree = _treesOutOfView[i];
            if (!tree.IsPresent()) continue;
            var angle = GetScreenAngle(camera, tree.Position, out var screenPoint);
            var direction = GetDirectionFromAngle(angle);
            if (_treeIndicators.TryGetValue(direction, out var indicator)) indicator.Add(tree);
            else if (CreateIndicator(screenPoint) is { } created)
            {
                created.Add(tree);
                _treeIndicators.Add(direction, created);
            }
            foreach (var other in Directions)
                if (other != direction && _treeIndicators.TryGetValue(other, out var otherIndicator)) otherIndicator.Remove(tree);
        }
    }

    private TreeIndicator? CreateIndicator(Vector3 screenPoint)
    {
        if (!_treeIndicatorPool.IsPresent()) return null;
        var marker = _treeIndicatorPool!.Get();
        var t = marker.Transform;
        // A marker fresh from the pool may still carry a tween from its last use.
        t.KillTweens();
        t.SetParent(Transform, worldPositionStays: true);
        t.Position = screenPoint;
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(Vector3.One, GrowDuration).SetEase(Ease.OutBack);
        if (_spareIndicators.TryPop(out var indicator))
        {
            indicator.Reset(marker);
            return indicator;
        }
        return new TreeIndicator(marker);
    }

    private void PruneTrees()
    {
        foreach (var direction in Directions)
        {
            if (!_treeIndicators.TryGetValue(direction, out var indicator)) continue;
            var trees = indicator.trees;
            // Backwards, so removals leave the trees still to visit in place.
            for (var i = trees.Count - 1; i >= 0; i--)
            {
                var tree = trees[i];
                if (!tree.IsPresent() || !tree.SceneObject.ActiveInHierarchy || !_outOfViewSet.Contains(tree))
                    indicator.RemoveAt(i);
            }
        }
    }

    private void DropEmptyIndicators()
    {
        foreach (var direction in Directions)
            if (_treeIndicators.TryGetValue(direction, out var indicator) && indicator.trees.Count == 0)
                Drop(direction, indicator);
    }

    private void AimIndicators(Camera? camera)
    {
        var screen = Scene.Services.Screen;
        float width = screen.Width, height = screen.Height;
        var scale = _paddingCanvas is { } canvas ? canvas.ScaleFactor : 1f;
        foreach (var direction in Directions)
        {
            if (!_treeIndicators.TryGetValue(direction, out var indicator)) continue;
            var trees = indicator.trees;
            var sum = Vector3.Zero;
            for (var i = 0; i < trees.Count; i++) sum += trees[i].Position;
            var average = sum / trees.Count;
            var angle = GetScreenAngle(camera, average, out var p);
            float left = _indicatorPaddingX * scale, right = width - _indicatorPaddingX * scale;
            float bottom = _indicatorPaddingBottom * scale, top = height - _indicatorPaddingTop * scale;
            var x = Bound(p.X, left, right);
            var y = Bound(p.Y, bottom, top);
            // A point that lands inside the frame (a tree just past a corner, or behind the view) is carried out
            // along its direction to the frame's edge: markers live on the edges, never over the board.
            if (x == p.X && y == p.Y) (x, y) = ToEdge(x, y, left, right, bottom, top);
            // On the right edge, below the buttons that hang there.
            if (x >= right - 0.5f && _indicatorPaddingTopRight > _indicatorPaddingTop) y = MathF.Max(bottom, MathF.Min(y, height - _indicatorPaddingTopRight * scale));
            indicator.targetPosition = new Vector3(x, y, 0f);
            // From the unclamped point: the arrow points at the group, not at the frame's corner.
            indicator.targetAngle = angle * Rad2Deg;
        }
    }

    private static (float X, float Y) ToEdge(float x, float y, float left, float right, float bottom, float top)
    {
        if (left >= right || bottom >= top) return (x, y);
        var cx = (left + right) * 0.5f;
        var cy = (bottom + top) * 0.5f;
        var dx = x - cx;
        var dy = y - cy;
        if (MathF.Abs(dx) < 1e-3f && MathF.Abs(dy) < 1e-3f) dy = -1f;
        var kx = MathF.Abs(dx) > 1e-6f ? (dx > 0 ? right - cx : cx - left) / MathF.Abs(dx) : float.PositiveInfinity;
        var ky = MathF.Abs(dy) > 1e-6f ? (dy > 0 ? top - cy : cy - bottom) / MathF.Abs(dy) : float.PositiveInfinity;
        var k = MathF.Min(kx, ky);
        return (cx + dx * k, cy + dy * k);
    }

    // On a screen too small for both paddings the lower bound is tested first and wins.
    private static float Bound(float value, float lower, float upper) =>
        value < lower ? lower : value > upper ? upper : value;

    private void MergeCloseIndicators()
    {
        foreach (var direction in Directions)
        {
            if (!_treeIndicators.TryGetValue(direction, out var indicator)) continue;
            foreach (var other in Directions)
            {
                if (other == direction || !_treeIndicators.TryGetValue(other, out var otherIndicator)) continue;
                // Compared as they are, without wrapping at ±180.
                if (MathF.Abs(indicator.targetAngle - otherIndicator.targetAngle) < MergeAngle)
                {
                    Drop(direction, indicator);
                    break;
                }
            }
        }
    }

    /// <summary>Takes the marker off the map at once; its object shrinks away and then goes back to the pool.</summary>
    private void Drop(IndicatorDirection direction, TreeIndicator indicator)
    {
        _treeIndicators.Remove(direction);
        var marker = indicator.indicatorObject;
        indicator.Clear();
        _spareIndicators.Push(indicator);
        if (!marker.IsPresent()) return;
        var t = marker.Transform;
        // A grow still running would fight the shrink, and keep writing after the marker is pooled.
        t.KillTweens();
        t.ScaleTo(Vector3.Zero, ShrinkDuration).SetEase(Ease.InBack).OnComplete(_release, marker);
    }

    private void Release(SceneObject marker)
    {
        if (!marker.IsPresent()) return;
        marker.Transform.SetParent(null, worldPositionStays: true);
        var pool = _treeIndicatorPool;
        if (pool.IsPresent() && pool!.IsActive(marker)) pool.Release(marker);
    }

    // ----- placement, late in the frame -----

    internal void PositionTreeIndicators()
    {
        var dt = Scene.Time.DeltaTime;
        var goal = _crewBusy ? _busyAlpha : 1f;
        _alpha = _alpha < goal ? MathF.Min(goal, _alpha + FadeSpeed * dt) : MathF.Max(goal, _alpha - FadeSpeed * dt);
        if (_treeIndicators.Count == 0) return;
        var glide = MathUtil.Clamp01(dt * GlideSpeed);
        var turn = Easing.Evaluate(Scene.Tweens.DefaultEase, MathUtil.Clamp01(dt / TurnDuration));
        var held = HeldOnScreen(out var clear);
        foreach (var direction in Directions)
        {
            if (!_treeIndicators.TryGetValue(direction, out var indicator)) continue;
            var marker = indicator.indicatorObject;
            if (!marker.IsPresent()) continue;
            var t = marker.Transform;
            t.Position = Vector3.Lerp(t.Position, indicator.targetPosition, glide);
            // Never over the lumberjack in the player's hand: near it a marker all but fades.
            var near = held is { } h && Vector2.Distance(new Vector2(t.Position.X, t.Position.Y), h) < clear;
            Fade(marker, near ? MathF.Min(_alpha, HeldAlpha) : _alpha);
            if (t.ChildCount > 0) Turn(t.GetChild(0), indicator.targetAngle, turn);
        }
    }

    /// <summary>
    /// Turns the arrow, in local space and the shortest way, by the step a fresh 0.25 s turn towards the target
    /// takes in one frame: the effect of restarting such a turn every frame, without a new tween each frame.
    /// </summary>
    private static void Turn(Transform arrow, float angleDegrees, float step)
    {
        var start = Quaternion.Normalize(arrow.LocalRotation);
        var goal = MathUtil.FromEuler(0f, 0f, angleDegrees);
        if (Quaternion.Dot(start, goal) < 0f) goal = Quaternion.Negate(goal);
        arrow.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(start, goal, step));
    }
}

using System.Numerics;
using Timberhex.Game.Flow;
using Timberhex.Game.Trees;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Feedback;

/// <summary>
/// A tree that has lost parts but still stands wears a small bar of what is left of it: a bare trunk reads as a
/// stump, yet it is still a tree, counted as one of the trees left until its last part falls. Bars come from a
/// pool and follow their trees late in every frame; the bar goes when the tree falls.
/// </summary>
internal sealed class ChopProgressHandler : Component
{
    // Authored configuration.
    internal ObjectPool? _barPool;
    internal Transform? _barLayer;
    /// <summary>World units over the top of the highest part still on the tree.</summary>
    internal float _overTop = 0.45f;

    // Runtime state.
    private readonly Dictionary<DestructableTree, Bar> _bars = new();
    private readonly List<DestructableTree> _gone = new();

    /// <summary>The share of its parts a tree still has, as its bar shows it; null when it shows no bar.</summary>
    public float? Shown(DestructableTree tree) => _bars.TryGetValue(tree, out var bar) ? bar.Share : null;

    protected override void OnDisabled()
    {
        foreach (var bar in _bars.Values) Release(bar.Object);
        _bars.Clear();
    }

    protected override void OnLateUpdate()
    {
        var manager = GameManager.Instance;
        var camera = Scene.MainCamera();
        var trees = manager?.TreeSpawner?.Trees;
        if (camera is null || trees is null) return;

        _gone.Clear();
        foreach (var tree in _bars.Keys)
            if (!Chopped(tree, out _, out _)) _gone.Add(tree);
        foreach (var tree in _gone)
        {
            Release(_bars[tree].Object);
            _bars.Remove(tree);
        }
        _gone.Clear();

        for (var i = 0; i < trees.Count; i++)
        {
            var tree = trees[i];
            if (!Chopped(tree, out var share, out var top)) continue;
            if (!_bars.TryGetValue(tree, out var bar))
            {
                if (_barPool is null) return;
                var o = _barPool.Get();
                if (_barLayer is not null) o.Transform.SetParent(_barLayer, worldPositionStays: false);
                bar = new Bar(o, o.GetComponent<RectTransform>(), o.Transform.Find("Fill")?.SceneObject.GetComponent<RectTransform>(), 1f);
            }
            bar.Share = share;
            _bars[tree] = bar;
            if (bar.Fill is not null) bar.Fill.AnchorMax = new Vector2(share, 1f);
            var p = camera.WorldToScreenPoint(new Vector3(tree.Transform.Position.X, top + _overTop, tree.Transform.Position.Z));
            bar.Rect?.SetScreenPosition(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>Standing, with some of its parts gone: the share still on it and the top of the highest one.</summary>
    private static bool Chopped(DestructableTree tree, out float share, out float top)
    {
        share = 1f;
        top = 0f;
        if (!tree.IsPresent() || tree.IsCompletelyDestroyed || !tree.SceneObject.ActiveInHierarchy) return false;
        var parts = tree.TreeParts;
        var on = 0;
        for (var i = 0; i < parts.Count; i++)
            if (IsOn(parts[i])) on++;
        if (on == 0 || on == parts.Count) return false;
        // The top only of a tree that shows a bar: a whole forest's bounds every frame would be most of the work.
        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!IsOn(part)) continue;
            top = MathF.Max(top, part.meshRenderer is { ShouldDraw: true } r ? r.WorldBounds.Max.Y : part.rigidbody!.Transform.Position.Y);
        }
        share = on / (float)parts.Count;
        return true;
    }

    private static bool IsOn(TreePart part) => !part.IsDetached && part.rigidbody is { } body && body.SceneObject.ActiveInHierarchy;

    private void Release(SceneObject o)
    {
        if (_barPool.IsPresent() && _barPool!.IsActive(o)) _barPool.Release(o);
    }

    private struct Bar(SceneObject o, RectTransform? rect, RectTransform? fill, float share)
    {
        public SceneObject Object = o;
        public RectTransform? Rect = rect;
        public RectTransform? Fill = fill;
        public float Share = share;
    }
}

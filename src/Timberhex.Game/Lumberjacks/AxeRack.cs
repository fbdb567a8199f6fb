using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Lumberjacks;

/// <summary>
/// The axes no hand holds, by kind, kept out of sight for the next lumberjack whose class needs one: merges and
/// hires change axes all the time, and a copy built for each would be garbage soon after.
/// </summary>
public sealed class AxeRack
{
    private readonly Scene _scene;
    private readonly Dictionary<Template, Stack<SceneObject>> _spare = new();
    // Every copy the rack made and its kind; those destroyed with their lumberjack (a board cleared) are let go of.
    private readonly Dictionary<SceneObject, Template> _kinds = new();
    private readonly List<SceneObject> _gone = new();
    private Transform? _shelf;

    public AxeRack(Scene scene) => _scene = scene;

    /// <summary>Axes waiting on the rack.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var stack in _spare.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>An axe of <paramref name="kind"/> in <paramref name="hand"/>, at its origin: one from the rack, or a new copy.</summary>
    public SceneObject Take(Template kind, Transform hand)
    {
        if (_spare.TryGetValue(kind, out var stack))
        {
            while (stack.TryPop(out var axe))
            {
                if (!axe.IsPresent()) continue;
                var t = axe.Transform;
                t.SetParent(hand, worldPositionStays: false);
                t.LocalPosition = Vector3.Zero;
                t.LocalRotation = Quaternion.Identity;
                return axe;
            }
        }
        ForgetDestroyed();
        var copy = kind.Instantiate(_scene, Vector3.Zero, Quaternion.Identity, hand, placeInWorld: false);
        _kinds[copy] = kind;
        return copy;
    }

    /// <summary>
    /// Builds axes of <paramref name="kind"/> onto the rack until the rack has made <paramref name="count"/> of them
    /// (in hands or waiting), so that many lumberjacks can hold one at once without one being built in play.
    /// </summary>
    public void Reserve(Template kind, int count)
    {
        ForgetDestroyed();
        var made = 0;
        foreach (var k in _kinds.Values)
            if (k == kind) made++;
        // Room on the rack for all of them, should every hand give its axe back.
        if (!_spare.TryGetValue(kind, out var stack)) _spare.Add(kind, stack = new Stack<SceneObject>(count));
        stack.EnsureCapacity(count);
        if (made >= count) return;
        _kinds.EnsureCapacity(_kinds.Count + count - made);
        for (; made < count; made++)
        {
            // Made in the open and then shelved, so its parts have done their first activation's set-up already.
            var copy = kind.Instantiate(_scene, Vector3.Zero, Quaternion.Identity, null, placeInWorld: false);
            _kinds[copy] = kind;
            copy.Transform.SetParent(Shelf, worldPositionStays: false);
            stack.Push(copy);
        }
    }

    /// <summary>Puts an axe the rack made back on it; false for anything else, which the caller disposes of.</summary>
    public bool Return(SceneObject axe)
    {
        if (!axe.IsPresent() || !_kinds.TryGetValue(axe, out var kind)) return false;
        axe.Transform.SetParent(Shelf, worldPositionStays: false);
        if (!_spare.TryGetValue(kind, out var stack)) _spare.Add(kind, stack = new Stack<SceneObject>());
        stack.Push(axe);
        return true;
    }

    private void ForgetDestroyed()
    {
        foreach (var axe in _kinds.Keys)
            if (axe.IsDestroyed) _gone.Add(axe);
        foreach (var axe in _gone) _kinds.Remove(axe);
        _gone.Clear();
    }

    // An inactive object of its own: the axes on it are neither drawn nor updated.
    private Transform Shelf
    {
        get
        {
            if (_shelf is null || !_shelf.IsPresent()) _shelf = new SceneObject(_scene, "Axe Rack", null, active: false).Transform;
            return _shelf;
        }
    }
}

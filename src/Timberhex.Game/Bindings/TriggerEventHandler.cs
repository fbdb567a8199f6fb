using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Bindings;

/// <summary>
/// Relays contacts with the trigger volumes on its object: the enter callback when another collider comes
/// into one of them, the exit callback when it has left all of them (or is gone). Contacts are looked for
/// every fixed step: a sphere volume exactly, any other shape by its bounding box.
/// </summary>
internal sealed class TriggerEventHandler : Component
{
    // Authored configuration: the callbacks wired to the volumes.
    public Action<Collider>? onTriggerEnter;
    public Action<Collider>? onTriggerExit;

    // Runtime state.
    private readonly List<Collider> _volumes = new();
    private readonly List<Collider> _found = new();
    // In the order they came in, so the callbacks run in a steady order.
    private List<Collider> _inside = new();
    private List<Collider> _current = new();
    private readonly HashSet<Collider> _insideSet = new();
    private readonly HashSet<Collider> _currentSet = new();

    /// <summary>The colliders in the volumes as of the last fixed step.</summary>
    public IReadOnlyList<Collider> Inside => _inside;

    protected override void OnDisabled()
    {
        _inside.Clear();
        _insideSet.Clear();
    }

    protected override void OnFixedStep()
    {
        _current.Clear();
        _currentSet.Clear();
        SceneObject.GetComponents(_volumes);
        foreach (var volume in _volumes)
        {
            if (!volume.IsTrigger || !volume.IsActiveAndEnabled) continue;
            Gather(volume);
        }
        _volumes.Clear();

        foreach (var other in _inside)
            if (!_currentSet.Contains(other)) onTriggerExit?.Invoke(other);
        foreach (var other in _current)
            if (!_insideSet.Contains(other)) onTriggerEnter?.Invoke(other);

        (_inside, _current) = (_current, _inside);
        _insideSet.Clear();
        foreach (var other in _inside) _insideSet.Add(other);
        _current.Clear();
        _currentSet.Clear();
    }

    private void Gather(Collider volume)
    {
        var box = volume.Bounds;
        var sphere = volume is SphereCollider;
        // A sphere's box holds it exactly; any other shape is taken by its box.
        var radius = sphere ? box.Extents.X : box.Extents.Length();
        Scene.Physics.OverlapSphere(box.Center, radius, ~0, includeTriggers: false, _found);
        foreach (var other in _found)
        {
            if (other.SceneObject == SceneObject) continue;
            if (!sphere && !box.Intersects(other.Bounds)) continue;
            if (_currentSet.Add(other)) _current.Add(other);
        }
        _found.Clear();
    }
}

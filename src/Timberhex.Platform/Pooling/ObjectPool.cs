using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Pooling;

/// <summary>
/// A pool of copies of one template, owned by the scene object it sits on: <see cref="Get"/> takes an
/// inactive pooled copy (or builds one) and activates it; <see cref="Release"/> deactivates it and puts it
/// back under the pool. Releasing twice, or releasing an object the pool does not own, is refused.
/// </summary>
public sealed class ObjectPool : Component
{
    private readonly Stack<SceneObject> _free = new();
    private readonly List<SceneObject> _active = new();
    private readonly HashSet<SceneObject> _owned = new();

    public Template? Template { get; set; }

    /// <summary>Copies built ahead of use when the pool is created.</summary>
    public int Prewarm { get; set; }

    /// <summary>The copies out of the pool; those destroyed while out are let go of first.</summary>
    public IReadOnlyList<SceneObject> ActiveObjects
    {
        get
        {
            ForgetDestroyed();
            return _active;
        }
    }
    public int FreeCount => _free.Count;

    /// <summary>The copies waiting in the pool, inactive, for the next <see cref="Get"/>.</summary>
    public IReadOnlyCollection<SceneObject> FreeObjects => _free;

    protected internal override void OnCreated()
    {
        for (var i = 0; i < Prewarm; i++) _free.Push(Build());
    }

    public SceneObject Get()
    {
        ForgetDestroyed();
        SceneObject o;
        do
        {
            o = _free.Count > 0 ? _free.Pop() : Build();
        } while (o.IsDestroyed);
        _active.Add(o);
        o.Transform.SetParent(null, worldPositionStays: true);
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Builds copies until <paramref name="count"/> exist, out or waiting, with room in the pool's lists for them all:
    /// as many can then be out at once without one being built in the middle of play. Each copy built here is
    /// switched on and off again at once, so that its components' one-time set-up on first activation (their
    /// buffers, say) is done now too, not at its first <see cref="Get"/>.
    /// </summary>
    public void Reserve(int count)
    {
        ForgetDestroyed();
        _owned.EnsureCapacity(count);
        _active.EnsureCapacity(count);
        _free.EnsureCapacity(count);
        while (_free.Count + _active.Count < count)
        {
            var o = Build();
            o.SetActive(true);
            o.SetActive(false);
            _free.Push(o);
        }
    }

    public T Get<T>() where T : class =>
        Get().GetComponent<T>() ?? throw new InvalidOperationException($"Pool '{Name}' builds objects without {typeof(T).Name}.");

    public bool IsActive(SceneObject o) => _active.Contains(o);

    public void Release(SceneObject o)
    {
        // A copy destroyed while out (which the pool may already have let go of) has nothing left to return.
        if (o.IsDestroyed)
        {
            _active.Remove(o);
            _owned.Remove(o);
            return;
        }
        if (!_owned.Contains(o)) throw new InvalidOperationException($"'{o.Name}' does not belong to pool '{Name}'.");
        if (!_active.Remove(o)) throw new InvalidOperationException($"'{o.Name}' was already released to pool '{Name}'.");
        o.SetActive(false);
        o.Transform.SetParent(Transform, worldPositionStays: false);
        _free.Push(o);
    }

    // Copies destroyed while out of the pool (with a parent that went, say) are gone for good: let go of
    // them, so a pool whose copies die with each level does not hold every level's copies.
    private void ForgetDestroyed()
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var o = _active[i];
            if (!o.IsDestroyed) continue;
            _active.RemoveAt(i);
            _owned.Remove(o);
        }
    }

    private SceneObject Build()
    {
        if (Template is null) throw new InvalidOperationException($"Pool '{Name}' has no template.");
        var o = Template.Instantiate(Scene, Template.Position, Template.Rotation, null, placeInWorld: true, activate: false);
        o.Transform.SetParent(Transform, worldPositionStays: false);
        _owned.Add(o);
        return o;
    }
}

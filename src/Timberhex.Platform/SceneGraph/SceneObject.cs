namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// A node of the scene graph: a name, a tag, a layer, an activation flag, a transform and components.
/// Destruction is deferred to the end of the frame unless asked for at once.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf;
    private bool _activeInHierarchy;

    private int _layer;

    public SceneObject(string name, Transform? parent = null, bool active = true)
        : this(Scene.Current ?? throw new InvalidOperationException("No current scene on this thread."), name, parent, active) { }

    public SceneObject(Scene scene, string name, Transform? parent = null, bool active = true)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = scene.NextObjectId();
        _activeSelf = active;
        scene.Register(this);
        if (parent is not null)
        {
            Transform.AttachInitial(parent);
            Layer = parent.SceneObject.Layer;
        }
        else
        {
            scene.AddRoot(this);
        }
        _activeInHierarchy = _activeSelf && (parent?.SceneObject.ActiveInHierarchy ?? true);
        if (_activeInHierarchy) scene.Hooks.Activate(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Queries pick colliders by layer: what they found before may differ now.
            if (Transform.PhysicsUsers > 0) Scene.PhysicsPart?.TouchedAll();
        }
    }
    public Transform Transform { get; }
    /// <summary>Creation order within the scene; scene queries return objects in this order.</summary>
    public long Id { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary><see cref="Components"/> as the list itself, for the engine's per-frame walks (no interface calls).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Destroyed, or about to be at the end of this frame (itself or an ancestor): queries skip it.</summary>
    public bool IsGone
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.IsDestroyPending || t.SceneObject.IsDestroyed) return true;
            return false;
        }
    }

    /// <summary>Sets the layer of this object and of every object below it.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        _activeSelf = active;
        RefreshActivation();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        if (component.IsLayoutUser) LayoutUserAdded(1);
        else if (Transform.LayoutUsers > 0) Scene.InterfaceChanged();
        Scene.Hooks.Register(component);
        if (ActiveInHierarchy) Scene.Hooks.ActivateComponent(component);
        return component;
    }

    /// <summary>The first component of type T (a class or an interface) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (!_components[i].IsDestroyed && _components[i] is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (!_components[i].IsDestroyed && _components[i] is T t) results.Add(t);
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object (and everything below it) at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    /// <summary>Destroys the object (and everything below it) now.</summary>
    public void DestroyImmediate() => Scene.DestroyImmediate(this);

    public override string ToString() => Name;

    internal void RemoveComponent(Component c)
    {
        if (!_components.Remove(c)) return;
        if (c.IsLayoutUser) LayoutUserAdded(-1);
        else if (Transform.LayoutUsers > 0) Scene.InterfaceChanged();
    }

    private void LayoutUserAdded(int count)
    {
        Transform.LayoutUsers += count;
        Scene.LayoutChanged();
    }

    internal void OnParentChanged() => RefreshActivation();

    internal void RefreshActivation()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        if (Transform.LayoutUsers > 0) Scene.InterfaceChanged();
        if (now)
        {
            Scene.Hooks.Activate(this);
            RefreshChildren();
        }
        else
        {
            // Children go first so that a parent's disable hook sees them already disabled.
            RefreshChildren();
            Scene.Hooks.Deactivate(this);
        }
    }

    private void RefreshChildren()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            child.SceneObject.RefreshActivation();
            // A child's hook may have moved it to another parent: the next sibling now sits at its index.
            if (i < Transform.ChildCount && Transform.GetChild(i) != child) i--;
        }
    }
}

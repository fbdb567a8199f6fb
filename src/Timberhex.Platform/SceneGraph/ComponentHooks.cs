using System.Reflection;

namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// Calls the lifecycle hooks of a scene's components at the moments the loop and activation changes define,
/// and keeps the per-frame dispatch lists (only components that override a hook are listed for it).
/// </summary>
internal sealed class ComponentHooks
{
    private readonly Scene _scene;
    private readonly Dictionary<Type, (bool update, bool fixedStep, bool late)> _overrides = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    // Per queried type, its components in creation order, kept up to date as components come and go, so a
    // query by type walks only its own kind, not the whole scene. Made on a type's first query.
    private readonly Dictionary<Type, List<Component>> _ofType = new();
    // Per concrete component type, the lists above it belongs to.
    private readonly Dictionary<Type, List<Component>[]> _listsFor = new();
    // Per requested type, its running components, kept as hooks enable and disable them.
    private readonly Dictionary<Type, IComponentRegistry> _registries = new();
    private readonly Dictionary<Type, IComponentRegistry[]> _registriesFor = new();
    private long _nextOrder;
    private bool _needsCompaction;

    public ComponentHooks(Scene scene) => _scene = scene;

    /// <summary>Every component that is a <paramref name="type"/>, in creation order (destroyed ones until the frame's end).</summary>
    public List<Component> OfType(Type type)
    {
        if (_ofType.TryGetValue(type, out var list)) return list;
        list = new List<Component>();
        for (var i = 0; i < _all.Count; i++)
            if (!_all[i].IsDestroyed && type.IsInstanceOfType(_all[i])) list.Add(_all[i]);
        _ofType.Add(type, list);
        _listsFor.Clear();
        return list;
    }

    /// <summary>The running components that are a <typeparamref name="T"/>; made on the type's first request.</summary>
    public ComponentRegistry<T> Registry<T>() where T : class
    {
        if (_registries.TryGetValue(typeof(T), out var found)) return (ComponentRegistry<T>)found;
        var registry = new ComponentRegistry<T>();
        IComponentRegistry keeper = registry;
        for (var i = 0; i < _all.Count; i++)
            if (_all[i].HookEnabled && !_all[i].IsDestroyed && keeper.Accepts(_all[i])) keeper.Add(_all[i]);
        _registries.Add(typeof(T), registry);
        _registriesFor.Clear();
        return registry;
    }

    private IComponentRegistry[] RegistriesFor(Type concrete)
    {
        if (_registriesFor.TryGetValue(concrete, out var registries)) return registries;
        var found = new List<IComponentRegistry>();
        foreach (var (type, registry) in _registries)
            if (type.IsAssignableFrom(concrete)) found.Add(registry);
        registries = found.ToArray();
        _registriesFor.Add(concrete, registries);
        return registries;
    }

    // Every change of a component's running state passes here, so its registries follow it.
    private void SetHookEnabled(Component c, bool enabled)
    {
        c.HookEnabled = enabled;
        if (_registries.Count == 0) return;
        var registries = RegistriesFor(c.GetType());
        for (var i = 0; i < registries.Length; i++)
        {
            if (enabled) registries[i].Add(c);
            else registries[i].Remove(c);
        }
    }

    private List<Component>[] ListsFor(Type concrete)
    {
        if (_listsFor.TryGetValue(concrete, out var lists)) return lists;
        var found = new List<List<Component>>();
        foreach (var (type, list) in _ofType)
            if (type.IsAssignableFrom(concrete)) found.Add(list);
        lists = found.ToArray();
        _listsFor.Add(concrete, lists);
        return lists;
    }

    public void Register(Component c)
    {
        c.CreationOrder = _nextOrder++;
        _all.Add(c);
        var lists = ListsFor(c.GetType());
        for (var i = 0; i < lists.Length; i++) lists[i].Add(c);
        var kinds = Overrides(c.GetType());
        if (kinds.update) _update.Add(c);
        if (kinds.fixedStep) _fixed.Add(c);
        if (kinds.late) _late.Add(c);
    }

    /// <summary>The object became active in the hierarchy: create and enable its components.</summary>
    public void Activate(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++) ActivateComponent(components[i]);
    }

    public void ActivateComponent(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Call(c, HookKind.Created);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        RefreshComponent(c);
    }

    /// <summary>The object left the hierarchy's active state: disable its components and stop their routines.</summary>
    public void Deactivate(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.HookEnabled)
            {
                SetHookEnabled(c, false);
                Call(c, HookKind.Disabled);
            }
            _scene.Routines.StopAll(c);
        }
    }

    /// <summary>Brings a component's enabled hook state in line with its switch and its object's activation.</summary>
    public void RefreshComponent(Component c)
    {
        var want = c.IsActiveAndEnabled;
        if (want && !c.IsCreated)
        {
            ActivateComponent(c);
            return;
        }
        if (want == c.HookEnabled) return;
        SetHookEnabled(c, want);
        if (want)
        {
            if (!c.IsStarted && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
            Call(c, HookKind.Enabled);
        }
        else
        {
            Call(c, HookKind.Disabled);
        }
    }

    public void FlushStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.IsStarted || !c.IsActiveAndEnabled) continue;
                c.IsStarted = true;
                Call(c, HookKind.FirstActive);
            }
        }
        _startBatch.Clear();
    }

    public void RunFixed() => Run(_fixed, HookKind.FixedStep);
    public void RunUpdate() => Run(_update, HookKind.Update);
    public void RunLate() => Run(_late, HookKind.LateUpdate);

    private void Run(List<Component> list, HookKind kind)
    {
        // Components added during the pass are appended and run from their first started frame on.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsStarted || !c.HookEnabled || c.IsDestroyed) continue;
            Call(c, kind);
        }
    }

    public void Broadcast(HookKind kind, bool value)
    {
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!c.HookEnabled || c.IsDestroyed) continue;
            Call(c, kind, value);
        }
    }

    /// <summary>Final hooks of a component that is leaving the scene.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.HookEnabled)
        {
            SetHookEnabled(c, false);
            Call(c, HookKind.Disabled);
        }
        _scene.Routines.StopAll(c);
        if (c.IsCreated) Call(c, HookKind.Destroyed);
        c.IsDestroyed = true;
        if (c.SceneObject.Transform.LayoutUsers > 0) _scene.InterfaceChanged();
        _needsCompaction = true;
    }

    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _all.RemoveAll(static c => c.IsDestroyed);
        foreach (var list in _ofType.Values) list.RemoveAll(static c => c.IsDestroyed);
        _update.RemoveAll(static c => c.IsDestroyed);
        _fixed.RemoveAll(static c => c.IsDestroyed);
        _late.RemoveAll(static c => c.IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
    }

    private void Call(Component c, HookKind kind, bool value = false)
    {
        if (WorkCounts.Enabled) _scene.Work.Hooks++;
        try
        {
            switch (kind)
            {
                case HookKind.Created: c.OnCreated(); break;
                case HookKind.Enabled: c.OnEnabled(); break;
                case HookKind.FirstActive: c.OnFirstActive(); break;
                case HookKind.Update: c.OnUpdate(); break;
                case HookKind.FixedStep: c.OnFixedStep(); break;
                case HookKind.LateUpdate: c.OnLateUpdate(); break;
                case HookKind.Disabled: c.OnDisabled(); break;
                case HookKind.Destroyed: c.OnDestroyed(); break;
                case HookKind.ApplicationPause: c.OnApplicationPause(value); break;
                case HookKind.ApplicationFocus: c.OnApplicationFocus(value); break;
                case HookKind.ApplicationQuit: c.OnApplicationQuit(); break;
            }
        }
        catch (Exception e) when (_scene.CatchErrors)
        {
            _scene.ReportError(e, $"{c} {kind}");
        }
    }

    private (bool update, bool fixedStep, bool late) Overrides(Type t)
    {
        if (_overrides.TryGetValue(t, out var found)) return found;
        static bool Overrides(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.DeclaringType != typeof(Component);
        found = (Overrides(t, nameof(Component.OnUpdate)), Overrides(t, nameof(Component.OnFixedStep)), Overrides(t, nameof(Component.OnLateUpdate)));
        _overrides[t] = found;
        return found;
    }
}

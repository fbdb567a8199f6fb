using Timberhex.Platform.Routines;

namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order:
/// <see cref="OnCreated"/> once, when the object is first active in the hierarchy;
/// <see cref="OnEnabled"/> on every activation (object activated, component enabled, pool take);
/// <see cref="OnFirstActive"/> once, before the component's first frame;
/// then every frame <see cref="OnFixedStep"/> (per due fixed step), <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/>;
/// <see cref="OnDisabled"/> on every deactivation; <see cref="OnDestroyed"/> once, when destroyed after having been created.
/// Application hooks (<see cref="OnApplicationPause"/>, <see cref="OnApplicationFocus"/>, <see cref="OnApplicationQuit"/>)
/// reach every created component.
/// </summary>
public abstract class Component : IRoutineOwner
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    // The throw kept out of the getter, so the getter (read everywhere, every frame) is small enough to inline.
    public SceneObject SceneObject => _sceneObject ?? NotAttached();
    public Transform Transform => SceneObject.Transform;
    public Scene Scene => SceneObject.Scene;
    public string Name => SceneObject.Name;

    internal bool IsCreated { get; set; }
    internal bool IsStarted { get; set; }
    internal bool HookEnabled { get; set; }
    internal bool StartQueued { get; set; }
    // Its place in the scene's creation order, which the registries keep.
    internal long CreationOrder { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for the components an interface layout is made of (rectangles, canvases): their objects' moves are layout changes.</summary>
    internal virtual bool IsLayoutUser => false;

    /// <summary>The component's own switch; it runs only while enabled and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is null || IsDestroyed) return;
            if (_sceneObject.Transform.LayoutUsers > 0) Scene.InterfaceChanged();
            Scene.Hooks.RefreshComponent(this);
        }
    }

    internal bool IsAttached => _sceneObject is not null;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private SceneObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject is not null) throw new InvalidOperationException("A component can be attached once.");
        _sceneObject = owner;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) => Scene.Routines.Start(this, routine);

    public static void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    bool IRoutineOwner.StartsRoutines => this.IsPresent() && SceneObject.ActiveInHierarchy;
    bool IRoutineOwner.KeepsRoutines => this.IsPresent();

    /// <summary>Removes this component from its object at the end of the frame.</summary>
    public void DestroyComponent() => Scene.Destroy(this);

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstActive() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}

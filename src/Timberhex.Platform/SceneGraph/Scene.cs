using Timberhex.Platform.Input;
using Timberhex.Platform.Routines;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// One world: its scene objects and components, clocks, routines, tweens, event bus, physics, input,
/// save store and device services, and the frame loop that drives them in a fixed order.
/// The current scene is per thread, so scenes built by parallel tests never meet.
/// </summary>
public sealed class Scene : IFrameLoop, IRoutineHost, IDisposable
{
    [ThreadStatic] private static Scene? _current;

    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    // What is being destroyed now, while hooks may queue more: reused so frame ends do not allocate.
    private readonly List<SceneObject> _destroyBatch = new();
    private readonly List<Component> _componentDestroyBatch = new();
    private readonly List<SceneError> _errors = new();
    private long _nextId;
    private double _gameTime;
    private double _fixedTime;
    private bool _objectsDirty;

    public Scene(SceneServices? services = null, int seed = 1)
    {
        Services = services ?? new SceneServices();
        Random = new RandomSource(seed);
        Hooks = new ComponentHooks(this);
        Routines = new RoutineScheduler(this);
        SaveStore = new SaveStore(Services.Log) { FirstFailureOfAKind = e => ReportError(e, "save store: writing the save") };
        _current = this;
    }

    /// <summary>The scene of this thread: the last one made or entered.</summary>
    public static Scene? Current => _current;

    public GameTime Time { get; } = new();
    public Layers Layers { get; } = new();
    public SceneServices Services { get; }
    public RandomSource Random { get; }
    public DebugLog Log => Services.Log;
    public IPointerInput Pointer => Services.Pointer;
    public IKeyboardInput Keyboard => Services.Keyboard;
    public RoutineScheduler Routines { get; }
    public SaveStore SaveStore { get; }

    /// <summary>Visits the scene's frames made, when the process counts them (see <see cref="WorkCounts"/>).</summary>
    public WorkCounts Work { get; } = new();
    internal ComponentHooks Hooks { get; }

    // The physics world, the tweens and the event bus live in folders above the scene graph (colliders and
    // bodies are components, tweens move transforms, events name their objects): each folder gives the scene
    // its property (Scene.Physics, Scene.Tweens, Scene.Events), which makes the part the first time it is
    // asked for and keeps it here, and the frame drives it through what it needs of it.
    internal IScenePhysics? PhysicsPart { get; set; }
    internal ISceneTweens? TweensPart { get; set; }
    internal object? EventsPart { get; set; }

    /// <summary>When true, exceptions from hooks, routines, tweens and handlers are logged and counted and the game goes on.</summary>
    public bool CatchErrors { get; set; }
    public IReadOnlyList<SceneError> Errors => _errors;

    /// <summary>Runs at the end of <see cref="Dispose"/>; the game clears its singletons here.</summary>
    public event Action? TornDown;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Makes this the current scene of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    // ----- the frame -----

    /// <summary>
    /// One frame: input; the due fixed steps (fixed hooks, then physics); per-frame hooks; routines;
    /// tweens and delayed calls; late hooks; the physics world takes in the frame's moves; <paramref name="draw"/>;
    /// end-of-frame destruction and saving.
    /// </summary>
    public void RunFrame(float realDeltaSeconds, Action? draw = null)
    {
        var previous = _current;
        _current = this;
        try
        {
            var real = Math.Max(0f, realDeltaSeconds);
            Time.FrameCount++;
            Time.UnscaledDeltaTime = real;
            Time.RealTime += real;
            var dt = Time.Paused ? 0f : Math.Min(real, Time.MaximumDeltaTime) * Time.TimeScale;

            Services.Pointer.BeginFrame(Time.FrameCount);
            Services.Keyboard.BeginFrame(Time.FrameCount);
            Services.Gamepad.BeginFrame(Time.FrameCount);
            Hooks.FlushStarts();

            var frameEnd = _gameTime + dt;
            var fixedDt = Time.FixedDeltaTime;
            while (_fixedTime + fixedDt <= frameEnd + 1e-7)
            {
                _fixedTime += fixedDt;
                Time.InFixedStep = true;
                Time.FixedTime = (float)_fixedTime;
                Time.Time = (float)_fixedTime;
                Time.DeltaTime = fixedDt;
                Hooks.RunFixed();
                PhysicsPart?.Step(fixedDt);
                Routines.ResumeAfterFixedStep();
                Time.FixedStepCount++;
                Time.InFixedStep = false;
            }

            _gameTime = frameEnd;
            Time.Time = (float)_gameTime;
            Time.DeltaTime = dt;
            Hooks.FlushStarts();
            Hooks.RunUpdate();
            Routines.ResumeAfterUpdate();
            TweensPart?.Update(dt, Time.Paused ? 0f : real);
            Hooks.RunLate();
            // The frame's moves go into the simulation here, whether or not anything draws: a drawing's queries
            // would otherwise take them in at a moment of their own, and a windowed run would simulate differently
            // from a headless one (the broadphase's tree depends on when its boxes are updated).
            PhysicsPart?.SyncTransforms();
            draw?.Invoke();
            EndOfFrame();
        }
        finally
        {
            _current = previous;
        }
    }

    void IFrameLoop.RunFrame(float realDeltaSeconds) => RunFrame(realDeltaSeconds);

    private void EndOfFrame()
    {
        // Destroying can queue more destruction (hooks); drain until quiet.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                _componentDestroyBatch.AddRange(_componentDestroyQueue);
                _componentDestroyQueue.Clear();
                for (var i = 0; i < _componentDestroyBatch.Count; i++) DestroyComponentNow(_componentDestroyBatch[i]);
                _componentDestroyBatch.Clear();
            }
            if (_destroyQueue.Count > 0)
            {
                _destroyBatch.AddRange(_destroyQueue);
                _destroyQueue.Clear();
                for (var i = 0; i < _destroyBatch.Count; i++) DestroyImmediate(_destroyBatch[i]);
                _destroyBatch.Clear();
            }
        }
        Compact();
        SaveStore.OnEndOfFrame(Time.RealTime);
    }

    private void Compact()
    {
        Hooks.Compact();
        if (!_objectsDirty) return;
        _objectsDirty = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
    }

    // ----- application hooks -----

    public void SendApplicationPause(bool paused)
    {
        Hooks.Broadcast(HookKind.ApplicationPause, paused);
        if (paused) SaveStore.FlushNow();
    }

    public void SendApplicationFocus(bool focused)
    {
        Hooks.Broadcast(HookKind.ApplicationFocus, focused);
        if (!focused) SaveStore.FlushNow();
    }

    public void SendApplicationQuit()
    {
        Hooks.Broadcast(HookKind.ApplicationQuit, false);
        SaveStore.FlushNow();
    }

    // ----- errors -----

    public void ReportError(Exception e, string where)
    {
        _errors.Add(new SceneError(e.GetType().FullName ?? e.GetType().Name, e.Message, where));
        Log.Error($"{where}: {e}");
    }

    /// <summary>Runs a callback (routine step, tween callback) with the scene's error policy.</summary>
    internal void Guard(Action action, string where)
    {
        if (!CatchErrors) { action(); return; }
        try { action(); }
        catch (Exception e) { ReportError(e, where); }
    }

    // ----- objects -----

    internal long NextObjectId() => _nextId++;
    internal void Register(SceneObject o) => _objects.Add(o);
    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public IReadOnlyList<SceneObject> AllObjects => _objects;

    /// <summary>
    /// Counts the changes that can change the frame an interface rectangle is laid out in: a rectangle added,
    /// removed or re-parented, a size or anchor set on one that has children, a canvas's size changed. A canvas
    /// lays out its whole tree again only when this has moved on since its last pass.
    /// </summary>
    internal long LayoutChanges { get; private set; }

    internal void LayoutChanged()
    {
        LayoutChanges++;
        InterfaceChanges++;
    }

    /// <summary>
    /// Counts every change that can change what the interface shows where, for what looks it up (the element under a
    /// point): an interface object moved, turned, scaled, shown, hidden, given or stripped of a part, a part switched on
    /// or off, a rectangle's layout or a canvas's order or size changed.
    /// </summary>
    internal long InterfaceChanges { get; private set; }

    internal void InterfaceChanged() => InterfaceChanges++;

    /// <summary>Interface objects moved through their transforms since their canvas last took the moves in (each once).</summary>
    internal List<Transform> LayoutMoves { get; } = new(64);

    internal void LayoutMoved(Transform t)
    {
        if (t.LayoutMovePending) return;
        t.LayoutMovePending = true;
        LayoutMoves.Add(t);
    }

    /// <summary>Destroys the object at the end of the frame; it reads as present until then.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        _destroyQueue.Add(o);
        // Queries stop seeing it (and what is below it) now.
        PhysicsPart?.TouchedAll();
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys the object and everything below it now: disable hooks, then destroyed hooks.</summary>
    public void DestroyImmediate(SceneObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        if (o.ActiveSelf) o.SetActive(false);
        else if (o.ActiveInHierarchy) o.RefreshActivation();
        FinalizeDestroy(o);
        var parent = o.Transform.Parent;
        if (parent is null) RemoveRoot(o);
        else parent.DetachChild(o.Transform);
        _objectsDirty = true;
    }

    private void FinalizeDestroy(SceneObject o)
    {
        for (var i = 0; i < o.Transform.ChildCount; i++) FinalizeDestroy(o.Transform.GetChild(i).SceneObject);
        for (var i = 0; i < o.ComponentList.Count; i++) Hooks.Destroy(o.ComponentList[i]);
        o.IsDestroyed = true;
        TweensPart?.KillOwnedBy(o);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Hooks.Destroy(c);
        c.SceneObject.RemoveComponent(c);
    }

    // ----- queries, in creation order; each walks only the components of its type -----

    /// <summary>
    /// Every component of type T whose object is active (or every one, with <paramref name="includeInactive"/>).
    /// Objects already destroyed or due to be destroyed at the end of this frame are left out.
    /// </summary>
    public List<T> FindAll<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        var all = Hooks.OfType(typeof(T));
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is T t && Found(all[i], includeInactive)) results.Add(t);
        }
        return results;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var all = Hooks.OfType(typeof(T));
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is T t && Found(all[i], includeInactive)) return t;
        }
        return null;
    }

    /// <summary>
    /// The running components of type T, kept up to date as they enable, disable and go: what a frame walks
    /// instead of querying. Held by the scene; the same registry comes back on every call.
    /// </summary>
    public ComponentRegistry<T> Registry<T>() where T : class => Hooks.Registry<T>();

    // What a query sees: not destroyed, its object not due to go at the end of this frame, and active unless asked.
    private static bool Found(Component c, bool includeInactive) =>
        !c.IsDestroyed && !c.SceneObject.IsGone && (includeInactive || c.IsActiveAndEnabled);

    /// <summary>The first active object with this name, in creation order.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && o.Name == name && !o.IsGone) return o;
        return null;
    }

    /// <summary>The first active object with this tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.ActiveInHierarchy && o.Tag == tag && !o.IsGone) return o;
        return null;
    }

    public void Dispose()
    {
        TornDown?.Invoke();
        TornDown = null;
        PhysicsPart?.Dispose();
        // A write still on its way finishes: the file is whole when the scene is gone.
        SaveStore.Dispose();
        if (_current == this) _current = null;
    }
}

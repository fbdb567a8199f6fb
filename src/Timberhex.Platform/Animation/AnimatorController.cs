namespace Timberhex.Platform.Animation;

/// <summary>
/// A state machine of clips: parameters, states (the first added is the default), transitions between
/// states and from any state. Authored once and shared by the animators that play it; build it fully
/// before handing it to an animator.
/// </summary>
public sealed class AnimatorController : IAnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private AnimatorState? _default;
    private bool _prepared;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    /// <summary>Transitions tested before the current state's own, whatever that state is.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Where playback starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set
        {
            if (value is not null && value.Owner != this) throw new ArgumentException("The default state belongs to this controller.", nameof(value));
            _default = value;
        }
    }

    AnimatorController IAnimatorController.Definition => this;

    AnimationClip IAnimatorController.ResolveClip(AnimationClip clip) => clip;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public AnimatorState AddState(string name, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (FindState(name) is not null) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name, clip);
        _states.Add(s);
        _default ??= s;
        MarkChanged();
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Owner != this) throw new ArgumentException("A transition leads to a state of the same controller.", nameof(destination));
        var t = new AnimatorTransition(this, destination);
        _anyState.Add(t);
        MarkChanged();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Whether some state plays a clip of this name, so that an override of the slot takes effect.</summary>
    public bool HasClipSlot(string clipName)
    {
        foreach (var s in _states)
            if (s.Clip.Name == clipName) return true;
        return false;
    }

    internal int SlotOf(string name) => _slots.TryGetValue(name, out var i) ? i : -1;

    internal void MarkChanged() => _prepared = false;

    /// <summary>
    /// Resolves the parameter names used by transitions and speeds into slots, once per change. A name
    /// that is not a parameter, or one of the wrong kind, is an authoring error.
    /// </summary>
    internal void Prepare()
    {
        if (_prepared) return;
        foreach (var t in _anyState) PrepareTransition(t, "any state");
        foreach (var s in _states)
        {
            foreach (var t in s.Transitions) PrepareTransition(t, s.Name);
            if (s.SpeedParameter is null) { s.SpeedSlot = -1; continue; }
            var slot = SlotOf(s.SpeedParameter);
            if (slot < 0 || _parameters[slot].Type != AnimatorParameterType.Float)
                throw new InvalidOperationException($"Controller '{Name}': state '{s.Name}' takes its speed from '{s.SpeedParameter}', which is not a float parameter.");
            s.SpeedSlot = slot;
        }
        _prepared = true;
    }

    private void PrepareTransition(AnimatorTransition t, string from)
    {
        var slots = new int[t.Conditions.Count];
        for (var i = 0; i < slots.Length; i++)
        {
            var c = t.Conditions[i];
            var slot = SlotOf(c.Parameter);
            if (slot < 0) throw new InvalidOperationException($"Controller '{Name}': a transition from {from} to '{t.Destination.Name}' tests '{c.Parameter}', which is not a parameter.");
            var type = _parameters[slot].Type;
            var fits = c.Mode switch
            {
                AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                _ => type == AnimatorParameterType.Int,
            };
            if (!fits) throw new InvalidOperationException($"Controller '{Name}': the condition {c.Mode} does not apply to the {type} parameter '{c.Parameter}'.");
            slots[i] = slot;
        }
        t.ParameterSlots = slots;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_slots.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        _slots[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, value));
        MarkChanged();
        return this;
    }

    public override string ToString() => Name;
}

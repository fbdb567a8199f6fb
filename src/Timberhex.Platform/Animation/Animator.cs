using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Animation;

/// <summary>
/// Plays a controller on the bones below its object. Every frame (game time, or real time with
/// <see cref="UseUnscaledTime"/>) it first takes a transition whose conditions hold, then advances the
/// current state by the frame's time; a transition with an exit time reached inside the frame is taken at
/// that exact moment and the rest of the frame plays in the next state. Each clip event passed on the way
/// is handed, once per pass, to every <see cref="IAnimationEventReceiver"/> on this object.
/// Parameter values survive a change of controller when the new one has them (an override keeps them all);
/// disabling the animator clears its triggers and starts it over in the default state when enabled again.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Enough for chains of exit-time states inside one long frame; a cycle of states that all hold stops here.</summary>
    private const int MaxTransitionsPerFrame = 8;
    /// <summary>Lets an event at the very start of a state fire when the state is entered.</summary>
    private const double EntryEpsilon = 1e-9;

    private readonly List<IAnimationEventReceiver> _receivers = new();
    private HashSet<string>? _warned;
    private IAnimatorController? _controller;
    private AnimatorController? _definition;
    private float[] _values = Array.Empty<float>();
    private AnimationPose? _pose;
    private AnimatorState? _state;
    private AnimationClip? _clip;
    private double _normalized;
    private double _eventCursor;
    // How many of the events that lie exactly at the cursor have fired: events at one time fire one after another.
    private int _firedAtCursor;
    private int _stateSerial;
    private bool _restart = true;
    private float _speed = 1f;

    /// <summary>
    /// The controller played, or an override of it. Installing one keeps the values of the parameters it
    /// shares with the previous one, and keeps the current state when both have the same states.
    /// </summary>
    public IAnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            var definition = value?.Definition;
            definition?.Prepare();
            var old = _definition;
            var oldValues = _values;
            _controller = value;
            _definition = definition;
            if (definition is null)
            {
                _values = Array.Empty<float>();
                _state = null;
                _clip = null;
                return;
            }
            if (!ReferenceEquals(old, definition))
            {
                _values = new float[definition.Parameters.Count];
                for (var i = 0; i < _values.Length; i++)
                {
                    var p = definition.Parameters[i];
                    var slot = old?.SlotOf(p.Name) ?? -1;
                    _values[i] = slot >= 0 && old!.Parameters[slot].Type == p.Type ? oldValues[slot] : p.DefaultValue;
                }
                _restart = true;
            }
        }
    }

    /// <summary>Multiplies the speed of every state; 0 freezes playback.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f && !float.IsInfinity(value) ? value : 0f;
    }

    /// <summary>Advance on real time instead of game time (menus that play while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentStateName => _state?.Name;
    /// <summary>The clip the current state plays, after overrides.</summary>
    public AnimationClip? CurrentClip => _clip;
    /// <summary>Passes through the current state's clip since it was entered: 0.5 is half way through the first pass.</summary>
    public float NormalizedTime => (float)_normalized;

    /// <summary>The bones this animator poses.</summary>
    public AnimationPose Pose => _pose ??= new AnimationPose(Transform);

    public void SetBool(string name, bool value)
    {
        var slot = Slot(name, AnimatorParameterType.Bool);
        if (slot >= 0) _values[slot] = value ? 1f : 0f;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        var slot = Slot(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);
        return slot >= 0 && _values[slot] != 0f;
    }

    public void SetFloat(string name, float value)
    {
        var slot = Slot(name, AnimatorParameterType.Float);
        if (slot >= 0) _values[slot] = value;
    }

    public float GetFloat(string name)
    {
        var slot = Slot(name, AnimatorParameterType.Float);
        return slot >= 0 ? _values[slot] : 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var slot = Slot(name, AnimatorParameterType.Trigger);
        if (slot >= 0) _values[slot] = 1f;
    }

    public void ResetTrigger(string name)
    {
        var slot = Slot(name, AnimatorParameterType.Trigger);
        if (slot >= 0) _values[slot] = 0f;
    }

    /// <summary>Jumps into a state at a normalized time; events at that very moment fire on the next advance.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _definition?.FindState(stateName);
        if (state is null)
        {
            Warn($"Animator on '{SceneObject.Name}' has no state '{stateName}'.");
            return;
        }
        Enter(state, Math.Max(0f, normalizedTime));
    }

    protected internal override void OnEnabled() => _restart = true;

    protected internal override void OnDisabled()
    {
        ClearTriggers();
        _restart = true;
    }

    protected internal override void OnUpdate() =>
        Advance(UseUnscaledTime ? Scene.Time.UnscaledDeltaTime : Scene.Time.DeltaTime);

    private void Advance(float deltaTime)
    {
        var definition = _definition;
        if (definition is null) return;
        if (_restart || _state is null)
        {
            _restart = false;
            if (definition.DefaultState is null) return;
            Enter(definition.DefaultState, 0f);
        }

        var remaining = (double)Math.Max(0f, deltaTime);
        var transitions = 0;
        while (IsActiveAndEnabled && _state is not null && _clip is not null)
        {
            if (transitions < MaxTransitionsPerFrame && TryTransition(definition))
            {
                transitions++;
                continue;
            }
            var speed = StateSpeed(_state);
            if (remaining <= 0 || speed <= 0) break;

            var rate = speed / _clip.Length;
            var target = _normalized + remaining * rate;
            var exit = transitions < MaxTransitionsPerFrame ? NextExitTime(definition, target) : double.NaN;
            if (double.IsNaN(exit))
            {
                MoveTo(target);
                break;
            }
            remaining = Math.Max(0, remaining - (exit - _normalized) / rate);
            if (!MoveTo(exit)) break;
            // The loop head now finds the exit-time transition due at this moment.
        }
        Sample();
    }

    /// <summary>Takes the first transition that may be taken now: from any state first, then the state's own.</summary>
    private bool TryTransition(AnimatorController definition)
    {
        var any = definition.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == _state) continue;
            if (CanTake(t)) { Take(t); return true; }
        }
        var own = _state!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (CanTake(t)) { Take(t); return true; }
        }
        return false;
    }

    private bool CanTake(AnimatorTransition t) =>
        (!t.HasExitTime || _normalized >= t.ExitTime - 1e-7) && ConditionsHold(t);

    /// <summary>The earliest exit time after now and at most <paramref name="target"/> of a transition whose conditions hold; NaN if none.</summary>
    private double NextExitTime(AnimatorController definition, double target)
    {
        var best = double.NaN;
        Consider(definition.AnyStateTransitions, anyState: true);
        Consider(_state!.Transitions, anyState: false);
        return best;

        void Consider(IReadOnlyList<AnimatorTransition> list, bool anyState)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (!t.HasExitTime || t.ExitTime <= _normalized || t.ExitTime > target) continue;
                if (anyState && !t.CanTransitionToSelf && t.Destination == _state) continue;
                if (!ConditionsHold(t)) continue;
                if (double.IsNaN(best) || t.ExitTime < best) best = t.ExitTime;
            }
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        var slots = t.ParameterSlots;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var v = _values[slots[i]];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        var slots = t.ParameterSlots;
        var parameters = _definition!.Parameters;
        for (var i = 0; i < conditions.Count; i++)
            if (parameters[slots[i]].Type == AnimatorParameterType.Trigger) _values[slots[i]] = 0f;
        Enter(t.Destination, 0f);
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        _clip = _controller!.ResolveClip(state.Clip);
        _normalized = normalizedTime;
        _eventCursor = normalizedTime - EntryEpsilon;
        _firedAtCursor = 0;
        _stateSerial++;
        _restart = false;
    }

    private float StateSpeed(AnimatorState state)
    {
        var speed = _speed * state.Speed;
        if (state.SpeedSlot >= 0) speed *= _values[state.SpeedSlot];
        return speed > 0f && !float.IsInfinity(speed) ? speed : 0f;
    }

    /// <summary>
    /// Moves playback to <paramref name="target"/>, firing the events passed on the way. False when a
    /// receiver changed the state or switched the animator off, which ends this frame's advance.
    /// </summary>
    private bool MoveTo(double target)
    {
        var events = _clip!.EventArray;
        if (events.Length > 0 && target > _eventCursor)
        {
            var serial = _stateSerial;
            var loop = _clip.Loop;
            var firstPass = Math.Max(0, (int)Math.Floor(_eventCursor));
            var lastPass = loop ? (int)Math.Floor(target) : 0;
            // Events at the cursor's time met so far, counted across passes: a looping clip's events at its end are
            // tied with those at the start of the next pass, and all of them fire.
            var tied = 0;
            for (var pass = firstPass; pass <= lastPass; pass++)
            {
                for (var i = 0; i < events.Length; i++)
                {
                    var at = pass + (double)events[i].Time;
                    if (at < _eventCursor) continue;
                    if (at == _eventCursor && tied++ < _firedAtCursor) continue;
                    if (at > target) break;
                    _normalized = at;
                    if (at == _eventCursor) _firedAtCursor++;
                    else (_eventCursor, _firedAtCursor, tied) = (at, 1, 1);
                    Dispatch(events[i].Name);
                    if (serial != _stateSerial || !IsActiveAndEnabled) return false;
                }
            }
        }
        _normalized = target;
        if (target > _eventCursor) (_eventCursor, _firedAtCursor) = (target, 0);
        return true;
    }

    private void Dispatch(string name)
    {
        _receivers.Clear();
        SceneObject.GetComponents(_receivers);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (r is Component { IsActiveAndEnabled: false }) continue;
            try
            {
                r.OnAnimationEvent(name);
            }
            catch (Exception e) when (Scene.CatchErrors)
            {
                Scene.ReportError(e, $"{r} animation event \"{name}\"");
            }
        }
        _receivers.Clear();
    }

    private void Sample()
    {
        if (_clip is null) return;
        var t = _clip.Loop ? _normalized - Math.Floor(_normalized) : Math.Min(_normalized, 1.0);
        // The last frame of a loop that ends exactly on a pass shows the end pose, not the start.
        if (_clip.Loop && t == 0 && _normalized > 0) t = 1;
        try
        {
            _clip.Sample(Pose, (float)t);
        }
        catch (Exception e) when (Scene.CatchErrors)
        {
            Scene.ReportError(e, $"{this} clip '{_clip.Name}'");
        }
    }

    private void ClearTriggers()
    {
        if (_definition is null) return;
        var parameters = _definition.Parameters;
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].Type == AnimatorParameterType.Trigger) _values[i] = 0f;
    }

    private int Slot(string name, AnimatorParameterType type, AnimatorParameterType? alsoAccepted = null)
    {
        var slot = _definition?.SlotOf(name) ?? -1;
        if (slot < 0)
        {
            Warn($"Animator on '{SceneObject.Name}' has no parameter '{name}'.");
            return -1;
        }
        var actual = _definition!.Parameters[slot].Type;
        if (actual != type && actual != alsoAccepted)
        {
            Warn($"Animator on '{SceneObject.Name}': parameter '{name}' is a {actual}, not a {type}.");
            return -1;
        }
        return slot;
    }

    private void Warn(string message)
    {
        // Once per message: a wrong name called every frame would otherwise fill the log.
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(message)) Scene.Log.Warning(message);
    }
}

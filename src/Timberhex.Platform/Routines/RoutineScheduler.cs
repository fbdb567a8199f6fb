using System.Collections;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Routines;

/// <summary>
/// Runs the timed routines of a scene. A routine's first step runs inside <see cref="Start"/>;
/// later steps run after the fixed step (fixed-step waits) or after the per-frame hooks (the other waits).
/// A routine that waits on another resumes at once when that one ends.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Scene _scene;
    private readonly List<RoutineHandle> _running = new();
    private long _pass;
    private bool _dirty;

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle(this, owner, body);
        _running.Add(handle);
        if (!owner.IsPresent() || !owner.SceneObject.ActiveInHierarchy)
        {
            // Like an inactive object's routine (or a destroyed component's): it never starts.
            Finish(handle, stopped: true);
            return handle;
        }
        Step(handle);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning) return;
        var child = handle.WaitingOn;
        handle.WaitingOn = null;
        if (handle.Waiter is { } waiter && waiter.WaitingOn == handle)
        {
            // The waiter is not resumed by a stop; it would wait forever, so it stays until stopped itself.
            handle.Waiter = null;
        }
        Finish(handle, stopped: true);
        if (child is not null) Stop(child);
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (h.IsRunning && h.Owner == owner) Stop(h);
        }
    }

    internal void ResumeAfterFixedStep() => Resume(fixedStep: true);
    internal void ResumeAfterUpdate() => Resume(fixedStep: false);

    private void Resume(bool fixedStep)
    {
        _pass++;
        var time = _scene.Time;
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning || h.StepPass == _pass) continue;
            if (!h.Owner.IsPresent())
            {
                // Started while its owner was being destroyed: it dies with it.
                Finish(h, stopped: true);
                continue;
            }
            bool due;
            if (fixedStep)
            {
                due = h.Kind == RoutineHandle.WaitKind.FixedStep;
            }
            else
            {
                due = h.Kind switch
                {
                    RoutineHandle.WaitKind.Frame => h.YieldFrame < time.FrameCount,
                    RoutineHandle.WaitKind.GameTime => time.Time >= h.Until - 1e-6,
                    RoutineHandle.WaitKind.RealTime => time.RealTime >= h.Until - 1e-6,
                    RoutineHandle.WaitKind.Condition => SafeCondition(h),
                    _ => false,
                };
            }
            if (due) Step(h);
        }
        if (_dirty)
        {
            _dirty = false;
            _running.RemoveAll(static h => !h.IsRunning);
        }
    }

    // Checked every frame: a plain try (no closure, no message unless it fails) keeps the pass allocation-free.
    private bool SafeCondition(RoutineHandle h)
    {
        if (!_scene.CatchErrors) return h.Condition!();
        try { return h.Condition!(); }
        catch (Exception e)
        {
            _scene.ReportError(e, $"{h.Owner} {HookKind.Routine} condition");
            return false;
        }
    }

    /// <summary>Moves the body one step; false when it threw and the scene caught it.</summary>
    private bool TryMoveNext(RoutineHandle h, out bool moved)
    {
        if (!_scene.CatchErrors)
        {
            moved = h.Body.MoveNext();
            return true;
        }
        try
        {
            moved = h.Body.MoveNext();
            return true;
        }
        catch (Exception e)
        {
            _scene.ReportError(e, $"{h.Owner} {HookKind.Routine}");
            moved = false;
            return false;
        }
    }

    private void Step(RoutineHandle h)
    {
        while (h.IsRunning)
        {
            h.StepPass = _pass;
            var failed = !TryMoveNext(h, out var moved);
            if (failed || !moved)
            {
                if (!h.IsRunning) return; // stopped from inside its own step
                Finish(h, stopped: failed);
                return;
            }
            if (!h.IsRunning) return;
            if (!Wait(h, h.Body.Current)) continue; // the wait is already over: go on now
            return;
        }
    }

    /// <summary>Sets up the wait; false when it is over at once and the routine continues now.</summary>
    private bool Wait(RoutineHandle h, object? yielded)
    {
        var time = _scene.Time;
        h.Condition = null;
        switch (yielded)
        {
            case null:
                h.Kind = RoutineHandle.WaitKind.Frame;
                h.YieldFrame = time.FrameCount;
                return true;
            case WaitForSeconds s:
                h.Kind = RoutineHandle.WaitKind.GameTime;
                h.Until = time.Time + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                h.Kind = RoutineHandle.WaitKind.RealTime;
                h.Until = time.RealTime + r.Seconds;
                return true;
            case WaitForFixedStep:
                h.Kind = RoutineHandle.WaitKind.FixedStep;
                return true;
            case WaitUntil u:
                if (u.Condition()) return false;
                h.Kind = RoutineHandle.WaitKind.Condition;
                h.Condition = u.Condition;
                return true;
            case IEnumerator nested:
                return WaitOn(h, StartChild(h, nested));
            case RoutineHandle other:
                return WaitOn(h, other);
            default:
                h.Kind = RoutineHandle.WaitKind.Frame;
                h.YieldFrame = time.FrameCount;
                return true;
        }
    }

    private RoutineHandle StartChild(RoutineHandle parent, IEnumerator body)
    {
        var child = new RoutineHandle(this, parent.Owner, body);
        _running.Add(child);
        Step(child);
        return child;
    }

    private static bool WaitOn(RoutineHandle h, RoutineHandle other)
    {
        if (!other.IsRunning)
        {
            h.WaitingOn = null;
            return false;
        }
        h.Kind = RoutineHandle.WaitKind.Routine;
        h.WaitingOn = other;
        other.Waiter = h;
        return true;
    }

    private void Finish(RoutineHandle h, bool stopped)
    {
        if (!h.IsRunning) return;
        h.IsRunning = false;
        h.IsStopped = stopped;
        h.Kind = RoutineHandle.WaitKind.None;
        _dirty = true;
        var waiter = h.Waiter;
        h.Waiter = null;
        if (!stopped && waiter is not null && waiter.IsRunning && waiter.WaitingOn == h)
        {
            waiter.WaitingOn = null;
            Step(waiter);
        }
    }
}

using System.Collections;

namespace Timberhex.Platform.Routines;

/// <summary>
/// Runs the timed routines of a scene. A routine's first step runs inside <see cref="Start"/>;
/// later steps run after the fixed step (fixed-step waits) or after the per-frame hooks (the other waits).
/// A routine that waits on another resumes at once when that one ends. A run that is over is let go of at the
/// end of a pass: its body is disposed (as a <c>foreach</c> would) and its object goes back to a pool, so routines
/// started over and over allocate no handles once warm.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly IRoutineHost _host;
    private readonly List<Routine> _running = new();
    private readonly Stack<Routine> _spare = new();
    private long _pass;
    private bool _dirty;

    internal RoutineScheduler(IRoutineHost host) => _host = host;

    public int Count => _running.Count;

    public RoutineHandle Start(IRoutineOwner owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = Take(owner, body);
        var handle = new RoutineHandle(this, routine);
        if (!owner.StartsRoutines)
        {
            // Like an inactive object's routine (or a destroyed component's): it never starts.
            Finish(routine, stopped: true);
            return handle;
        }
        Step(routine);
        return handle;
    }

    public void Stop(RoutineHandle handle) => handle.Stop();

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        var child = routine.WaitingOn;
        routine.WaitingOn = null;
        if (routine.Waiter is { } waiter && waiter.WaitingOn == routine)
        {
            // The waiter is not resumed by a stop; it would wait forever, so it stays until stopped itself.
            routine.Waiter = null;
            waiter.WaitingOn = null;
        }
        Finish(routine, stopped: true);
        if (child is not null) Stop(child);
    }

    public void StopAll(IRoutineOwner owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var h = _running[i];
            if (h.IsRunning && h.Owner == owner) Stop(h);
        }
    }

    private Routine Take(IRoutineOwner owner, IEnumerator body)
    {
        var routine = _spare.TryPop(out var spare) ? spare : new Routine();
        routine.Begin(owner, body);
        _running.Add(routine);
        return routine;
    }

    internal void ResumeAfterFixedStep() => Resume(fixedStep: true);
    internal void ResumeAfterUpdate() => Resume(fixedStep: false);

    private void Resume(bool fixedStep)
    {
        _pass++;
        var time = _host.Time;
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning || h.StepPass == _pass) continue;
            if (!h.Owner.KeepsRoutines)
            {
                // Started while its owner was being destroyed: it dies with it.
                Finish(h, stopped: true);
                continue;
            }
            bool due;
            if (fixedStep)
            {
                due = h.Kind == Routine.WaitKind.FixedStep;
            }
            else
            {
                due = h.Kind switch
                {
                    Routine.WaitKind.Frame => h.YieldFrame < time.FrameCount,
                    Routine.WaitKind.GameTime => time.Time >= h.Until - 1e-6,
                    Routine.WaitKind.RealTime => time.RealTime >= h.Until - 1e-6,
                    Routine.WaitKind.Condition => SafeCondition(h),
                    _ => false,
                };
            }
            if (due) Step(h);
        }
        if (_dirty)
        {
            _dirty = false;
            LetGoOfEnded();
        }
    }

    /// <summary>Drops the runs that are over, in place and in order; their bodies are disposed and their objects pooled.</summary>
    private void LetGoOfEnded()
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning)
            {
                _running[kept++] = r;
                continue;
            }
            var body = r.Body;
            var owner = r.Owner;
            r.Clear();
            _spare.Push(r);
            if (body is IDisposable disposable) DisposeBody(disposable, owner);
        }
        if (kept < _running.Count) _running.RemoveRange(kept, _running.Count - kept);
    }

    // A body's clean-up (the finally blocks of a stopped one) is the routine's own code: it fails as a step would.
    private void DisposeBody(IDisposable body, IRoutineOwner owner)
    {
        if (!_host.CatchErrors)
        {
            body.Dispose();
            return;
        }
        try { body.Dispose(); }
        catch (Exception e) { _host.ReportError(e, $"{owner} Routine"); }
    }

    // Checked every frame: a plain try (no closure, no message unless it fails) keeps the pass allocation-free.
    private bool SafeCondition(Routine h)
    {
        if (!_host.CatchErrors) return h.Condition!();
        try { return h.Condition!(); }
        catch (Exception e)
        {
            _host.ReportError(e, $"{h.Owner} Routine condition");
            return false;
        }
    }

    /// <summary>Moves the body one step; false when it threw and the scene caught it.</summary>
    private bool TryMoveNext(Routine h, out bool moved)
    {
        if (!_host.CatchErrors)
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
            _host.ReportError(e, $"{h.Owner} Routine");
            moved = false;
            return false;
        }
    }

    private void Step(Routine h)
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
    private bool Wait(Routine h, object? yielded)
    {
        var time = _host.Time;
        h.Condition = null;
        switch (yielded)
        {
            case null:
                h.Kind = Routine.WaitKind.Frame;
                h.YieldFrame = time.FrameCount;
                return true;
            case WaitForSeconds s:
                h.Kind = Routine.WaitKind.GameTime;
                h.Until = time.Time + s.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                h.Kind = Routine.WaitKind.RealTime;
                h.Until = time.RealTime + r.Seconds;
                return true;
            case WaitForFixedStep:
                h.Kind = Routine.WaitKind.FixedStep;
                return true;
            case WaitUntil u:
                if (u.Condition()) return false;
                h.Kind = Routine.WaitKind.Condition;
                h.Condition = u.Condition;
                return true;
            case IEnumerator nested:
                return WaitOn(h, StartChild(h, nested));
            case RoutineHandle other:
                return WaitOn(h, other.Current);
            default:
                h.Kind = Routine.WaitKind.Frame;
                h.YieldFrame = time.FrameCount;
                return true;
        }
    }

    private Routine StartChild(Routine parent, IEnumerator body)
    {
        var child = Take(parent.Owner, body);
        Step(child);
        return child;
    }

    private static bool WaitOn(Routine h, Routine? other)
    {
        if (other is null || !other.IsRunning)
        {
            h.WaitingOn = null;
            return false;
        }
        h.Kind = Routine.WaitKind.Routine;
        h.WaitingOn = other;
        other.Waiter = h;
        return true;
    }

    private void Finish(Routine h, bool stopped)
    {
        if (!h.IsRunning) return;
        h.IsRunning = false;
        h.IsStopped = stopped;
        h.Kind = Routine.WaitKind.None;
        _dirty = true;
        var waiter = h.Waiter;
        h.Waiter = null;
        if (waiter is null || !waiter.IsRunning || waiter.WaitingOn != h) return;
        waiter.WaitingOn = null;
        // A routine that failed or lost its owner does not resume its waiter, which waits until stopped itself.
        if (!stopped) Step(waiter);
    }
}

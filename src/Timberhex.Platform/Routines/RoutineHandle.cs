using System.Collections;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Routines;

/// <summary>
/// A running timed routine. Stopping it also stops the routine it is waiting on.
/// Yield <c>null</c> for one frame, a wait object, another handle, or an enumerator to run as a nested routine.
/// </summary>
public sealed class RoutineHandle
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, FixedStep, Routine, Condition }

    internal RoutineHandle(RoutineScheduler scheduler, Component owner, IEnumerator body)
    {
        Scheduler = scheduler;
        Owner = owner;
        Body = body;
    }

    internal RoutineScheduler Scheduler { get; }
    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal WaitKind Kind { get; set; }
    internal double Until { get; set; }
    internal int YieldFrame { get; set; }
    internal long StepPass { get; set; }
    internal Func<bool>? Condition { get; set; }
    internal RoutineHandle? WaitingOn { get; set; }
    internal RoutineHandle? Waiter { get; set; }

    public bool IsRunning { get; internal set; } = true;
    public bool IsStopped { get; internal set; }
    /// <summary>Ran to its end (not stopped).</summary>
    public bool IsFinished => !IsRunning && !IsStopped;

    public void Stop() => Scheduler.Stop(this);
}

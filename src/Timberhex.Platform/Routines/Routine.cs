using System.Collections;

namespace Timberhex.Platform.Routines;

/// <summary>
/// One run of a timed routine, as the scheduler keeps it. The object is pooled: once the run is over and the
/// scheduler has let go of it, a later run reuses it, and <see cref="Generation"/> tells the runs apart.
/// </summary>
internal sealed class Routine
{
    internal enum WaitKind { None, Frame, GameTime, RealTime, FixedStep, Routine, Condition }

    public IRoutineOwner Owner = null!;
    public IEnumerator Body = null!;
    public WaitKind Kind;
    public double Until;
    public int YieldFrame;
    public long StepPass;
    public Func<bool>? Condition;
    public Routine? WaitingOn;
    public Routine? Waiter;
    public bool IsRunning;
    public bool IsStopped;
    /// <summary>Counts the runs of this object; a handle of an earlier run no longer sees it.</summary>
    public int Generation;

    public void Begin(IRoutineOwner owner, IEnumerator body)
    {
        Generation++;
        Owner = owner;
        Body = body;
        Kind = WaitKind.None;
        Until = 0;
        YieldFrame = 0;
        StepPass = 0;
        Condition = null;
        WaitingOn = null;
        Waiter = null;
        IsRunning = true;
        IsStopped = false;
    }

    /// <summary>Lets go of what the run referenced, so a pooled object keeps nothing alive.</summary>
    public void Clear()
    {
        Owner = null!;
        Body = null!;
        Condition = null;
        WaitingOn = null;
        Waiter = null;
    }
}

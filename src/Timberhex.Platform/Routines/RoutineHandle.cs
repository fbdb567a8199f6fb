namespace Timberhex.Platform.Routines;

/// <summary>
/// A running timed routine. Stopping it also stops the routine it is waiting on.
/// Yield <c>null</c> for one frame, a wait object, another handle, or an enumerator to run as a nested routine.
/// The scheduler reuses a routine's object once its run is over; a handle kept past then is inert: it reads the
/// run's end until the object is reused, and after that sees nothing (not running, neither stopped nor finished)
/// and stops nothing.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    private readonly RoutineScheduler? _scheduler;
    private readonly Routine? _routine;
    private readonly int _generation;

    internal RoutineHandle(RoutineScheduler scheduler, Routine routine)
    {
        _scheduler = scheduler;
        _routine = routine;
        _generation = routine.Generation;
    }

    /// <summary>The component that started the run; null once its object has been reused.</summary>
    public IRoutineOwner? Owner => Current?.Owner;

    public bool IsRunning => Current is { IsRunning: true };
    public bool IsStopped => Current is { IsRunning: false, IsStopped: true };
    /// <summary>Ran to its end (not stopped).</summary>
    public bool IsFinished => Current is { IsRunning: false, IsStopped: false };

    public void Stop()
    {
        if (Current is { } routine) _scheduler!.Stop(routine);
    }

    /// <summary>The run's object while it still belongs to this run.</summary>
    internal Routine? Current => _routine is not null && _routine.Generation == _generation ? _routine : null;

    public bool Equals(RoutineHandle other) => ReferenceEquals(_routine, other._routine) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_routine, _generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

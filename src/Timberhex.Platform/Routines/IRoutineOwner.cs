namespace Timberhex.Platform.Routines;

/// <summary>What routines belong to (a component): the scheduler asks it whether they may start and go on.</summary>
public interface IRoutineOwner
{
    /// <summary>Active where it is: a routine started now runs; one started on an inactive owner never starts.</summary>
    bool StartsRoutines { get; }

    /// <summary>Still there: its routines go on; once it is gone they end with it.</summary>
    bool KeepsRoutines { get; }
}

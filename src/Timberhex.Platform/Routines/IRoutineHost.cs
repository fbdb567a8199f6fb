using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Routines;

/// <summary>Where routines run (a scene): the clock their waits read, and the policy for a routine that throws.</summary>
internal interface IRoutineHost
{
    GameTime Time { get; }

    /// <summary>When true, a routine that throws is reported and ends, and the game goes on.</summary>
    bool CatchErrors { get; }

    void ReportError(Exception e, string where);
}

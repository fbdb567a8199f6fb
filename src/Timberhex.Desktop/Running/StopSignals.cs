using System.Runtime.InteropServices;

namespace Timberhex.Desktop.Running;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a service manager stopping the game, Ctrl+C, the terminal closing) end the run
/// the way closing the window does: the loop stops after its frame, the quit hook saves, the report is written.
/// A second signal while that is under way ends the process at once, as the signal would by default.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly GameRun _run;

    public StopSignals(GameRun run)
    {
        _run = run;
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { /* not on this system: its default stays */ }
        }
    }

    /// <summary>The conventional exit code of a process ended by <paramref name="signal"/>: 128 plus its number.</summary>
    public static int ExitCode(PosixSignal signal) => 128 + signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        _ => 15,
    };

    private void OnSignal(PosixSignalContext context)
    {
        // The first one is ours to handle; a second one gets the default, ending the process.
        context.Cancel = _run.RequestStop(context.Signal);
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

using System.Runtime.InteropServices;

namespace Timberhex.Desktop.Running;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a service manager stopping the game, Ctrl+C, the terminal closing) end the run
/// the way closing the window does: the loop stops after its frame, the quit hook saves, the report is written.
/// A second signal while that is under way ends the process at once, as the signal would by default.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _gate = new();
    private GameRun? _run;
    // A signal that came before there was a run to stop: the run stops as soon as it is there.
    private PosixSignal? _early;

    /// <summary>Handles the signals from now on, the first thing the program does, so none ends it unsaved.</summary>
    public StopSignals()
    {
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { /* not on this system: its default stays */ }
        }
    }

    /// <summary>The run the signals stop; one that came before it asks it to stop at once.</summary>
    public void Attach(GameRun run)
    {
        lock (_gate)
        {
            _run = run;
            if (_early is { } signal) run.RequestStop(signal);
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

    /// <summary>What a signal does (public for tests, which cannot send one to their own process).</summary>
    public void OnSignal(PosixSignalContext context)
    {
        // The first one is ours to handle; a second one gets the default, ending the process.
        lock (_gate)
        {
            if (_run is { } run)
            {
                context.Cancel = run.RequestStop(context.Signal);
                return;
            }
            context.Cancel = _early is null;
            _early ??= context.Signal;
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

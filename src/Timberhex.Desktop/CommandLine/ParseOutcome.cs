namespace Timberhex.Desktop.CommandLine;

/// <summary>The command line read: either options to run with, or an exit code (help shown, or a bad option).</summary>
internal sealed record ParseOutcome(RunOptions? Options, int ExitCode)
{
    public bool ShouldRun => Options is not null;
}

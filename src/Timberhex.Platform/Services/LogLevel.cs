namespace Timberhex.Platform.Services;

/// <summary>How much a line matters: debug lines are the diagnostics a normal run's log file leaves out.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

namespace Timberhex.Platform.Services;

/// <summary>
/// The debug log: lines go to an optional sink (the program's log file) and the most recent ones are kept
/// in memory, bounded, so tests can read them and long runs do not grow without end.
/// </summary>
public sealed class DebugLog
{
    private readonly Queue<string> _recent;
    private readonly int _capacity;

    // The queue has its full room from the start: grown by doubling as lines come, it would allocate mid-play (up to
    // 32 KB at once) long after the game has settled.
    public DebugLog(int capacity = 4096)
    {
        _capacity = capacity;
        _recent = new Queue<string>(capacity);
    }

    /// <summary>Receives every line as it is written.</summary>
    public Action<LogLevel, string>? Sink { get; set; }

    public IReadOnlyCollection<string> Lines => _recent;
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>A diagnostic line written many times a level: kept in memory, left out of a normal run's log file.</summary>
    public void Debug(string line) => Write(LogLevel.Debug, line);

    public void Info(string line) => Write(LogLevel.Info, line);

    public void Warning(string line)
    {
        WarningCount++;
        Write(LogLevel.Warning, line);
    }

    public void Error(string line)
    {
        ErrorCount++;
        Write(LogLevel.Error, line);
    }

    public bool Contains(string fragment)
    {
        foreach (var l in _recent)
            if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string fragment)
    {
        var n = 0;
        foreach (var l in _recent)
            if (l.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Clear() => _recent.Clear();

    private void Write(LogLevel level, string line)
    {
        if (_recent.Count >= _capacity) _recent.Dequeue();
        _recent.Enqueue(line);
        Sink?.Invoke(level, line);
    }
}

/*
 * Keeps progression events in call order in an unbounded list, which Events exposes as a live
 * view.
 */
namespace Timberhex.Platform.Services;

/// <summary>Headless analytics: remembers the events in memory.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<(ProgressionStatus Status, string Name)> _events = new();
    public bool Initialized { get; private set; }
    public IReadOnlyList<(ProgressionStatus Status, string Name)> Events => _events;
    public void Initialize() => Initialized = true;
    /// <summary>
    /// Does not check Initialized, so events reported before Initialize are recorded too.
    /// </summary>
    public void Progression(ProgressionStatus status, string progressionName) => _events.Add((status, progressionName));
}

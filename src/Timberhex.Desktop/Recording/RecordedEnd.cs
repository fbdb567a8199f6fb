namespace Timberhex.Desktop.Recording;

/// <summary>A recording's end chunk: the frames it holds, why the run ended, and the state digest after its last frame (none when it ended on an error).</summary>
internal sealed record RecordedEnd(int Frames, EndReason Reason, long FixedSteps, ulong[]? Digest);

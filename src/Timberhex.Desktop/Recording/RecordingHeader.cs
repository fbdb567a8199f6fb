using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Recording;

/// <summary>
/// Everything a recorded run depended on before its first frame: the program's version, the options that shape the
/// game, the save folder's start files, the world around it at start, the names of the keys its frames speak of.
/// </summary>
public sealed record RecordingHeader
{
    public required string ProgramVersion { get; init; }
    public required int Seed { get; init; }
    public bool Bot { get; init; }
    public bool Debug { get; init; }
    /// <summary>The bot played at a person's pace (--person).</summary>
    public bool Person { get; init; }
    /// <summary>The run had a window (a fullscreen switch then waits for the frame's end; headless it is at once).</summary>
    public bool Windowed { get; init; }
    public int LevelOverride { get; init; } = -1;
    public ScreenSize Size { get; init; } = ScreenSize.Default;
    public double? Seconds { get; init; }
    public required IReadOnlyList<string> KeyNames { get; init; }
    /// <summary>Bit <c>i</c> of the gamepad's masks is the <c>i</c>-th name (none in a format 1 file).</summary>
    public IReadOnlyList<string> PadButtonNames { get; init; } = [];
    /// <summary>The bot played through the keys only (--keys).</summary>
    public bool Keys { get; init; }
    public IReadOnlyList<StartFile> StartFiles { get; init; } = [];
    public required StartEnvironment Start { get; init; }
    public int DigestEvery { get; init; } = RecordingFormat.DefaultDigestEvery;
}

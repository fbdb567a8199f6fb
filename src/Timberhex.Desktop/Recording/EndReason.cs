namespace Timberhex.Desktop.Recording;

/// <summary>Why a recorded run ended, as its end chunk says.</summary>
public enum EndReason : byte
{
    /// <summary>The window closed, or the game's Quit.</summary>
    Closed = 0,
    /// <summary>--seconds of game time were played.</summary>
    TimeUp = 1,
    /// <summary>A signal (SIGTERM, SIGINT, SIGHUP) ended it.</summary>
    Signal = 2,
    /// <summary>An unhandled error ended it.</summary>
    Error = 3,
}

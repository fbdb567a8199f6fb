namespace Timberhex.Desktop.Recording;

/// <summary>
/// The recording file's framing, kinds and limits (the page docs/recording.md describes them). A file is the magic,
/// the format version, then chunks: a length, the payload (its first byte the chunk's kind) and a CRC-32 of the payload.
/// </summary>
internal static class RecordingFormat
{
    /// <summary>The format this program writes, and the newest it reads (format 1, without the gamepad, reads as a game with none).</summary>
    public const int Version = 2;

    /// <summary>"THXREC", then bytes that a text tool's line ending or an 8-bit-stripping copy would change.</summary>
    public static ReadOnlySpan<byte> Magic => "THXREC\x1a\n"u8;

    public const byte HeaderChunk = (byte)'H';
    public const byte FrameChunk = (byte)'F';
    public const byte EndChunk = (byte)'E';

    // Header fields: a tag, a length, the bytes.
    public const int ProgramVersionField = 1;
    public const int SeedField = 2;
    public const int FlagsField = 3;
    public const int LevelField = 4;
    public const int SizeField = 5;
    public const int SecondsField = 6;
    public const int KeysField = 7;
    public const int StartFileField = 8;
    public const int EnvironmentField = 9;
    public const int DigestEveryField = 10;
    public const int PadButtonsField = 11;

    // Header flags.
    public const int BotFlag = 1;
    public const int DebugFlag = 2;
    public const int WindowedFlag = 4;
    public const int PersonFlag = 8;
    public const int KeysFlag = 16;

    // Events inside a frame chunk, before the frame's real time step is played.
    public const byte ScreenEvent = 1;
    public const byte FullscreenEvent = 2;
    public const byte ActivationEvent = 3;
    public const byte PointerEvent = 4;
    public const byte KeysEvent = 5;
    public const byte DigestEvent = 6;
    public const byte PadEvent = 7;

    // Pointer flags.
    public const int PointerWentDown = 1;
    public const int PointerHeld = 2;
    public const int PointerReleased = 4;
    public const int PointerTouch = 8;

    // Limits: a file that claims more is refused (or, past the header, replayed up to the frame before).
    public const int MaxHeaderBytes = 48 * 1024 * 1024;
    public const int MaxFrameBytes = 4096;
    public const int MaxStartFileBytes = 16 * 1024 * 1024;
    public const int MaxStartFiles = 4;
    public const int MaxKeys = 64;
    /// <summary>A stick reads from −1 to 1 on each axis; a little more is allowed for a driver's rounding.</summary>
    public const float MaxStick = 1.5f;
    public const int MaxTextBytes = 256;
    public const long MaxFileBytes = 2L * 1024 * 1024 * 1024;
    /// <summary>A frame longer than a day of real time is damage, not a pause.</summary>
    public const float MaxFrameSeconds = 86_400f;
    public const int DefaultDigestEvery = 60;
    public const int MaxDigestEvery = 1_000_000;

    /// <summary>The save folder's files a run reads at start, and the only names a replay writes into its folder.</summary>
    public static IReadOnlyList<string> StartFileNames { get; } = [Platform.Saving.SaveStore.FileName, Settings.SettingsFile.FileName];
}

using Timberhex.Game.Session;
using Timberhex.Platform.Input;
using Timberhex.Platform.Saving;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Recording;

/// <summary>
/// Writes a run as it goes (<c>--record FILE</c>): the header when the game is built, then one chunk a frame with
/// what changed before it (screen, fullscreen, focus) and the input the game read in it, each chunk handed to the
/// system in one write, so a run killed at any moment leaves a file readable to its last whole frame. Every
/// <see cref="RecordingHeader.DigestEvery"/> frames the state digest goes in too, for a replay to compare with.
/// A recording that cannot be written costs one log line; the game plays on.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    private readonly FileStream _file;
    private readonly DebugLog _log;
    private readonly RecordingHeader _template;
    private readonly RecordBuffer _events = new();
    private readonly RecordBuffer _payload = new();
    private readonly RecordBuffer _chunk = new();
    private readonly StateDigest _digest;
    private readonly ulong[] _hashes = new ulong[StateDigest.KindNames.Count];
    private long _written;
    private bool _begun;
    private bool _broken;
    private int _width = -1;
    private int _height = -1;
    private bool _fullscreen;
    private bool _pointerKnown;
    private System.Numerics.Vector2 _pointer;
    private int _pointerFlags;
    private ulong _keysDown;
    private ulong _keysWentDown;
    private bool _padConnected;
    private ulong _padDown;
    private ulong _padWentDown;
    private System.Numerics.Vector2 _padStick;

    private RunRecorder(string path, FileStream file, RecordingHeader template, DebugLog log)
    {
        Path = path;
        _file = file;
        _template = template;
        _log = log;
        _digest = new StateDigest(template.DigestEvery);
    }

    /// <summary>A recording stops growing here (days of play), so that a game left running never fills the disk; it stays whole.</summary>
    public const long MaxBytes = BugReport.MaxRecordingBytes;

    /// <summary>Where the recording goes.</summary>
    public string Path { get; }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Opens <paramref name="path"/> for a new recording of a run with the options and start files of <paramref name="template"/>.</summary>
    /// <exception cref="IOException">The file cannot be made, or something other than a regular file stands under its name.</exception>
    public static RunRecorder Create(string path, RecordingHeader template, DebugLog log)
    {
        // Unbuffered, so each frame's chunk reaches the system as it is written; never through a link or into a pipe.
        var file = RegularFile.OpenWrite(path, append: false);
        return new RunRecorder(System.IO.Path.GetFullPath(path), file, template, log);
    }

    /// <summary>The key names this program records, in the order of its masks.</summary>
    public static IReadOnlyList<string> KeyNames => Array.ConvertAll(Keys, k => k.ToString());

    /// <summary>The pad button names this program records, in the order of its masks.</summary>
    public static IReadOnlyList<string> PadButtonNames => Array.ConvertAll(PadButtons, b => b.ToString());

    /// <summary>The save folder's start files as they are now; one that is not a regular file, or is too large, is left out with a log line.</summary>
    public static IReadOnlyList<StartFile> ReadStartFiles(string folder, DebugLog log)
    {
        var files = new List<StartFile>();
        foreach (var name in RecordingFormat.StartFileNames)
        {
            var path = System.IO.Path.Combine(folder, name);
            if (RegularFile.Of(path) == RegularFile.Kind.Missing) continue;
            try
            {
                using var stream = RegularFile.OpenRead(path);
                if (stream is null || stream.Length > RecordingFormat.MaxStartFileBytes)
                {
                    log.Warning($"recording: {path} is not a regular file of at most {RecordingFormat.MaxStartFileBytes} bytes; the recording starts without it");
                    continue;
                }
                var bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
                files.Add(new StartFile(name, bytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"recording: cannot read {path} ({e.Message}); the recording starts without it");
            }
        }
        return files;
    }

    /// <summary>Writes the header, with the world as the game is about to be built in it.</summary>
    public void Begin(StartEnvironment start)
    {
        if (_begun) return;
        _begun = true;
        _width = start.Screen.Width;
        _height = start.Screen.Height;
        _fullscreen = start.Fullscreen;
        var header = new RecordBuffer(1024);
        header.Bytes(RecordingFormat.Magic);
        header.UInt(RecordingFormat.Version);
        _payload.Clear();
        HeaderCodec.Write(_payload, _template with { Start = start });
        Chunk(header, _payload);
        Write(header.Span);
    }

    /// <summary>What the frame about to run will find: the screen's size and fullscreen.</summary>
    public void BeforeFrame(int width, int height, bool fullscreen)
    {
        if (width != _width || height != _height)
        {
            _width = width;
            _height = height;
            _events.Byte(RecordingFormat.ScreenEvent);
            _events.UInt((ulong)Math.Max(0, width));
            _events.UInt((ulong)Math.Max(0, height));
        }
        if (fullscreen != _fullscreen)
        {
            _fullscreen = fullscreen;
            _events.Byte(RecordingFormat.FullscreenEvent);
            _events.Byte(fullscreen ? (byte)1 : (byte)0);
        }
    }

    /// <summary>The window became, or stopped being, the one the player looks at (the game was told, before the next frame).</summary>
    public void Activation(bool active)
    {
        _events.Byte(RecordingFormat.ActivationEvent);
        _events.Byte(active ? (byte)1 : (byte)0);
    }

    /// <summary>The frame has run with <paramref name="realDeltaSeconds"/>: its input as the game read it, and the digest when due.</summary>
    public void AfterFrame(Scene scene, float realDeltaSeconds, bool failed)
    {
        if (!_begun || _broken) return;
        var pointer = scene.Pointer;
        var flags = (pointer.WentDown ? RecordingFormat.PointerWentDown : 0) | (pointer.Held ? RecordingFormat.PointerHeld : 0) |
                    (pointer.Released ? RecordingFormat.PointerReleased : 0) | (pointer.IsTouch ? RecordingFormat.PointerTouch : 0);
        var position = pointer.Position;
        if (!_pointerKnown || flags != _pointerFlags || !BitEqual(position, _pointer))
        {
            _pointerKnown = true;
            _pointerFlags = flags;
            _pointer = position;
            _events.Byte(RecordingFormat.PointerEvent);
            _events.Float(position.X);
            _events.Float(position.Y);
            _events.Byte((byte)flags);
        }

        ulong down = 0, wentDown = 0;
        var keyboard = scene.Keyboard;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (keyboard.IsDown(Keys[i])) down |= 1UL << i;
            if (keyboard.WentDown(Keys[i])) wentDown |= 1UL << i;
        }
        if (down != _keysDown || wentDown != _keysWentDown)
        {
            _keysDown = down;
            _keysWentDown = wentDown;
            _events.Byte(RecordingFormat.KeysEvent);
            _events.UInt(wentDown);
            _events.UInt(down);
        }

        // The pad as the game read it: a pad never plugged in writes nothing.
        var pad = scene.Services.Gamepad;
        ulong padDown = 0, padWentDown = 0;
        var connected = pad.IsConnected;
        var stick = connected ? pad.LeftStick : default;
        if (connected)
        {
            for (var i = 0; i < PadButtons.Length; i++)
            {
                if (pad.IsDown(PadButtons[i])) padDown |= 1UL << i;
                if (pad.WentDown(PadButtons[i])) padWentDown |= 1UL << i;
            }
        }
        if (connected != _padConnected || padDown != _padDown || padWentDown != _padWentDown || !BitEqual(stick, _padStick))
        {
            _padConnected = connected;
            _padDown = padDown;
            _padWentDown = padWentDown;
            _padStick = stick;
            _events.Byte(RecordingFormat.PadEvent);
            _events.Byte(connected ? (byte)1 : (byte)0);
            _events.UInt(padWentDown);
            _events.UInt(padDown);
            _events.Float(stick.X);
            _events.Float(stick.Y);
        }

        if (!failed && scene.Time.FrameCount % _template.DigestEvery == 0)
        {
            _events.Byte(RecordingFormat.DigestEvent);
            WriteDigest(_events, scene);
        }

        _payload.Clear();
        _payload.Byte(RecordingFormat.FrameChunk);
        _payload.UInt((ulong)scene.Time.FrameCount);
        _payload.Float(realDeltaSeconds);
        _payload.Bytes(_events.Span);
        _events.Clear();
        _chunk.Clear();
        Chunk(_chunk, _payload);
        Write(_chunk.Span);
        Frames++;
    }

    /// <summary>The run ends (before its quit): the end chunk with the reason and the state after the last frame.</summary>
    public void End(EndReason reason, Scene scene)
    {
        if (!_begun || _broken) return;
        _payload.Clear();
        _payload.Byte(RecordingFormat.EndChunk);
        _payload.UInt((ulong)scene.Time.FrameCount);
        _payload.Byte((byte)reason);
        if (reason != EndReason.Error) WriteDigest(_payload, scene);
        _chunk.Clear();
        Chunk(_chunk, _payload);
        Write(_chunk.Span);
        _broken = true;
    }

    private void WriteDigest(RecordBuffer into, Scene scene)
    {
        _digest.Take(scene, _hashes);
        into.UInt((ulong)scene.Time.FixedStepCount);
        foreach (var h in _hashes) into.Fixed64(h);
    }

    internal static void Chunk(RecordBuffer into, RecordBuffer payload)
    {
        into.UInt((ulong)payload.Length);
        into.Bytes(payload.Span);
        into.Fixed32(Crc32.Of(payload.Span));
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        if (_broken) return;
        if (_written + bytes.Length > MaxBytes)
        {
            _broken = true;
            _log.Warning($"recording: {Path} has reached {MaxBytes} bytes; it stops at frame {Frames} (a replay plays it to there), the game plays on");
            return;
        }
        _written += bytes.Length;
        try { _file.Write(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _broken = true;
            _log.Warning($"recording: cannot write {Path} ({e.Message}); it stops at frame {Frames}, the game plays on");
        }
    }

    private static bool BitEqual(System.Numerics.Vector2 a, System.Numerics.Vector2 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) && BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y);

    public void Dispose()
    {
        _digest.Dispose();
        try { _file.Dispose(); }
        catch (IOException) { }
    }
}

/*
 * Decodes a recording from a magic number, a format version and a run of chunks, each a size, a
 * payload and a CRC-32, the header's first. Open unwraps a bug report if it finds one, takes in
 * everything up to the header and leaves the stream at the first frame chunk. Each Next call then
 * consumes one chunk into the caller's reusable frame, so the calls must go in order on one
 * reader. The number of the last good frame ties them together: the next frame and the end chunk
 * are both checked against it. Once Next returns false, either End or StopReason is set.
 */
using System.Buffers.Binary;
using Timberhex.Platform.Saving;

namespace Timberhex.Desktop.Recording;

/// <summary>
/// Reads a recording: <see cref="Open"/> checks the file and its header and refuses (with one line's reason) anything
/// it cannot trust; <see cref="Next"/> then gives frame after frame up to the end chunk, or up to the last whole
/// frame before a cut or damage, and says which (<see cref="StopReason"/>).
/// </summary>
internal sealed class RecordingReader : IDisposable
{
    /// <summary>
    /// Owned by the reader; it stands at a chunk boundary between successful calls of Next.
    /// </summary>
    private readonly Stream _stream;
    /// <summary>
    /// Reused for each chunk, so a payload is only valid until the next one is read.
    /// </summary>
    private byte[] _buffer = new byte[RecordingFormat.MaxFrameBytes];
    /// <summary>
    /// Starts at 0 and frames must follow one another by 1, so the last number is also the count.
    /// </summary>
    private int _lastFrame;
    /// <summary>
    /// Set at the end chunk and by Stop; from then on the stream is not read again.
    /// </summary>
    private bool _done;

    private RecordingReader(Stream stream, RecordingHeader header)
    {
        _stream = stream;
        Header = header;
    }

    public RecordingHeader Header { get; }

    /// <summary>The end chunk, once <see cref="Next"/> reached it.</summary>
    public RecordedEnd? End { get; private set; }

    /// <summary>Why the frames stopped before an end chunk (cut off, damaged), once <see cref="Next"/> returned false; null after a whole file.</summary>
    public string? StopReason { get; private set; }

    /// <summary>Frames given so far.</summary>
    public int Frames => _lastFrame;

    /// <summary>Opens and checks <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file is no recording this program can play (the message says why, in a few words).</exception>
    public static RecordingReader Open(string path)
    {
        FileStream? file;
        try { file = RegularFile.OpenRead(path); }
        catch (FileNotFoundException) { throw new InvalidDataException("there is no such file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new InvalidDataException($"it cannot be read ({e.Message})"); }
        if (file is null) throw new InvalidDataException("it is not a regular file");
        // Starts as the file itself so that the catch below has something to dispose even if
        // unwrapping the bug report throws.
        Stream source = file;
        try
        {
            source = FromBugReport(file);
            // For a bug report this is the unpacked recording's length, not the archive's.
            var length = source.Length;
            if (length > RecordingFormat.MaxFileBytes) throw new InvalidDataException($"it is {length} bytes, more than a recording may be ({RecordingFormat.MaxFileBytes})");
            var stream = new BufferedStream(source, 64 * 1024);
            Span<byte> magic = stackalloc byte[RecordingFormat.Magic.Length];
            if (stream.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) != magic.Length || !magic.SequenceEqual(RecordingFormat.Magic))
                throw new InvalidDataException("it is not a Timberhex recording");
            var version = ReadUInt(stream) ?? throw new InvalidDataException("it ends before its format version");
            if (version > RecordingFormat.Version)
                throw new InvalidDataException($"it is a recording of format {version}, made by a newer Timberhex; this one plays formats up to {RecordingFormat.Version}");
            if (version < 1) throw new InvalidDataException($"it claims format {version}, which never existed");
            var size = ReadUInt(stream) ?? throw new InvalidDataException("it ends before its header");
            // Checked before the array is made, so a damaged size cannot ask for a huge
            // allocation. The cast is only reached for a size already within MaxHeaderBytes.
            if (size > RecordingFormat.MaxHeaderBytes || (long)size > length)
                throw new InvalidDataException($"it claims a header of {size} bytes, more than the file or a header can hold");
            var payload = new byte[size];
            if (stream.ReadAtLeast(payload, payload.Length, throwOnEndOfStream: false) != payload.Length || ReadCrc(stream) is not { } crc)
                throw new InvalidDataException("it is cut off inside its header");
            // The check comes before decoding, so that HeaderCodec is not run on bytes that
            // changed after they were written.
            if (crc != Crc32.Of(payload)) throw new InvalidDataException("its header is damaged (its check does not match)");
            RecordingHeader header;
            try { header = HeaderCodec.Read(payload); }
            catch (InvalidDataException e) { throw new InvalidDataException($"its header is damaged: {e.Message}"); }
            // Ownership of the stream passes to the reader here; until this point the catch below
            // closes it on failure.
            return new RecordingReader(stream, header);
        }
        catch
        {
            // When no bug report was unwrapped both names hold the same stream; disposing it twice
            // does no harm.
            source.Dispose();
            file.Dispose();
            throw;
        }
    }

    /// <summary>The recording inside a bug report (a zip archive), or the file itself when it is none.</summary>
    private static Stream FromBugReport(FileStream file)
    {
        Span<byte> head = stackalloc byte[4];
        var read = file.ReadAtLeast(head, 4, throwOnEndOfStream: false);
        // The peek moved the position, and both ways on from here need the file from its start.
        file.Seek(0, SeekOrigin.Begin);
        if (read < 4 || !head.SequenceEqual("PK\x03\x04"u8)) return file;
        try
        {
            // The archive must not close the file: this method does so once the bytes are
            // unpacked, and Open does so on failure.
            using var zip = new System.IO.Compression.ZipArchive(file, System.IO.Compression.ZipArchiveMode.Read, leaveOpen: true);
            var entry = zip.GetEntry(BugReport.RecordingEntry) ?? throw new InvalidDataException("it is a bug report without a recording (the run was not recorded)");
            // The claimed length sizes the array below, so it is bounded first.
            if (entry.Length > BugReport.MaxRecordingBytes) throw new InvalidDataException($"its recording claims {entry.Length} bytes, more than a bug report's may be");
            // Unpacked no further than the size it claims: an archive that holds more is refused, not followed.
            var bytes = new byte[entry.Length];
            using (var inside = entry.Open())
            {
                // Reads the claimed bytes, then tries for one more. With a claim of 100, an entry
                // of 99 fails the first test and one of 101 fails the second; only at exactly 100
                // does ReadByte give -1.
                if (inside.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) != bytes.Length || inside.ReadByte() >= 0)
                    throw new InvalidDataException("its recording does not unpack to the size it claims");
            }
            file.Dispose();
            return new MemoryStream(bytes, writable: false);
        }
        catch (IOException e) { throw new InvalidDataException($"it is a damaged bug report ({e.Message})"); }
    }

    /// <summary>Reads the next frame into <paramref name="frame"/>; false at the end chunk, or at a cut or damage (<see cref="StopReason"/>).</summary>
    public bool Next(RecordedFrame frame)
    {
        if (_done) return false;
        try
        {
            // Null means the file ends exactly between two chunks; an end inside the size throws
            // instead and is caught below.
            var size = ReadUInt(_stream);
            if (size is null) return Stop("the recording ends there without its end chunk (it was taken mid-run for a bug report, the run was killed, or the file was cut off)");
            // A size of 0 would leave no kind byte for payload[0], and the upper limit makes the
            // cast to int below hold.
            if (size is 0 or > RecordingFormat.MaxFrameBytes) return Stop($"a chunk after it claims {size} bytes");
            var length = (int)size;
            if (_buffer.Length < length) _buffer = new byte[length];
            // Cut to this chunk's length, because the buffer may still hold the tail of a longer
            // one.
            var payload = _buffer.AsSpan(0, length);
            if (_stream.ReadAtLeast(payload, length, throwOnEndOfStream: false) != length || ReadCrc(_stream) is not { } crc)
                return Stop("the recording is cut off inside the chunk after it (the run was killed while writing, or the file was cut)");
            if (crc != Crc32.Of(payload)) return Stop("the chunk after it is damaged (its check does not match)");
            if (payload[0] == RecordingFormat.EndChunk)
            {
                // If ReadEnd throws, End stays null and the catch below turns the damage into a
                // StopReason.
                End = ReadEnd(payload);
                _done = true;
                return false;
            }
            if (payload[0] != RecordingFormat.FrameChunk) return Stop($"the chunk after it is of an unknown kind ({payload[0]})");
            ReadFrame(payload, frame);
            // Moves on only after the whole frame was decoded. A frame that fails halfway is not
            // counted, though the caller's object may be partly filled and must not be used after
            // false.
            _lastFrame = frame.Number;
            return true;
        }
        catch (InvalidDataException e) { return Stop($"the frame after it is damaged ({e.Message})"); }
        catch (IOException e) { return Stop($"the file cannot be read past it ({e.Message})"); }
    }

    private bool Stop(string why)
    {
        _done = true;
        StopReason = why;
        return false;
    }

    private RecordedEnd ReadEnd(ReadOnlySpan<byte> payload)
    {
        var r = new RecordReader(payload);
        // Skips the kind byte, which Next has already looked at.
        r.Byte();
        var frames = r.Count(int.MaxValue, "the frame count");
        // Catches lost frames that leave every remaining chunk intact: an end chunk counting 120
        // after frame 119 is refused.
        if (frames != _lastFrame) throw new InvalidDataException($"the end chunk counts {frames} frames where the file holds {_lastFrame}");
        var reason = r.Byte();
        // Relies on Error being the highest EndReason; a reason numbered above it would be refused
        // here.
        if (reason > (byte)EndReason.Error) throw new InvalidDataException($"the end's reason ({reason}) is unknown");
        ulong[]? digest = null;
        // Steps of -1 with a null digest mean the chunk carries no state, as when RunRecorder.End
        // writes the reason Error.
        long steps = -1;
        if (!r.AtEnd)
        {
            steps = (long)r.UInt();
            // The chunk does not state how many hashes it holds: the number is KindNames.Count, as
            // in RunRecorder, and bytes left over are refused below.
            digest = new ulong[Game.Session.StateDigest.KindNames.Count];
            for (var i = 0; i < digest.Length; i++) digest[i] = r.Fixed64();
        }
        if (!r.AtEnd) throw new InvalidDataException("the end chunk is longer than its values");
        return new RecordedEnd(frames, (EndReason)reason, steps, digest);
    }

    private void ReadFrame(ReadOnlySpan<byte> payload, RecordedFrame frame)
    {
        // The fields below are set only when their event occurs, so the previous frame's changes
        // must be cleared first.
        frame.Reset();
        var r = new RecordReader(payload);
        r.Byte();
        var number = r.Count(int.MaxValue, "the frame's number");
        // The first frame must be 1, and after 41 only 42 is accepted, so a missing or repeated
        // chunk is noticed even when its check matches.
        if (number != _lastFrame + 1) throw new InvalidDataException($"frame {number} follows frame {_lastFrame}");
        frame.Number = number;
        var dt = r.Float();
        // NaN is neither below 0 nor above the limit, so it needs the separate IsFinite test. A
        // step of 0 is allowed.
        if (!float.IsFinite(dt) || dt < 0 || dt > RecordingFormat.MaxFrameSeconds) throw new InvalidDataException($"its time step ({dt} s) is not a frame's");
        frame.RealDeltaSeconds = dt;
        // One bit for each named key: 3 names give (1 << 3) - 1 = 7. At 64 names the shift count
        // would wrap to 0 and the mask become 0, refusing every key, hence the separate case.
        var keyMask = Header.KeyNames.Count >= 64 ? ulong.MaxValue : (1UL << Header.KeyNames.Count) - 1;
        var padMask = Header.PadButtonNames.Count >= 64 ? ulong.MaxValue : (1UL << Header.PadButtonNames.Count) - 1;
        // Events have no count; they run to the end of the payload, and a quiet frame has none.
        while (!r.AtEnd)
        {
            var kind = r.Byte();
            switch (kind)
            {
                case RecordingFormat.ScreenEvent:
                    var w = r.Count(Windowing.ScreenSize.MaximumSide, "the screen's width");
                    var h = r.Count(Windowing.ScreenSize.MaximumSide, "the screen's height");
                    frame.ScreenChanged = true;
                    frame.Width = w;
                    frame.Height = h;
                    break;
                case RecordingFormat.FullscreenEvent:
                    frame.FullscreenChanged = true;
                    frame.Fullscreen = Bool(ref r, "fullscreen");
                    break;
                case RecordingFormat.ActivationEvent:
                    // RunRecorder.Activation writes an event at each call, so one frame may hold
                    // several.
                    frame.AddActivation(Bool(ref r, "the focus"));
                    break;
                case RecordingFormat.PointerEvent:
                    var x = r.Float();
                    var y = r.Float();
                    if (!float.IsFinite(x) || !float.IsFinite(y) || Math.Abs(x) > 1e6f || Math.Abs(y) > 1e6f)
                        throw new InvalidDataException("the pointer is nowhere on a screen");
                    var flags = r.Byte();
                    // The recorder combines four flags, so 15 is all of them set and 16 would be a
                    // bit outside them.
                    if (flags > 15) throw new InvalidDataException($"the pointer's flags ({flags}) are unknown");
                    frame.PointerChanged = true;
                    frame.Pointer = new System.Numerics.Vector2(x, y);
                    frame.PointerFlags = flags;
                    break;
                case RecordingFormat.KeysEvent:
                    // Went-down comes before down, in the order RunRecorder.AfterFrame writes
                    // them; swapping the reads would pass the checks unnoticed.
                    var wentDown = r.UInt();
                    var down = r.UInt();
                    // With 3 names, bit 3 (value 8) survives & ~7 and is refused. ReplayKeyboard
                    // looks up named keys only, so such a bit would otherwise vanish silently.
                    if (((wentDown | down) & ~keyMask) != 0) throw new InvalidDataException("a key the header does not name");
                    frame.KeysChanged = true;
                    frame.KeysWentDown = wentDown;
                    frame.KeysDown = down;
                    break;
                case RecordingFormat.PadEvent:
                    var connected = Bool(ref r, "the pad's connection");
                    var padWentDown = r.UInt();
                    var padDown = r.UInt();
                    var sx = r.Float();
                    var sy = r.Float();
                    if (((padWentDown | padDown) & ~padMask) != 0) throw new InvalidDataException("a pad button the header does not name");
                    // The limit holds for each axis by itself, not for the stick's length.
                    if (!float.IsFinite(sx) || !float.IsFinite(sy) || Math.Abs(sx) > RecordingFormat.MaxStick || Math.Abs(sy) > RecordingFormat.MaxStick)
                        throw new InvalidDataException("the stick is pushed further than a stick goes");
                    frame.PadChanged = true;
                    frame.PadConnected = connected;
                    frame.PadWentDown = padWentDown;
                    frame.PadDown = padDown;
                    frame.PadStick = new System.Numerics.Vector2(sx, sy);
                    break;
                case RecordingFormat.DigestEvent:
                    if (frame.HasDigest) throw new InvalidDataException("two digests in one frame");
                    frame.HasDigest = true;
                    frame.DigestFixedSteps = (long)r.UInt();
                    // The length of frame.Digest decides how much is read. It must equal the
                    // number of hashes the recorder writes, or the bytes after them would be taken
                    // for events.
                    for (var i = 0; i < frame.Digest.Length; i++) frame.Digest[i] = r.Fixed64();
                    break;
                default:
                    // Events carry no length, so an unknown one cannot be skipped to reach the
                    // next.
                    throw new InvalidDataException($"an event of an unknown kind ({kind})");
            }
        }
    }

    /// <summary>
    /// The reader is passed by ref so that the byte taken here also moves the caller's position.
    /// </summary>
    private static bool Bool(ref RecordReader r, string what) => r.Byte() switch
    {
        0 => false,
        1 => true,
        var b => throw new InvalidDataException($"{what} is {b}, neither on nor off"),
    };

    /// <summary>A number in the recording's encoding, or null at the end of the file before its first byte.</summary>
    private static ulong? ReadUInt(Stream stream)
    {
        // Seven bits a byte, lowest group first, with the high bit set while more follow: AC 02
        // gives 44 + (2 << 7) = 300.
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var b = stream.ReadByte();
            if (b < 0)
            {
                // Only an end before the first byte is a clean one; callers tell it apart from a
                // cut number by the null.
                if (shift == 0) return null;
                throw new InvalidDataException("the file ends inside a number");
            }
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return value;
        }
        // Reached when the tenth byte, at shift 63, still says that more follow.
        throw new InvalidDataException("a number runs past 64 bits");
    }

    /// <summary>
    /// The check that RunRecorder.Chunk puts after each payload; null when fewer than 4 bytes are
    /// left, which callers report as a cut.
    /// </summary>
    private static uint? ReadCrc(Stream stream)
    {
        Span<byte> bytes = stackalloc byte[4];
        return stream.ReadAtLeast(bytes, 4, throwOnEndOfStream: false) == 4 ? BinaryPrimitives.ReadUInt32LittleEndian(bytes) : null;
    }

    /// <summary>
    /// Closes the buffering stream and with it the file or unpacked copy beneath.
    /// </summary>
    public void Dispose() => _stream.Dispose();
}

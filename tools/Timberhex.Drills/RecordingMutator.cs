/*
 * Builds one damaged copy of a good recording per call, picked by kind, with a name that says what
 * was done. Some kinds edit the raw bytes and leave the old checks standing; others change a
 * payload through RecordingChunks, whose ToBytes writes checks that match the damage. Make parses
 * the good bytes anew each time, so no damage carries over to the next call. Each call draws from
 * the one random source, so a copy depends on the calls before it as well as on the seed.
 */
using System.IO.Compression;
using Timberhex.Desktop.Recording;

namespace Timberhex.Drills;

/// <summary>
/// Damaged copies of a good recording: cut anywhere, bytes flipped, wrong versions, sizes and counts that claim far
/// more than there is, and hostile values behind good checks (so the reader's own limits, not the checksum, must
/// refuse them). Deterministic from the random source.
/// </summary>
internal sealed class RecordingMutator(byte[] original, Random random)
{
    /// <summary>
    /// Kinds 0 to 10 have a case of their own and the default serves 11, so a case added to Make
    /// needs this raised for callers that count up to it.
    /// </summary>
    public const int Kinds = 12;

    public (string Name, byte[] Bytes) Make(int kind)
    {
        var chunks = RecordingChunks.Parse(original);
        switch (kind)
        {
            case 0:
                {
                    // The cut falls between 0 and the length less one: at least one byte is lost,
                    // and 0 leaves an empty file.
                    var at = random.Next(original.Length);
                    return ($"cut at byte {at} of {original.Length}", original[..at]);
                }
            case 1:
                {
                    var bytes = (byte[])original.Clone();
                    var n = 1 + random.Next(4);
                    // The exclusive or turns over a single bit, so a hit changes the byte whatever
                    // it held: 0x41 with bit 3 becomes 0x49.
                    for (var i = 0; i < n; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    return ($"{n} bits flipped anywhere", bytes);
                }
            case 2:
                {
                    var bytes = (byte[])original.Clone();
                    // Starting behind the header's check keeps the header good, so the damage
                    // lands in the length, payload or check of a later chunk.
                    var start = HeaderEnd(chunks);
                    var at = start + random.Next(bytes.Length - start);
                    bytes[at] = (byte)random.Next(256);
                    return ($"byte {at} among the frames set at random", bytes);
                }
            case 3:
                {
                    // The last version does not fit in 32 bits: a reader that narrowed it before
                    // comparing would see 0.
                    ulong[] versions = [0, 2, 9, 1UL << 40];
                    var version = versions[random.Next(versions.Length)];
                    var buffer = new RecordBuffer();
                    buffer.Bytes(RecordingFormat.Magic);
                    buffer.UInt(version);
                    // Everything behind the version is copied with its checks, which leaves the
                    // version as the only thing wrong.
                    var rest = original.AsSpan(chunks.Prefix.Length);
                    buffer.Bytes(rest);
                    return ($"format version {version}", buffer.Span.ToArray());
                }
            case 4:
                {
                    // A chunk claiming a size far beyond the file (the header, or a frame), checks untouched.
                    var buffer = new RecordBuffer();
                    buffer.Bytes(chunks.Prefix);
                    var which = random.Next(chunks.Payloads.Count);
                    for (var i = 0; i < chunks.Payloads.Count; i++)
                    {
                        var p = chunks.Payloads[i];
                        // The false size runs from 1 << 20 to 1 << 59, so the shift is done on a
                        // long. The payload behind it keeps its true length and a check that fits
                        // it.
                        buffer.UInt(i == which ? (ulong)(1L << (20 + random.Next(40))) : (ulong)p.Length);
                        buffer.Bytes(p);
                        buffer.Fixed32(Crc(p));
                    }
                    return ($"chunk {which} claims a huge size", buffer.Span.ToArray());
                }
            case 5:
                {
                    // A byte of the header changed and its check made good again: the header's fields must hold on their own.
                    var header = (byte[])chunks.Payloads[0].Clone();
                    // Byte 0 tells what kind of chunk this is; sparing it makes sure the payload
                    // is still read as a header.
                    var at = 1 + random.Next(header.Length - 1);
                    header[at] = (byte)random.Next(256);
                    chunks.Payloads[0] = header;
                    return ($"header byte {at} changed behind a good check", chunks.ToBytes());
                }
            case 6:
                {
                    // Any chunk but the header can be hit, the last one included, so the recording
                    // must have at least two. Byte 0 is in range here, so a chunk may also turn
                    // into another kind.
                    var which = 1 + random.Next(chunks.Payloads.Count - 1);
                    var frame = (byte[])chunks.Payloads[which].Clone();
                    var at = random.Next(frame.Length);
                    frame[at] = (byte)random.Next(256);
                    chunks.Payloads[which] = frame;
                    return ($"chunk {which} byte {at} changed behind a good check", chunks.ToBytes());
                }
            case 7:
                {
                    // A hostile frame in the middle: values no frame can have.
                    var which = 1 + random.Next(Math.Max(1, chunks.Payloads.Count - 2));
                    // With 10 payloads the index falls in 1 to 8, sparing the header and the last
                    // chunk. It doubles as the frame number, so that where frames count from 1
                    // with one chunk each, an entry is refused for its own hostile value and not
                    // for a gap in the numbers.
                    var number = which;
                    (string, byte[])[] frames =
                    [
                        ("a time step that is not a number", Frame(number, float.NaN)),
                    ("a negative time step", Frame(number, -1f)),
                    ("a time step of 1e30 s", Frame(number, 1e30f)),
                    ("a gap in the frame numbers", Frame(number + 5, 1f / 60)),
                    ("a pointer at no number", Frame(number, 1f / 60, b => { b.Byte(RecordingFormat.PointerEvent); b.Float(float.NaN); b.Float(3f); b.Byte(2); })),
                    ("a pointer far off", Frame(number, 1f / 60, b => { b.Byte(RecordingFormat.PointerEvent); b.Float(3e9f); b.Float(3f); b.Byte(2); })),
                    ("an unknown event", Frame(number, 1f / 60, b => b.Byte(99))),
                    ("a screen of 0x0", Frame(number, 1f / 60, b => { b.Byte(RecordingFormat.ScreenEvent); b.UInt(0); b.UInt(0); })),
                    ("a screen of 100000 pixels", Frame(number, 1f / 60, b => { b.Byte(RecordingFormat.ScreenEvent); b.UInt(100_000); b.UInt(5); })),
                    ("a key no header names", Frame(number, 1f / 60, b => { b.Byte(RecordingFormat.KeysEvent); b.UInt(1UL << 63); b.UInt(0); })),
                    ("a stick pushed to 9", Frame(number, 1f / 60, b => { b.Byte(RecordingFormat.PadEvent); b.Byte(1); b.UInt(0); b.UInt(0); b.Float(9f); b.Float(0f); })),
                    ("a pad button no header names", Frame(number, 1f / 60, b => { b.Byte(RecordingFormat.PadEvent); b.Byte(1); b.UInt(1UL << 60); b.UInt(0); b.Float(0f); b.Float(0f); })),
                    ("a thousand focus changes", Frame(number, 1f / 60, b => { for (var i = 0; i < 1000; i++) { b.Byte(RecordingFormat.ActivationEvent); b.Byte((byte)(i & 1)); } })),
                    ("an unknown chunk", [(byte)'Z', 1, 2, 3]),
                    ("an end that miscounts its frames", End(number + 100)),
                ];
                    var (name, payload) = frames[random.Next(frames.Length)];
                    // The hostile payload takes the place of a frame instead of being added, so
                    // the chunks before it still read as good ones.
                    chunks.Payloads[which] = payload;
                    return ($"frame {which}: {name}", chunks.ToBytes());
                }
            case 8:
                {
                    // A hostile header behind a good check.
                    var h = chunks.Header;
                    (string, RecordingHeader)[] headers =
                    [
                        ("a start file named to climb out of the folder", h with { StartFiles = [new StartFile("../escape.json", "{}"u8.ToArray())] }),
                    ("a start file of another name", h with { StartFiles = [new StartFile("timberhex.log", "x"u8.ToArray())] }),
                    ("a start file twice", h with { StartFiles = [new StartFile("save.json", "{}"u8.ToArray()), new StartFile("save.json", "{}"u8.ToArray())] }),
                    ("a key this program lacks", h with { KeyNames = [.. h.KeyNames, "Hyper"] }),
                    ("a pad button this program lacks", h with { PadButtonNames = [.. h.PadButtonNames, "Paddle4"] }),
                    ("a key twice", h with { KeyNames = [h.KeyNames[0], h.KeyNames[0]] }),
                    ("a screen of 0x0", h with { Start = h.Start with { Screen = new Desktop.Windowing.ScreenSize(0, 0) } }),
                    ("a volume of 7", h with { Start = h.Start with { Volume = 7f } }),
                    ("a digest every 0 frames", h with { DigestEvery = 0 }),
                    ("a level of -5", h with { LevelOverride = -5 }),
                    ("a size of 99999x5", h with { Size = new Desktop.Windowing.ScreenSize(99_999, 5) }),
                ];
                    // All the entries are built before one is picked, so the recording's header
                    // must name at least one key whichever is chosen.
                    var (name, header) = headers[random.Next(headers.Length)];
                    // Encoding through HeaderCodec keeps the fields well formed, so what is wrong
                    // is the value and not the layout.
                    chunks.SetHeader(header);
                    return ($"header: {name}", chunks.ToBytes());
                }
            case 9:
                {
                    // Fields written by hand: claims of sizes and counts far past the limits, and a packed bomb.
                    (string, Action<RecordBuffer>)[] fields =
                    [
                        ("a start file claiming a terabyte", b => { b.Text("save.json"); b.UInt(1UL << 40); b.Byte(0); }),
                    ("a packed start file that unpacks past its claim", b => { b.Text("save.json"); b.UInt(1000); b.Byte(1); b.Bytes(Bomb()); }),
                    ("a packed start file that is no zlib", b => { b.Text("save.json"); b.UInt(10); b.Byte(1); b.Bytes([1, 2, 3, 4, 5]); }),
                    ("a million keys", b => b.UInt(1_000_000)),
                    ("a text claiming 2 GiB", b => b.UInt(int.MaxValue)),
                    ("an unknown field", _ => { }),
                ];
                    // The entries are actions, run only when picked, so the four megabytes are
                    // packed only for the entry that needs them.
                    var pick = random.Next(fields.Length);
                    var (name, write) = fields[pick];
                    // The tag decides how the reader takes the body, so it must suit what the
                    // action writes. It is matched on the entry's name: a renamed or new entry
                    // falls to the start file field unless it has an arm here.
                    var tag = name switch
                    {
                        "a million keys" => RecordingFormat.KeysField,
                        "a text claiming 2 GiB" => RecordingFormat.ProgramVersionField,
                        "an unknown field" => 77,
                        _ => RecordingFormat.StartFileField,
                    };
                    var body = new RecordBuffer();
                    write(body);
                    var header = new RecordBuffer();
                    // The hand-made field first: a reader that trusts it never reaches the good ones after it.
                    header.Byte(RecordingFormat.HeaderChunk);
                    header.Field(tag, body);
                    // The kind byte is already written above, so the old header is copied from its
                    // second byte on.
                    header.Bytes(chunks.Payloads[0].AsSpan(1));
                    chunks.Payloads[0] = header.Span.ToArray();
                    return ($"header: {name}", chunks.ToBytes());
                }
            case 10:
                {
                    (string, byte[])[] files =
                    [
                        ("an empty file", []),
                    ("the magic alone", RecordingFormat.Magic.ToArray()),
                    ("random bytes", RandomBytes(1 + random.Next(5000))),
                    ("random bytes after the magic", [.. RecordingFormat.Magic, .. RandomBytes(1 + random.Next(5000))]),
                    ("a save file", "{\"totalMoney\":5}"u8.ToArray()),
                ];
                    // Both random entries are filled before the pick, so they move the random
                    // source on even when another file is chosen.
                    var (name, bytes) = files[random.Next(files.Length)];
                    return (name, bytes);
                }
            default:
                {
                    // More than three payloads means at least two between the header and the last
                    // chunk. With 5, the index falls in 1 to 3, so neither end is doubled.
                    if (random.Next(2) == 0 && chunks.Payloads.Count > 3)
                    {
                        var which = 1 + random.Next(chunks.Payloads.Count - 2);
                        // The copy goes in next to its twin and gets a good check of its own, so
                        // only the repetition can give it away.
                        chunks.Payloads.Insert(which, chunks.Payloads[which]);
                        return ($"frame chunk {which} twice", chunks.ToBytes());
                    }
                    // Short recordings always come here. The good recording stays whole, with 1 to
                    // 64 stray bytes behind it.
                    return ("bytes after the end", [.. original, .. RandomBytes(1 + random.Next(64))]);
                }
        }
    }

    private byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Finds where the header chunk ends. The length's own size varies, so it is encoded to be
    /// measured: a payload of 300 bytes takes 2 for the length, 300 for itself and 4 for the check,
    /// 306 past the prefix.
    /// </summary>
    private static int HeaderEnd(RecordingChunks chunks)
    {
        var buffer = new RecordBuffer();
        buffer.UInt((ulong)chunks.Payloads[0].Length);
        return chunks.Prefix.Length + buffer.Length + chunks.Payloads[0].Length + 4;
    }

    /// <summary>
    /// Gives the bare payload, to which ToBytes adds length and check. Nothing is checked here, so
    /// that values such as NaN or a negative step get through; the events follow the time step in
    /// the order the action writes them.
    /// </summary>
    private static byte[] Frame(int number, float dt, Action<RecordBuffer>? events = null)
    {
        var b = new RecordBuffer();
        b.Byte(RecordingFormat.FrameChunk);
        b.UInt((ulong)number);
        b.Float(dt);
        events?.Invoke(b);
        return b.Span.ToArray();
    }

    /// <summary>
    /// The count is written as given, which lets Make claim 100 frames more than the place where
    /// the end stands.
    /// </summary>
    private static byte[] End(int frames)
    {
        var b = new RecordBuffer();
        b.Byte(RecordingFormat.EndChunk);
        b.UInt((ulong)frames);
        b.Byte(0);
        return b.Span.ToArray();
    }

    /// <summary>Four megabytes of zeros, packed into a few kilobytes.</summary>
    private static byte[] Bomb()
    {
        using var output = new MemoryStream();
        // The packer must be disposed before ToArray, since closing it writes out the last of the
        // packed data. Unpacked this is 4,194,304 bytes, against the 1000 that the field in Make
        // claims.
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(new byte[4 * 1024 * 1024]);
        return output.ToArray();
    }

    /// <summary>
    /// Has RunRecorder.Chunk frame the payload and takes the last four bytes, so the check is the
    /// recorder's own and needs no second version of its sum here. It relies on the check standing
    /// last in a chunk, lowest byte first.
    /// </summary>
    private static uint Crc(byte[] payload)
    {
        var one = new RecordBuffer();
        one.Bytes(payload);
        var chunk = new RecordBuffer();
        RunRecorder.Chunk(chunk, one);
        return System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(chunk.Span[^4..]);
    }
}

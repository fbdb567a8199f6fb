/*
 * Turns a RecordingHeader into the payload of a recording's first chunk and back. Write puts the
 * chunk's kind byte, then tagged and length-prefixed fields built one at a time in a scratch
 * RecordBuffer. Read walks the same layout with RecordReader, gathers values into locals, and
 * builds the header only once the payload is used up and the required fields are there. Start
 * files travel inside the header, deflated when that makes them smaller. Both directions share the
 * tags and flags in RecordingFormat, so a change to a field's layout must be made in Write and
 * Read together.
 */
using System.IO.Compression;
using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Recording;

/// <summary>The header chunk's fields, written and read; a reader refuses what it does not know or what breaks a limit.</summary>
internal static class HeaderCodec
{
    /// <summary>
    /// These two values are written into the file, as the byte before a start file's content;
    /// changing them makes existing recordings unreadable.
    /// </summary>
    private const byte Stored = 0;
    private const byte Deflated = 1;

    /// <summary>
    /// Appends to the buffer without clearing it, and checks no limits itself: a header with, say,
    /// more than 64 key names is written here but refused by Read.
    /// </summary>
    public static void Write(RecordBuffer into, RecordingHeader h)
    {
        into.Byte(RecordingFormat.HeaderChunk);
        // One scratch buffer serves the fields in turn. Field copies its bytes out, so it can be
        // cleared and filled again; without the Clear, a field would begin with the previous one's
        // bytes.
        var field = new RecordBuffer();

        field.Clear();
        // 200 ASCII characters stay under the 256 UTF-8 bytes that RecordReader.Text accepts.
        field.Text(h.ProgramVersion.Length > 200 ? h.ProgramVersion[..200] : h.ProgramVersion);
        into.Field(RecordingFormat.ProgramVersionField, field);

        field.Clear();
        field.Int(h.Seed);
        into.Field(RecordingFormat.SeedField, field);

        field.Clear();
        // The flags are separate bits added into one number: a debug run in a window gives 2 | 4 =
        // 6.
        field.UInt((ulong)((h.Bot ? RecordingFormat.BotFlag : 0) | (h.Debug ? RecordingFormat.DebugFlag : 0) | (h.Windowed ? RecordingFormat.WindowedFlag : 0) |
                             (h.Person ? RecordingFormat.PersonFlag : 0) |
                             (h.Keys ? RecordingFormat.KeysFlag : 0)));
        into.Field(RecordingFormat.FlagsField, field);

        field.Clear();
        // Signed, because -1 stands for no override; zig-zag coding turns it into 1, a single
        // byte.
        field.Int(h.LevelOverride);
        into.Field(RecordingFormat.LevelField, field);

        field.Clear();
        field.UInt((ulong)h.Size.Width);
        field.UInt((ulong)h.Size.Height);
        into.Field(RecordingFormat.SizeField, field);

        // Left out when null, and Read then leaves Seconds null, so "no time limit given" and 0
        // seconds stay different.
        if (h.Seconds is { } seconds)
        {
            field.Clear();
            field.Double(seconds);
            into.Field(RecordingFormat.SecondsField, field);
        }

        field.Clear();
        field.UInt((ulong)h.KeyNames.Count);
        // The order of the names must be kept: the frames' key masks refer to keys by bit, and a
        // mask has 64 bits, as many as MaxKeys allows.
        foreach (var name in h.KeyNames) field.Text(name);
        into.Field(RecordingFormat.KeysField, field);

        // An empty list writes no field; Read starts from an empty list, so the result is the
        // same.
        if (h.PadButtonNames.Count > 0)
        {
            field.Clear();
            field.UInt((ulong)h.PadButtonNames.Count);
            foreach (var name in h.PadButtonNames) field.Text(name);
            into.Field(RecordingFormat.PadButtonsField, field);
        }

        // This field may repeat, one per file; Read refuses a second copy of any other tag.
        foreach (var file in h.StartFiles)
        {
            field.Clear();
            field.Text(file.Name);
            // The length before packing, which Read uses to size its array and to check the
            // content in both storage forms.
            field.UInt((ulong)file.Bytes.Length);
            var packed = Deflate(file.Bytes);
            // Deflating can make small or already packed data longer, so the plain bytes are kept
            // unless packing wins. An empty file is stored, as no length is below 0.
            if (packed.Length < file.Bytes.Length)
            {
                field.Byte(Deflated);
                field.Bytes(packed);
            }
            else
            {
                field.Byte(Stored);
                field.Bytes(file.Bytes);
            }
            into.Field(RecordingFormat.StartFileField, field);
        }

        field.Clear();
        field.UInt((ulong)h.Start.Screen.Width);
        field.UInt((ulong)h.Start.Screen.Height);
        // Bit 1 is fullscreen and bit 2 is muted, so 3 means both; Read refuses anything above 3.
        field.Byte((byte)((h.Start.Fullscreen ? 1 : 0) | (h.Start.Muted ? 2 : 0)));
        field.Float(h.Start.Volume);
        into.Field(RecordingFormat.EnvironmentField, field);

        field.Clear();
        field.UInt((ulong)h.DigestEvery);
        into.Field(RecordingFormat.DigestEveryField, field);
    }

    /// <exception cref="InvalidDataException">A field is malformed, unknown, missing or past its limit.</exception>
    public static RecordingHeader Read(ReadOnlySpan<byte> payload)
    {
        // Fields may come in any order. The nullable locals tell a missing required field from a
        // real value such as seed 0; the others begin with the value used when their field is
        // absent.
        var r = new RecordReader(payload);
        if (r.Byte() != RecordingFormat.HeaderChunk) throw new InvalidDataException("the first chunk is not the header");
        string? version = null;
        int? seed = null;
        var flags = 0;
        var level = -1;
        ScreenSize? size = null;
        double? seconds = null;
        List<string>? keys = null;
        List<string> pad = [];
        var files = new List<StartFile>();
        StartEnvironment? start = null;
        var every = RecordingFormat.DefaultDigestEvery;
        var seen = new HashSet<int>();

        while (!r.AtEnd)
        {
            var tag = r.Count(int.MaxValue, "a field's tag");
            var length = r.Count(RecordingFormat.MaxHeaderBytes, "a field's length");
            // A reader over this field's bytes alone, so a malformed value cannot run on into the
            // next field.
            var f = new RecordReader(r.Take(length));
            if (tag != RecordingFormat.StartFileField && !seen.Add(tag)) throw new InvalidDataException($"the header holds field {tag} twice");
            switch (tag)
            {
                case RecordingFormat.ProgramVersionField: version = f.Text("the program's version"); break;
                case RecordingFormat.SeedField: seed = f.Int32("the seed"); break;
                case RecordingFormat.FlagsField:
                    // The five flags are the bits 1 to 16 and together make 31, so the upper limit
                    // alone refuses an unknown bit: 32 is already too large.
                    flags = f.Count(RecordingFormat.BotFlag | RecordingFormat.DebugFlag | RecordingFormat.WindowedFlag | RecordingFormat.PersonFlag | RecordingFormat.KeysFlag,
                        "the flags");
                    break;
                case RecordingFormat.LevelField:
                    level = f.Int32("the level");
                    if (level < -1) throw new InvalidDataException($"the level is {level}");
                    break;
                case RecordingFormat.SizeField: size = Size(ref f, "the size"); break;
                case RecordingFormat.SecondsField:
                    seconds = f.Double();
                    // A double can hold NaN or infinity, which a plain comparison with 0 would not
                    // fully catch.
                    if (!double.IsFinite(seconds.Value) || seconds < 0) throw new InvalidDataException("the seconds are not a time");
                    break;
                case RecordingFormat.KeysField:
                    var count = f.Count(RecordingFormat.MaxKeys, "the number of keys");
                    keys = new List<string>(count);
                    for (var i = 0; i < count; i++) keys.Add(f.Text("a key's name"));
                    break;
                case RecordingFormat.PadButtonsField:
                    var buttons = f.Count(RecordingFormat.MaxKeys, "the number of pad buttons");
                    pad = new List<string>(buttons);
                    for (var i = 0; i < buttons; i++) pad.Add(f.Text("a pad button's name"));
                    break;
                case RecordingFormat.StartFileField:
                    if (files.Count >= RecordingFormat.MaxStartFiles) throw new InvalidDataException("the header holds too many start files");
                    files.Add(StartFileFrom(ref f, files));
                    break;
                case RecordingFormat.EnvironmentField:
                    var screen = Size(ref f, "the screen");
                    var bits = f.Byte();
                    if (bits > 3) throw new InvalidDataException("the start's flags are unknown");
                    var volume = f.Float();
                    if (!float.IsFinite(volume) || volume < 0 || volume > 1) throw new InvalidDataException("the volume is not from 0 to 1");
                    start = new StartEnvironment(screen, (bits & 1) != 0, (bits & 2) != 0, volume);
                    break;
                case RecordingFormat.DigestEveryField:
                    every = f.Count(RecordingFormat.MaxDigestEvery, "the digest's spacing");
                    // Count sets only the upper limit, so 0 has to be refused here.
                    if (every < 1) throw new InvalidDataException("the digest's spacing is 0");
                    break;
                default:
                    throw new InvalidDataException($"the header holds a field ({tag}) this version does not know");
            }
            // A field must be used up exactly. Leftover bytes mean that its length or its layout
            // is not what this reader expects.
            if (!f.AtEnd) throw new InvalidDataException($"header field {tag} is longer than its value");
        }

        return new RecordingHeader
        {
            ProgramVersion = version ?? throw Missing("the program's version"),
            Seed = seed ?? throw Missing("the seed"),
            Bot = (flags & RecordingFormat.BotFlag) != 0,
            Debug = (flags & RecordingFormat.DebugFlag) != 0,
            Windowed = (flags & RecordingFormat.WindowedFlag) != 0,
            Person = (flags & RecordingFormat.PersonFlag) != 0,
            Keys = (flags & RecordingFormat.KeysFlag) != 0,
            PadButtonNames = pad,
            LevelOverride = level,
            Size = size ?? throw Missing("the size"),
            Seconds = seconds,
            KeyNames = keys ?? throw Missing("the keys"),
            StartFiles = files,
            Start = start ?? throw Missing("the start"),
            DigestEvery = every,
        };
    }

    /// <summary>
    /// Returned rather than thrown, so that it can stand after "?? throw" in the initializer.
    /// </summary>
    private static InvalidDataException Missing(string what) => new($"the header has no {what}");

    /// <summary>
    /// The reader is a struct that holds its own position, so it goes by ref: with a copy, the
    /// caller would read the same bytes again and its AtEnd check would fail.
    /// </summary>
    private static ScreenSize Size(ref RecordReader f, string what)
    {
        var w = f.Count(ScreenSize.MaximumSide, $"the width of {what}");
        var h = f.Count(ScreenSize.MaximumSide, $"the height of {what}");
        if (w < 1 || h < 1) throw new InvalidDataException($"{what} is {w}x{h}");
        return new ScreenSize(w, h);
    }

    private static StartFile StartFileFrom(ref RecordReader f, List<StartFile> before)
    {
        var name = f.Text("a start file's name");
        // Only the names in StartFileNames pass, so a recording cannot name a path of its own
        // choosing for a file that a replay writes.
        if (!RecordingFormat.StartFileNames.Contains(name)) throw new InvalidDataException($"the start file '{name}' is not one of the save folder's");
        if (before.Any(b => b.Name == name)) throw new InvalidDataException($"the start file '{name}' comes twice");
        // Checked against the 16 MiB limit before Inflate allocates an array of that size.
        var length = f.Count(RecordingFormat.MaxStartFileBytes, $"the size of {name}");
        var how = f.Byte();
        // The content has no length of its own: it is whatever the field still holds.
        var rest = f.Rest();
        byte[] bytes;
        if (how == Stored)
        {
            if (rest.Length != length) throw new InvalidDataException($"{name} is {rest.Length} bytes, not the {length} it claims");
            bytes = rest.ToArray();
        }
        else if (how == Deflated) bytes = Inflate(rest, length, name);
        else throw new InvalidDataException($"{name} is stored in an unknown way ({how})");
        return new StartFile(name, bytes);
    }

    private static byte[] Deflate(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(bytes);
        // ToArray comes after the inner using has closed the ZLibStream, since closing writes out
        // the last compressed bytes; taken earlier, the result would be cut short.
        return output.ToArray();
    }

    /// <summary>Unpacks at most <paramref name="length"/> bytes and refuses a stream that holds more or fewer: no bomb gets past its claim.</summary>
    private static byte[] Inflate(ReadOnlySpan<byte> packed, int length, string name)
    {
        var bytes = new byte[length];
        try
        {
            using var input = new MemoryStream(packed.ToArray(), writable: false);
            using var z = new ZLibStream(input, CompressionMode.Decompress);
            var read = 0;
            // Read may return fewer bytes than asked for, so it is repeated until the array is
            // full; 0 means that the stream ended too early.
            while (read < length)
            {
                var n = z.Read(bytes, read, length - read);
                if (n == 0) throw new InvalidDataException($"{name} unpacks to {read} bytes, not the {length} it claims");
                read += n;
            }
            // The array is full, so one more byte is asked for: getting it shows that the content
            // is longer than claimed, without unpacking the rest.
            Span<byte> one = stackalloc byte[1];
            if (z.Read(one) != 0) throw new InvalidDataException($"{name} unpacks to more than the {length} bytes it claims");
        }
        catch (InvalidDataException) { throw; }
        catch (IOException e) { throw new InvalidDataException($"{name} cannot be unpacked ({e.Message})"); }
        return bytes;
    }
}

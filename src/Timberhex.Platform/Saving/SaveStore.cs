using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Timberhex.Platform.Services;

namespace Timberhex.Platform.Saving;

/// <summary>
/// The persistent key-value save store. Values live in memory as JSON text, one per key; whatever was saved
/// during a frame reaches <c>save.json</c> at the end of that frame (at most four writes a second, real time),
/// and at once on <see cref="FlushNow"/>. The file is written atomically on a background writer (temporary file,
/// flushed to the disk, renamed over the old one), so a crash leaves either the old file or the new one and the
/// frame never waits for the disk; a write waits only for the one before it, and quitting waits for the last.
/// The file is outside input: a broken file is moved aside and the defaults are used; a member of the wrong
/// type reads as the default. Nothing read from the file throws.
/// </summary>
public sealed class SaveStore : IDisposable
{
    public const string FileName = "save.json";
    /// <summary>Suffix of the file a broken save is moved to, next to it.</summary>
    public const string CorruptSuffix = ".corrupt";
    /// <summary>Suffix of the file being written before it is renamed over the save (after the writer's process id).</summary>
    public const string TempSuffix = AtomicFile.TempSuffix;

    /// <summary>The temporary file this process writes <paramref name="savePath"/> through.</summary>
    public static string TempPathFor(string savePath) => AtomicFile.TempPathFor(savePath);
    /// <summary>Least real time between two writes at frame ends.</summary>
    public const double MinWriteInterval = 0.25;
    /// <summary>Larger files are not read: no save the game makes comes near it, and it bounds what a hostile file can cost.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>One stored value: its JSON text, and the parsed form once a reader has asked for it.</summary>
    private sealed class Entry
    {
        private const int MinimumValueRoom = 32;

        public byte[] Json = [];
        public int Length;
        public JsonElement? Element;
        // Which change of the store put this value there: see ValueStamp.
        public long Stamp;

        public ReadOnlySpan<byte> Span => Json.AsSpan(0, Length);

        public bool Holds(ReadOnlySpan<byte> json) => Span.SequenceEqual(json);

        public void Set(ReadOnlySpan<byte> json)
        {
            // Room for twice the value, and for any number: a counter that gains a digit, or a record that grows a
            // little, then finds room, rather than a new buffer in the middle of play.
            if (Json.Length < json.Length) Json = new byte[Math.Max(MinimumValueRoom, 2 * json.Length)];
            json.CopyTo(Json);
            Length = json.Length;
            Element = null;
        }
    }

    private readonly DebugLog _log;
    private readonly OrderedDictionary<string, Entry> _values = new(StringComparer.Ordinal);
    // Keys saved or deleted before the store was bound to a folder: newer than what the file holds.
    private readonly HashSet<string> _touchedBeforeInitialise = new(StringComparer.Ordinal);
    private readonly HashSet<(Type, int)> _failureKinds = new();
    // Records written by Save<T>, reused.
    private readonly ArrayBufferWriter<byte> _recordBuffer = new();
    private Utf8JsonWriter? _recordWriter;
    private Utf8JsonWriter? _fileWriter;
    private BackgroundFileWriter? _writer;
    private Action? _beforeRename;
    // The file as it was read, until a copy of it is kept: a part found unreadable later keeps these bytes aside.
    private byte[]? _readBytes;
    private bool _corruptCopyKept;
    private double _lastFrameTime;
    private double _lastAttemptTime = double.NegativeInfinity;
    private int _failedAttempts;
    // Values put in so far, counting those read from the file: the last one's number is the newest value's stamp.
    private long _valuesPut;

    internal SaveStore(DebugLog log) => _log = log;

    public bool IsInitialised { get; private set; }
    /// <summary>The save folder (full path), once initialised.</summary>
    public string? Folder { get; private set; }
    /// <summary>The full path of <c>save.json</c>, once initialised.</summary>
    public string? FilePath { get; private set; }
    /// <summary>True while something saved has not been handed to the disk yet (or its write failed).</summary>
    public bool IsDirty { get; private set; }
    /// <summary>Files written successfully since the store was made, as far as the results have come in.</summary>
    public int WriteCount { get; private set; }
    /// <summary>Writes of the file that failed since the store was made (each attempt counts).</summary>
    public int FailedWriteCount { get; private set; }
    /// <summary>True from a failed write until the next one that succeeds: what the game has is not on the disk.</summary>
    public bool IsFailing { get; private set; }
    /// <summary>
    /// Why this run writes nothing to the folder, or null: the save could not be read at start (the folder or the
    /// file refused it), so what is there is unknown and must not be written over, even once it can be read.
    /// </summary>
    public string? HeldBack { get; private set; }

    /// <summary>True while a write is on its way to the disk.</summary>
    public bool IsWriting => _writer is { IsBusy: true };

    /// <summary>Managed bytes the thread that writes the file has allocated in its writes so far (0 before the first).</summary>
    public long WritingThreadBytes => _writer?.ThreadBytes ?? 0;

    /// <summary>
    /// Told of the first failed write of each kind (the exception's type and code): the scene turns it into an
    /// error of the run, so a save that never reaches the disk does not pass for a clean run.
    /// </summary>
    internal Action<Exception>? FirstFailureOfAKind { get; set; }

    /// <summary>
    /// Runs (on the writing thread) after the temporary file is on disk and before it is renamed over the save:
    /// lets tests stand in a crash at the worst moment.
    /// </summary>
    public Action? BeforeRename
    {
        get => _beforeRename;
        set
        {
            _beforeRename = value;
            if (_writer is not null) _writer.BeforeRename = value;
        }
    }

    /// <summary>
    /// Binds the store to <paramref name="folder"/> (created if needed) and loads its <c>save.json</c>.
    /// Values saved before this call win over the file's.
    /// </summary>
    public void Initialise(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        if (IsInitialised) throw new InvalidOperationException($"The save store is already bound to {Folder}.");

        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        IsInitialised = true;
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            // Writes create the folder again and report their own failures.
            _log.Warning($"Save store: cannot create the save folder {Folder}: {e.Message}");
        }

        RemoveLeftoverTemp();
        foreach (var (key, value) in ReadFile())
        {
            if (_touchedBeforeInitialise.Contains(key)) continue;
            value.Stamp = ++_valuesPut;
            _values[key] = value;
        }
        _touchedBeforeInitialise.Clear();
        _writer = new BackgroundFileWriter(FilePath) { BeforeRename = _beforeRename };
    }

    // ----- values -----

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>The stored value under <paramref name="key"/> as read or saved, for readers that pick a record apart themselves.</summary>
    public bool TryGetElement(string key, out JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value = default;
        if (!_values.TryGetValue(key, out var entry)) return false;
        if (entry.Element is null)
        {
            using var document = JsonDocument.Parse(entry.Json.AsMemory(0, entry.Length), SaveJson.DocumentOptions);
            entry.Element = document.RootElement.Clone();
        }
        value = entry.Element.Value;
        return true;
    }

    /// <summary>
    /// Keeps the save file as it was read beside it, as <c>save.json.corrupt</c>, because part of it could not be
    /// used: the game goes on with what it could read, and the player keeps the original bytes. Once per run.
    /// </summary>
    public void KeepCorruptCopy(string reason)
    {
        if (_corruptCopyKept || _readBytes is null || HeldBack is not null) return;
        _corruptCopyKept = true;
        var aside = FilePath + CorruptSuffix;
        try
        {
            AtomicFile.Write(aside, _readBytes);
            _log.Warning($"Save store: {reason}; kept the file as it was read in {aside}.");
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            _log.Warning($"Save store: {reason}; cannot keep a copy in {aside} ({e.Message}).");
        }
        _readBytes = null;
    }

    public void SaveInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Span<byte> text = stackalloc byte[16];
        value.TryFormat(text, out var n, provider: System.Globalization.CultureInfo.InvariantCulture);
        SaveJsonValue(key, text[..n]);
    }

    /// <summary>
    /// Stores <paramref name="json"/>, one whole JSON value as a <see cref="Utf8JsonWriter"/> writes it, under
    /// <paramref name="key"/>. The bytes are compared with what is stored: an unchanged value costs nothing and
    /// marks nothing for writing. Nothing is allocated once the key's buffer is large enough.
    /// </summary>
    public void SaveJsonValue(string key, ReadOnlySpan<byte> json)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var entry))
        {
            if (entry.Holds(json)) return;
        }
        else
        {
            entry = new Entry();
            _values[key] = entry;
        }
        entry.Set(json);
        entry.Stamp = ++_valuesPut;
        if (!IsInitialised) _touchedBeforeInitialise.Add(key);
        IsDirty = true;
    }

    /// <summary>
    /// A number that is the same for as long as the value under <paramref name="key"/> stays as it is, and
    /// different once anything stores another value there, deletes it or reads it from the file; 0 while there is
    /// none. A writer that knows what it stored last under a stamp knows the store still holds it.
    /// </summary>
    public long ValueStamp(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var entry) ? entry.Stamp : 0;
    }

    /// <summary>Values written as JSON through <see cref="BeginValue"/> so far (the records a game writes itself).</summary>
    public long ValuesWritten { get; private set; }

    /// <summary>
    /// A JSON writer, emptied, for one value to store with <see cref="EndValue"/>: a caller that writes its
    /// record itself builds no objects for it. Writing that throws halfway stores nothing; the next call starts over.
    /// </summary>
    public Utf8JsonWriter BeginValue()
    {
        ValuesWritten++;
        _recordBuffer.ResetWrittenCount();
        var writer = _recordWriter ??= new Utf8JsonWriter(_recordBuffer, new JsonWriterOptions { MaxDepth = SaveJson.MaxDepth });
        writer.Reset(_recordBuffer);
        return writer;
    }

    /// <summary>Stores the one value written since <see cref="BeginValue"/> under <paramref name="key"/>, as <see cref="SaveJsonValue"/> does.</summary>
    public void EndValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var writer = _recordWriter ?? throw new InvalidOperationException("Call BeginValue first.");
        writer.Flush();
        SaveJsonValue(key, _recordBuffer.WrittenSpan);
    }

    /// <summary>
    /// Stores a copy of <paramref name="record"/> (public fields by their names; vectors as x, y, z).
    /// A record that cannot be written (a NaN or infinite float, a null where the field forbids it) is refused
    /// with an error line and the previous value stays.
    /// </summary>
    public void Save<T>(string key, T record)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(record);
        var writer = BeginValue();
        try
        {
            JsonSerializer.Serialize(writer, record, SaveJson.Options);
        }
        catch (Exception e) when (IsSerializationError(e))
        {
            _log.Error($"Save store: cannot save \"{key}\" ({typeof(T).Name}): {e.Message}");
            return;
        }
        EndValue(key);
    }

    /// <summary>The int under <paramref name="key"/>; the default when absent or not an int (with a log line).</summary>
    public int LoadInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!TryGetElement(key, out var e)) return defaultValue;
        if (TryGetWholeNumber(e, out var value)) return value;
        var found = e.ValueKind == JsonValueKind.Number ? "a number that is not an int" : Describe(e);
        _log.Warning($"Save store: \"{key}\" holds {found}, not an int; using the default {defaultValue}.");
        KeepCorruptCopy($"\"{key}\" is not a whole number");
        return defaultValue;
    }

    /// <summary>
    /// A JSON number that is a whole number within the int range, however it is written: 12, 12.0, 1.2e1 and 1200e-2
    /// are all 12 (an editor or another tool may write a count so). False for fractions and anything else.
    /// </summary>
    public static bool TryGetWholeNumber(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return false;
        if (e.TryGetInt32(out value)) return true;
        // Exact where it can be (up to 28 digits); a double beyond that, where a fraction no longer shows anyway.
        if (e.TryGetDecimal(out var m))
        {
            if (m != decimal.Truncate(m) || m < int.MinValue || m > int.MaxValue) return false;
            value = (int)m;
            return true;
        }
        if (e.TryGetDouble(out var d) && double.IsFinite(d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    /// <summary>
    /// A fresh copy of the record under <paramref name="key"/>; the default when absent, or (with a log line)
    /// when the stored value does not read as a <typeparamref name="T"/>.
    /// </summary>
    public T Load<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!TryGetElement(key, out var e)) return defaultValue;
        try
        {
            var value = e.Deserialize<T>(SaveJson.Options);
            if (value is not null) return value;
        }
        catch (Exception x) when (IsSerializationError(x))
        {
            _log.Warning($"Save store: \"{key}\" does not read as {typeof(T).Name} ({x.Message}); using the default.");
            return defaultValue;
        }
        _log.Warning($"Save store: \"{key}\" holds null, not {typeof(T).Name}; using the default.");
        return defaultValue;
    }

    /// <summary>Removes the key; true when it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsInitialised)
        {
            // The file may hold the key; the deletion has to reach it once the store is bound.
            _touchedBeforeInitialise.Add(key);
            IsDirty = true;
        }
        if (!_values.Remove(key)) return false;
        IsDirty = true;
        return true;
    }

    // ----- writing -----

    internal void OnEndOfFrame(double realTime)
    {
        _lastFrameTime = realTime;
        if (!IsInitialised) return;
        // A small tolerance: frame times summed in floating point land a hair short of the interval.
        if (realTime - _lastAttemptTime < MinWriteInterval - 1e-6)
        {
            // A result that is in already: the notice and the counts need not wait for the next write.
            CollectResult();
            return;
        }
        // Whether to write again is decided on the whole result of the write before (a failed one is written
        // again), so the same frames make the same writes however fast the disk is.
        WaitForWrites();
        if (!IsDirty) return;
        _lastAttemptTime = realTime;
        BeginWrite();
    }

    /// <summary>Writes what is unsaved now and waits until it is on the disk (pause, focus loss, quit).</summary>
    public void FlushNow()
    {
        if (!IsInitialised) return;
        if (IsDirty)
        {
            _lastAttemptTime = _lastFrameTime;
            BeginWrite();
        }
        WaitForWrites();
    }

    /// <summary>
    /// Hands what is unsaved now to the background writer without waiting for the disk: the main thread's
    /// whole share of a save (a benchmark measures this; <see cref="WaitForWrites"/> waits for the rest).
    /// </summary>
    public void FlushInBackground()
    {
        if (!IsInitialised || !IsDirty) return;
        _lastAttemptTime = _lastFrameTime;
        BeginWrite();
    }

    /// <summary>Waits until the write under way, if any, is on the disk, and takes its result.</summary>
    public void WaitForWrites()
    {
        if (_writer is null) return;
        _writer.WaitForIdle();
        CollectResult();
    }

    /// <summary>Waits for the write under way: the file is whole afterwards.</summary>
    public void Dispose()
    {
        if (_writer is null) return;
        _writer.WaitForIdle();
        // A failure at the very end has no one left to tell but the log.
        if (_writer.TryTakeResult(out var error) && error is not null)
            _log.Warning($"Save store: the last write of {FilePath} failed: {error.Message}");
        _writer.Dispose();
        _writer = null;
        _recordWriter?.Dispose();
        _recordWriter = null;
        _fileWriter?.Dispose();
        _fileWriter = null;
    }

    private void BeginWrite()
    {
        // Disposed: the scene is gone and so is its last chance to write.
        if (_writer is not { } writer) return;
        if (HeldBack is not null)
        {
            RefuseWrite();
            return;
        }
        var buffer = writer.Begin();
        // Begin waited for the write before: its result comes first.
        CollectResult();
        var json = _fileWriter ??= new Utf8JsonWriter(buffer, WriterOptions);
        json.Reset(buffer);
        json.WriteStartObject();
        foreach (var (key, entry) in _values)
        {
            json.WritePropertyName(key);
            json.WriteRawValue(entry.Span, skipInputValidation: true);
        }
        json.WriteEndObject();
        json.Flush();
        IsDirty = false;
        writer.Commit();
    }

    // Counted as a failed write each time, so the notice shows and the report tells of it.
    private void RefuseWrite()
    {
        FailedWriteCount++;
        IsFailing = true;
        var refused = new UnauthorizedAccessException($"{HeldBack}: nothing is written over it in this run.");
        if (_failureKinds.Add((refused.GetType(), refused.HResult))) FirstFailureOfAKind?.Invoke(refused);
    }

    private void CollectResult()
    {
        if (_writer is null || !_writer.TryTakeResult(out var error)) return;
        if (error is null)
        {
            IsFailing = false;
            WriteCount++;
            if (_failedAttempts > 0)
            {
                _log.Info($"Save store: wrote {FilePath} after {_failedAttempts} failed attempt(s).");
                _failedAttempts = 0;
            }
            return;
        }
        // Stays to be written: the next frame end past the interval, or the next flush, tries again.
        IsDirty = true;
        BackgroundFileWriter.ThrowIfNotFileSystem(error);
        // One line per run of failures keeps a full disk from flooding the log.
        if (_failedAttempts++ == 0) _log.Warning($"Save store: cannot write {FilePath}: {error.Message}; will retry.");
        FailedWriteCount++;
        IsFailing = true;
        if (_failureKinds.Add((error.GetType(), error.HResult))) FirstFailureOfAKind?.Invoke(error);
    }

    // ----- reading -----

    private void RemoveLeftoverTemp()
    {
        // This writer's own name, and the fixed name older versions wrote through.
        RemoveLeftoverTemp(TempPathFor(FilePath!));
        RemoveLeftoverTemp(FilePath + TempSuffix);
        // Writers that died mid-write under their own names; the folder is this game's, so none is at work.
        var others = AtomicFile.RemoveLeftovers(FilePath!);
        if (others > 0) _log.Info($"Save store: removed {others} temporary file(s) left by interrupted writes.");
    }

    private void RemoveLeftoverTemp(string temp)
    {
        switch (RegularFile.Of(temp))
        {
            case RegularFile.Kind.Missing:
                return;
            case RegularFile.Kind.Directory:
                // Not ours to delete; moved out of the way so that writes can use the name.
                MoveAside(temp, "is a folder, where the save writes its temporary file");
                return;
            default:
                // An interrupted write (the save itself is still the previous whole file), or something that is
                // not a file: unlinking never blocks and never touches what a link points to.
                if (TryDelete(temp)) _log.Info($"Save store: removed {temp} left by an interrupted write.");
                return;
        }
    }

    /// <summary>The file's members, or none when it is absent; a broken file is moved aside.</summary>
    private OrderedDictionary<string, Entry> ReadFile()
    {
        var values = new OrderedDictionary<string, Entry>(StringComparer.Ordinal);
        var path = FilePath!;
        switch (RegularFile.Of(path))
        {
            case RegularFile.Kind.Missing:
                return values;
            case RegularFile.Kind.Directory:
                MoveAside(path, "is a folder, not a save");
                return values;
            case RegularFile.Kind.Special:
                // A pipe or a device would block the start or feed it without end.
                Quarantine("is not a regular file");
                return values;
            case RegularFile.Kind.Unreadable:
                HoldBack("cannot be looked at (the save folder cannot be read)");
                return values;
        }

        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(path);
            if (stream is null)
            {
                Quarantine("is not a regular file");
                return values;
            }
            var length = stream.Length;
            if (length > MaxFileBytes)
            {
                stream.Dispose();
                Quarantine($"is {length} bytes, more than a save can be");
                return values;
            }
            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone between the look and the read: nothing to keep.
            return values;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            HoldBack($"cannot be read ({e.Message})");
            return values;
        }

        var json = bytes.AsMemory();
        // Editors on some systems start text files with a byte order mark; it is not part of the JSON.
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        else if (WideText.EncodingOf(bytes) is { } wide)
        {
            // Saved again by an editor as UTF-16 or UTF-32: the same save in other bytes. The next write is UTF-8.
            try
            {
                json = Encoding.UTF8.GetBytes(wide.GetString(bytes)).AsMemory();
                if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
                _log.Info($"Save store: {path} is written as {wide.WebName}; read as such.");
            }
            catch (DecoderFallbackException)
            {
                Quarantine($"is not valid {wide.WebName}");
                return values;
            }
        }
        List<(string? Name, int Start, int End, bool TooDeep)> members;
        DamagedJson.Report? damage = null;
        string? firstBreak = null;
        try
        {
            if (!ScanMembers(json.Span, out members, out var top))
            {
                Quarantine($"holds {top}, not an object");
                return values;
            }
        }
        catch (JsonException e)
        {
            // One bad byte must not cost the whole save: what reads around it is kept.
            var repaired = DamagedJson.Repair(json.ToArray(), SaveJson.MaxDepth, out damage);
            if (repaired is null)
            {
                Quarantine($"is not a valid save ({e.Message})");
                return values;
            }
            try
            {
                ScanMembers(repaired, out members, out _);
            }
            catch (JsonException again)
            {
                Quarantine($"is not a valid save ({e.Message}; {again.Message})");
                return values;
            }
            json = repaired;
            firstBreak = e.Message;
        }

        _readBytes = bytes;
        if (damage is not null)
        {
            _log.Warning($"Save store: {path} is damaged ({firstBreak}); read what could be read: {damage.Describe()}.");
            KeepCorruptCopy("the file is damaged");
        }
        var unreadable = 0;
        foreach (var (name, start, end, tooDeep) in members)
        {
            if (name is null)
            {
                // A name with a broken byte: no reader can ask for it.
                unreadable++;
                continue;
            }
            if (tooDeep)
            {
                _log.Warning($"Save store: \"{name}\" is nested deeper than a save can be; it is dropped.");
                values.Remove(name);
                KeepCorruptCopy($"\"{name}\" is nested too deep");
                continue;
            }
            JsonElement value;
            try
            {
                using var document = JsonDocument.Parse(json[start..end], SaveJson.DocumentOptions);
                value = document.RootElement.Clone();
            }
            catch (JsonException e)
            {
                _log.Warning($"Save store: \"{name}\" cannot be read ({e.Message}); it is dropped.");
                values.Remove(name);
                KeepCorruptCopy($"\"{name}\" cannot be read");
                continue;
            }
            // Named twice: the last one wins, as a reader of the text would take it.
            values[name] = ReadMember(name, value);
        }
        if (unreadable > 0)
        {
            _log.Warning($"Save store: {unreadable} member name(s) in {path} are not valid text; those members are dropped.");
            KeepCorruptCopy("members with unreadable names were dropped");
        }
        return values;
    }

    /// <summary>
    /// One pass over the file with a reader (linear in its size whatever the nesting, unlike a document parse):
    /// the top-level members, each with where its value lies and whether it is nested deeper than a save can be.
    /// False when the file holds something other than an object; a <see cref="JsonException"/> when it is not JSON.
    /// </summary>
    private static bool ScanMembers(ReadOnlySpan<byte> json, out List<(string? Name, int Start, int End, bool TooDeep)> members, out string top)
    {
        members = new();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = int.MaxValue });
        if (!reader.Read()) throw new JsonException("The file is empty.");
        top = reader.TokenType switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            JsonTokenType.String => "a string",
            JsonTokenType.Number => "a number",
            JsonTokenType.True or JsonTokenType.False => "a boolean",
            _ => "null",
        };
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            // Read to the end all the same: a broken file is not "a number" because it starts with one.
            while (reader.Read()) { }
            return false;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? name;
            try { name = reader.GetString(); }
            catch (InvalidOperationException) { name = null; }
            reader.Read();
            var start = (int)reader.TokenStartIndex;
            var deepest = 0;
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                var depth = reader.CurrentDepth;
                while (reader.Read() && reader.CurrentDepth > depth) deepest = Math.Max(deepest, reader.CurrentDepth - depth);
            }
            members.Add((name, start, (int)reader.BytesConsumed, deepest >= SaveJson.MaxDepth));
        }
        // Anything after the object (a second document) makes the reader throw here.
        while (reader.Read()) { }
        return true;
    }

    /// <summary>
    /// One member as it stands in the file. Text that readers cannot take (bytes that are not UTF-8, a lone
    /// surrogate escape) keeps the file aside as read; bytes that are not UTF-8 are written back as replacement
    /// characters, so the game's own file is always valid text.
    /// </summary>
    private Entry ReadMember(string name, JsonElement value)
    {
        var raw = JsonMarshal.GetRawUtf8Value(value);
        var entry = new Entry { Element = value };
        var readable = Utf8.IsValid(raw);
        var scratch = new ArrayBufferWriter<byte>(raw.Length + 16);
        try
        {
            using var writer = new Utf8JsonWriter(scratch);
            value.WriteTo(writer);
            writer.Flush();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Parses, but its text does not transcode: readers will find it unreadable.
            readable = false;
            scratch.ResetWrittenCount();
        }
        if (!readable)
        {
            _log.Warning($"Save store: \"{name}\" holds text that cannot be read; readers take it as unreadable.");
            KeepCorruptCopy($"\"{name}\" holds text that cannot be read");
        }
        // With the room a saved value gets, so the first change after a load finds it.
        entry.Set(Utf8.IsValid(raw) || scratch.WrittenCount == 0 ? raw : scratch.WrittenSpan);
        // Set forgets the parsed form; this one is of these very bytes.
        entry.Element = value;
        return entry;
    }

    /// <summary>
    /// The save is there but cannot be read: the game plays from the defaults and writes nothing for the rest of
    /// the run, so a save that becomes readable later is never replaced by a new game's.
    /// </summary>
    private void HoldBack(string reason)
    {
        HeldBack = $"{FilePath} {reason}";
        _log.Error($"Save store: {HeldBack}; playing on without saving, so that it is not written over. " +
                   "Let the game read its folder and start it again to go on from it.");
    }

    private void MoveAside(string path, string reason)
    {
        var aside = path + CorruptSuffix;
        try
        {
            if (File.Exists(aside) && !Directory.Exists(aside)) File.Delete(aside);
            Directory.Move(path, aside);
            _log.Warning($"Save store: {path} {reason}; moved it aside to {aside}.");
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            _log.Warning($"Save store: {path} {reason}; cannot move it aside ({e.Message}), so saving will fail.");
        }
    }

    private void Quarantine(string reason)
    {
        var path = FilePath!;
        var aside = path + CorruptSuffix;
        try
        {
            File.Move(path, aside, overwrite: true);
            _log.Warning($"Save store: {path} {reason}; moved it aside to {aside} and started from the defaults.");
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            _log.Warning($"Save store: {path} {reason}; cannot move it aside ({e.Message}); started from the defaults.");
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (IsFileSystemError(e))
        {
            return false;
        }
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static bool IsFileSystemError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    private static bool IsSerializationError(Exception e) =>
        e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException
            or OverflowException;
}

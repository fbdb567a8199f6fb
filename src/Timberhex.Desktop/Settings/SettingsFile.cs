using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Timberhex.Desktop.SaveFolder;
using Timberhex.Desktop.Windowing;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Settings;

/// <summary>
/// Reads and writes <c>settings.json</c> in the save folder. The file is outside input: a member that is
/// missing, of the wrong type or out of range falls back to its default; a file cut off or broken part way
/// keeps the members read before the break; anything refused costs one log line, never a crash. Writes are
/// atomic, like the save's.
/// </summary>
internal static class SettingsFile
{
    public const string FileName = SaveFolderFiles.Settings;
    /// <summary>Larger files are not read: settings are a few hundred bytes.</summary>
    public const long MaxFileBytes = 64 * 1024;
    /// <summary>A window corner further out than this on any axis is on no desktop.</summary>
    public const int MaxCoordinate = 100_000;

    private const string SoundOnKey = "soundOn";
    private const string VolumeKey = "volume";
    private const string FullscreenKey = "fullscreen";
    private const string WidthKey = "windowWidth";
    private const string HeightKey = "windowHeight";
    private const string XKey = "windowX";
    private const string YKey = "windowY";
    private const string ScaleKey = "interfaceScale";
    private const string PaletteKey = "colourBlindPalette";
    private const string MotionKey = "reducedMotion";
    private const string KeysKey = "keys";
    /// <summary>Longer key lines are not read: every action's keys take a few hundred characters.</summary>
    public const int MaxKeysLength = 2048;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The settings in <paramref name="folder"/>; the defaults where the file has nothing usable.</summary>
    public static PlayerSettings Load(string folder, DebugLog log)
    {
        var path = PathIn(folder);
        // A write cut short by a crash leaves its temporary file; read at start, when no other writer is at work.
        AtomicFile.RemoveLeftovers(path);
        if (!File.Exists(path) && !Directory.Exists(path)) return PlayerSettings.Default;
        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(path);
            if (stream is null)
            {
                log.Warning($"Settings: {path} is not a regular file; using the default settings.");
                return PlayerSettings.Default;
            }
            if (stream.Length > MaxFileBytes)
            {
                log.Warning($"Settings: {path} is {stream.Length} bytes, more than settings can be; using the default settings.");
                return PlayerSettings.Default;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: cannot read {path} ({e.Message}); using the default settings.");
            return PlayerSettings.Default;
        }

        try
        {
            // Saved again by an editor as UTF-16 or UTF-32: read as such, as the save is; written back as UTF-8.
            bytes = WideText.ToUtf8(bytes, out _);
        }
        catch (System.Text.DecoderFallbackException)
        {
            log.Warning($"Settings: {path} is not valid UTF-16 or UTF-32 text; using the default settings.");
            return PlayerSettings.Default;
        }
        var members = ReadMembers(bytes, out var broken, out var unnamed);
        var refused = new List<string>();
        var settings = PlayerSettings.Default;
        if (Take(members, SoundOnKey, refused, "not true or false", ReadBool) is { } soundOn) settings = settings with { SoundOn = soundOn };
        if (Take(members, VolumeKey, refused, "not a number from 0 to 1", ReadVolume) is { } volume) settings = settings with { Volume = volume };
        if (Take(members, FullscreenKey, refused, "not true or false", ReadBool) is { } fullscreen) settings = settings with { Fullscreen = fullscreen };
        var sideRange = $"not a whole number of pixels from 1 to {ScreenSize.MaximumSide}";
        var width = Take(members, WidthKey, refused, sideRange, ReadSide);
        var height = Take(members, HeightKey, refused, sideRange, ReadSide);
        if (width is { } w && height is { } h) settings = settings with { WindowSize = new ScreenSize(w, h) };
        else if (width is not null || height is not null) refused.Add("the window size (only one of its sides)");
        var coordinateRange = $"not a whole number of pixels within ±{MaxCoordinate}";
        var x = Take(members, XKey, refused, coordinateRange, ReadCoordinate);
        var y = Take(members, YKey, refused, coordinateRange, ReadCoordinate);
        if (x is { } px && y is { } py) settings = settings with { WindowPlace = new WindowPlace(px, py) };
        else if (x is not null || y is not null) refused.Add("the window place (only one of its coordinates)");
        var scaleRange = $"not a whole percent from {AccessOptions.MinScalePercent} to {AccessOptions.MaxScalePercent}";
        if (Take(members, ScaleKey, refused, scaleRange, ReadScale) is { } scale) settings = settings with { InterfaceScalePercent = scale };
        if (Take(members, PaletteKey, refused, "not true or false", ReadBool) is { } palette) settings = settings with { ColourBlindPalette = palette };
        if (Take(members, MotionKey, refused, "not true or false", ReadBool) is { } motion) settings = settings with { ReducedMotion = motion };
        if (members.TryGetValue(KeysKey, out var keys))
        {
            if (keys.Kind == JsonValueKind.String && keys.Text is { Length: <= MaxKeysLength } line) settings = settings with { Keys = line };
            else refused.Add($"\"{KeysKey}\" (not a line of key bindings of at most {MaxKeysLength} characters)");
        }

        if (unnamed > 0) refused.Add($"{unnamed} member(s) whose names are not valid text");
        if (broken is not null || refused.Count > 0)
        {
            var parts = new List<string>();
            if (broken is not null) parts.Add($"{broken}, so only what comes before it was read");
            if (refused.Count > 0) parts.Add("ignored " + string.Join(", ", refused));
            log.Warning($"Settings: {path}: {string.Join("; ", parts)}; the defaults stand in for the rest.");
        }
        return settings;
    }

    /// <summary>Writes the settings atomically; false (with a log line) when the disk or folder refuses.</summary>
    public static bool Save(string folder, PlayerSettings settings, DebugLog log)
    {
        var path = PathIn(folder);
        try
        {
            AtomicFile.Write(path, ToJson(settings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: cannot write {path}: {e.Message}");
            return false;
        }
    }

    public static byte[] ToJson(PlayerSettings settings)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteBoolean(SoundOnKey, settings.SoundOn);
            w.WriteNumber(VolumeKey, Math.Round((double)settings.Volume, 3));
            w.WriteBoolean(FullscreenKey, settings.Fullscreen);
            if (settings.WindowSize is { } size)
            {
                w.WriteNumber(WidthKey, size.Width);
                w.WriteNumber(HeightKey, size.Height);
            }
            if (settings.WindowPlace is { } place)
            {
                w.WriteNumber(XKey, place.X);
                w.WriteNumber(YKey, place.Y);
            }
            w.WriteNumber(ScaleKey, settings.InterfaceScalePercent);
            w.WriteBoolean(PaletteKey, settings.ColourBlindPalette);
            w.WriteBoolean(MotionKey, settings.ReducedMotion);
            if (settings.Keys is { } keyLine) w.WriteString(KeysKey, keyLine);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The top-level members of the object, each value as its raw JSON token (a nested object or array as its
    /// kind only). A file broken part way gives the members before the break and says where it broke.
    /// </summary>
    private static Dictionary<string, Member> ReadMembers(byte[] bytes, out string? broken, out int unnamed)
    {
        var members = new Dictionary<string, Member>(StringComparer.Ordinal);
        broken = null;
        unnamed = 0;
        var json = bytes.AsSpan();
        // Editors on some systems start text files with a byte order mark; it is not part of the JSON.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        try
        {
            if (!reader.Read()) { broken = "it is empty"; return members; }
            if (reader.TokenType != JsonTokenType.StartObject) { broken = "it does not hold a JSON object"; return members; }
            while (true)
            {
                if (!reader.Read()) { broken = "it is cut off"; return members; }
                if (reader.TokenType == JsonTokenType.EndObject) return members;
                // A name that is not text (a lone surrogate escape, a byte that is not UTF-8) names no setting: its
                // member is read past and counted, the rest of the file still counts.
                string? name;
                try { name = reader.GetString(); }
                catch (InvalidOperationException) { name = null; }
                if (!reader.Read()) { broken = "it is cut off"; return members; }
                var member = reader.TokenType switch
                {
                    JsonTokenType.True => new Member(JsonValueKind.True, 0, true),
                    JsonTokenType.False => new Member(JsonValueKind.False, 0, true),
                    JsonTokenType.Number => new Member(JsonValueKind.Number, reader.TryGetDouble(out var d) ? d : double.NaN, true),
                    JsonTokenType.String => new Member(JsonValueKind.String, 0, true, reader.GetString()),
                    JsonTokenType.Null => new Member(JsonValueKind.Null, 0, true),
                    JsonTokenType.StartArray => new Member(JsonValueKind.Array, 0, reader.TrySkip()),
                    _ => new Member(JsonValueKind.Object, 0, reader.TrySkip()),
                };
                if (!member.Whole) { broken = "it is cut off"; return members; }
                if (name is null)
                {
                    unnamed++;
                    continue;
                }
                // A member named twice counts as its last value, as everywhere else.
                members[name] = member;
            }
        }
        catch (JsonException e)
        {
            broken = string.Create(CultureInfo.InvariantCulture, $"it is not valid JSON at byte {e.BytePositionInLine ?? reader.BytesConsumed}");
            return members;
        }
    }

    private static T? Take<T>(Dictionary<string, Member> members, string key, List<string> refused, string expected, Func<Member, T?> read) where T : struct
    {
        if (!members.TryGetValue(key, out var member)) return null;
        if (read(member) is { } value) return value;
        refused.Add($"\"{key}\" ({expected})");
        return null;
    }

    private static bool? ReadBool(Member m) => m.Kind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null };

    private static float? ReadVolume(Member m) =>
        m.Kind == JsonValueKind.Number && m.Number is >= 0 and <= 1 ? (float)m.Number : null;

    private static int? ReadSide(Member m) =>
        m.Kind == JsonValueKind.Number && m.Number >= 1 && m.Number <= ScreenSize.MaximumSide && m.Number == Math.Floor(m.Number) ? (int)m.Number : null;

    private static int? ReadCoordinate(Member m) =>
        m.Kind == JsonValueKind.Number && Math.Abs(m.Number) <= MaxCoordinate && m.Number == Math.Floor(m.Number) ? (int)m.Number : null;

    private static int? ReadScale(Member m) =>
        m.Kind == JsonValueKind.Number && m.Number >= AccessOptions.MinScalePercent && m.Number <= AccessOptions.MaxScalePercent && m.Number == Math.Floor(m.Number)
            ? (int)m.Number
            : null;

    private readonly record struct Member(JsonValueKind Kind, double Number, bool Whole, string? Text = null);
}

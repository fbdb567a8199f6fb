using System.Globalization;
using System.Text.Json;

namespace Timberhex.Game.Tuning;

/// <summary>
/// Reads one data file's JSON with the path of every field at hand, so that whatever is wrong (a missing or
/// unknown field, a value of the wrong type or out of range) is reported as one line naming file and field.
/// </summary>
internal sealed class DataFile
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private DataFile(string name) => Name = name;

    public string Name { get; }

    /// <summary>Parses <paramref name="text"/> and hands its root object to <paramref name="read"/>.</summary>
    public static T Parse<T>(string name, string text, Func<DataFile, JsonElement, T> read)
    {
        var file = new DataFile(name);
        JsonDocument document;
        try { document = JsonDocument.Parse(text, Options); }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new GameDataException(name, where, "not valid JSON");
        }
        using (document)
        {
            file.Object(document.RootElement, "", out _);
            return read(file, document.RootElement);
        }
    }

    public GameDataException Error(string field, string problem) => new(Name, field, problem);

    /// <summary>Checks that <paramref name="e"/> is an object holding only the <paramref name="known"/> fields.</summary>
    public void Object(JsonElement e, string path, out JsonElement element, params string[] known)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, "must be an object");
        element = e;
        if (known.Length == 0) return;
        foreach (var member in e.EnumerateObject())
            if (System.Array.IndexOf(known, member.Name) < 0) throw Error(Join(path, member.Name), $"unknown field (known: {string.Join(", ", known)})");
    }

    public JsonElement Member(JsonElement obj, string path, string name)
    {
        if (!obj.TryGetProperty(name, out var value)) throw Error(Join(path, name), "missing");
        return value;
    }

    public static bool Has(JsonElement obj, string name) => obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public string String(JsonElement obj, string path, string name, bool allowEmpty = false)
    {
        var v = Member(obj, path, name);
        if (v.ValueKind != JsonValueKind.String) throw Error(Join(path, name), "must be a text");
        var s = v.GetString()!;
        if (!allowEmpty && string.IsNullOrWhiteSpace(s)) throw Error(Join(path, name), "must not be empty");
        return s;
    }

    public bool Bool(JsonElement obj, string path, string name, bool fallback)
    {
        if (!obj.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(Join(path, name), "must be true or false"),
        };
    }

    public float Number(JsonElement obj, string path, string name, float min, float max, bool minExclusive = false)
    {
        var v = Member(obj, path, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) throw Error(Join(path, name), "must be a number");
        // Judged as the float it becomes: 0.05 in the file is the bound 0.05f, not a hair below it.
        var f = (float)d;
        if (f < min || f > max || minExclusive && f <= min) throw Error(Join(path, name), $"is {v.GetRawText()}; must be {Range(min, max, minExclusive)}");
        return f;
    }

    public Timberhex.Platform.Rendering.Color Colour(JsonElement obj, string path, string name)
    {
        var v = Member(obj, path, name);
        if (v.ValueKind != JsonValueKind.String || !Timberhex.Platform.Rendering.Color.TryFromHex(v.GetString(), out var c))
            throw Error(Join(path, name), "must be a colour like \"#8ACF4E\"");
        return c;
    }

    public int Int(JsonElement obj, string path, string name, int min, int max)
    {
        var v = Member(obj, path, name);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Error(Join(path, name), "must be a whole number");
        if (i < min || i > max) throw Error(Join(path, name), $"is {i}; must be {Range(min, max, false)}");
        return i;
    }

    /// <summary>Reads the array <paramref name="name"/> item by item (with at least <paramref name="minCount"/> items).</summary>
    public List<T> Array<T>(JsonElement obj, string path, string name, int minCount, Func<JsonElement, string, T> item)
    {
        var v = Member(obj, path, name);
        var at = Join(path, name);
        if (v.ValueKind != JsonValueKind.Array) throw Error(at, "must be a list");
        var count = v.GetArrayLength();
        if (count < minCount) throw Error(at, $"has {count} entries; needs at least {minCount}");
        var list = new List<T>(count);
        var i = 0;
        foreach (var e in v.EnumerateArray()) list.Add(item(e, $"{at}[{i++}]"));
        return list;
    }

    public static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    // The shortest text that reads back as the bound: never rounded onto the other side of a value it refuses.
    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);

    private static string Range(float min, float max, bool minExclusive)
    {
        if (max >= float.MaxValue || max >= int.MaxValue) return minExclusive ? $"above {Show(min)}" : $"at least {Show(min)}";
        return minExclusive ? $"above {Show(min)} and at most {Show(max)}" : $"from {Show(min)} to {Show(max)}";
    }
}

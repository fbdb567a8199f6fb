/*
 * Carries one position of a saved record between a T and a nested JSON object of three numbers.
 * Write and Visit take the vector through get, for the file and for StoredRecord's comparison,
 * while Read checks each axis and stores the result through set. Read returns false only when a
 * required position is missing or unusable, which tells the caller to drop the entry.
 */
using System.Numerics;
using System.Text.Json;

namespace Timberhex.Game.SaveRecords;

/// <summary>A position: an object of x, y and z, each a finite number within <see cref="SaveFormat.MaxCoordinate"/>.</summary>
internal sealed class VectorField<T>(string name, Func<T, Vector3> get, Action<T, Vector3> set, bool required, string meaning)
    : RecordField<T>(name, $"vector {{\"x\",\"y\",\"z\"}}, each within ±{SaveFormat.MaxCoordinate}", required ? SaveReading.Needed : "(0, 0, 0)", meaning)
    where T : class
{
    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");

    internal override void Write(Utf8JsonWriter w, T record)
    {
        var v = get(record);
        // WriteNumber refuses NaN and infinities, so a broken position never reaches the file.
        w.WritePropertyName(EncodedName);
        w.WriteStartObject();
        w.WriteNumber(X, v.X);
        w.WriteNumber(Y, v.Y);
        w.WriteNumber(Z, v.Z);
        w.WriteEndObject();
    }

    internal override void Visit(T record, FieldValues values)
    {
        var v = get(record);
        values.Number(v.X);
        values.Number(v.Y);
        values.Number(v.Z);
    }

    internal override bool Read(JsonElement obj, T record, SaveReading reading, string owner)
    {
        set(record, Vector3.Zero);
        if (!obj.TryGetProperty(Name, out var node))
        {
            if (required) reading.Warn($"Saved {owner} has no \"{Name}\"; the {owner} is not restored.");
            return !required;
        }
        // All three axes or none: {"x":1,"y":2} leaves z null, so the record keeps (0, 0, 0) and
        // does not become (1, 2, 0).
        float? x = null, y = null, z = null;
        if (node.ValueKind == JsonValueKind.Object)
        {
            x = Axis(node, "x");
            y = Axis(node, "y");
            z = Axis(node, "z");
        }
        if (x is { } vx && y is { } vy && z is { } vz)
        {
            set(record, new Vector3(vx, vy, vz));
            return true;
        }
        reading.Warn($"Saved {owner} \"{Name}\" ({SaveReading.Describe(node)}) is not a usable vector; {(required ? $"the {owner} is not restored" : "using (0, 0, 0)")}.");
        return !required;
    }

    /// <summary>
    /// The range is checked on the double, before the cast to float can round it. A number too
    /// large for a double, such as 1e999, can parse as infinity, which IsFinite turns away.
    /// </summary>
    private static float? Axis(JsonElement o, string name) =>
        o.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= SaveFormat.MaxCoordinate
            ? (float)d
            : null;
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace Timberhex.Platform.Saving;

/// <summary>
/// Floats as plain numbers, finite only. The default reader turns 1e400 into infinity; refusing it keeps
/// reading as strict as writing, which already rejects NaN and infinities.
/// </summary>
internal sealed class FiniteSingleJsonConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ReadFinite(ref reader);

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(value);

    internal static float ReadFinite(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"Expected a number, found {reader.TokenType}.");
        var f = reader.GetSingle();
        if (!float.IsFinite(f)) throw new JsonException("Number out of the float range.");
        return f;
    }
}

using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Timberhex.Platform.Saving;

/// <summary>
/// Writes a vector as {"x":..,"y":..,"z":..}. Reading accepts the members in any order, skips unknown ones,
/// leaves missing ones at 0 and refuses anything that is not a finite number.
/// </summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"A vector must be an object, not {reader.TokenType}.");
        var v = Vector3.Zero;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return v;
            // The reader only hands out property names here; anything else means a broken document.
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("Malformed vector.");
            if (reader.ValueTextEquals("x"u8)) { reader.Read(); v.X = FiniteSingleJsonConverter.ReadFinite(ref reader); }
            else if (reader.ValueTextEquals("y"u8)) { reader.Read(); v.Y = FiniteSingleJsonConverter.ReadFinite(ref reader); }
            else if (reader.ValueTextEquals("z"u8)) { reader.Read(); v.Z = FiniteSingleJsonConverter.ReadFinite(ref reader); }
            else { reader.Read(); reader.Skip(); }
        }
        throw new JsonException("Unterminated vector.");
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        // WriteNumberValue refuses NaN and infinities, so a broken vector never reaches the file.
        writer.WriteNumber("x"u8, value.X);
        writer.WriteNumber("y"u8, value.Y);
        writer.WriteNumber("z"u8, value.Z);
        writer.WriteEndObject();
    }
}

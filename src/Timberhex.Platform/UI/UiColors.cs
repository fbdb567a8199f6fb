/*
 * Converts colours between hex strings, bytes and vectors holding red, green, blue and alpha in X,
 * Y, Z and W. Parsing runs through TryParseHex, which reports bad input as false; FromHex turns
 * that into an exception. FromBytes scales the parsed bytes to 0..1 and ToHex reverses it.
 */
using System.Globalization;
using System.Numerics;

namespace Timberhex.Platform.UI;

/// <summary>Colours of the interface as RGBA vectors with components in 0..1.</summary>
public static class UiColors
{
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = Vector4.Zero;

    public static Vector4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses #RGB, #RRGGBB or #RRGGBBAA (the # is optional).</summary>
    public static Vector4 FromHex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");

    public static bool TryParseHex(ReadOnlySpan<char> hex, out Vector4 color)
    {
        color = default;
        if (hex.Length > 0 && hex[0] == '#') hex = hex[1..];
        if (hex.Length == 3)
        {
            if (!Nibble(hex[0], out var r) || !Nibble(hex[1], out var g) || !Nibble(hex[2], out var b)) return false;
            // Times 17 repeats the digit: A is 10, and 10 * 17 = 170 = 0xAA.
            color = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            return true;
        }
        if (hex.Length != 6 && hex.Length != 8) return false;
        // At most eight digits reach this, so the value fits 32 bits; signs, spaces and 0x are
        // refused.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Appends an opaque alpha so both lengths unpack alike: FF8000 becomes FF8000FF.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>#RRGGBBAA of a colour, components clamped to 0..1.</summary>
    public static string ToHex(Vector4 color)
    {
        // Rounding rather than truncating brings n / 255f back to n; 0.5 gives 127.5, then 128,
        // written 80.
        static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return $"#{B(color.X):X2}{B(color.Y):X2}{B(color.Z):X2}{B(color.W):X2}";
    }

    private static bool Nibble(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }
}

/*
 * Represents colours as four floats and converts them to and from text, bytes and vectors. Text
 * goes through TryParse, which looks up names in a table and sends hex digits to
 * TryParseHexDigits; Parse wraps it and throws instead of returning false. Arithmetic and vector
 * conversions keep values outside 0 .. 1 as they are, and clamping of components waits until
 * ToBytes or ToHex.
 */
using System.Globalization;
using System.Numerics;

namespace Exhibition.Engine.Rendering;

/// <summary>A linear RGBA colour with components in 0 .. 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// Keys ignore case. Names do not always match the properties: "green" is (0, 128, 0), while
    /// the Green property equals "lime".
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = FromBytes(0, 255, 255),
        ["black"] = FromBytes(0, 0, 0),
        ["blue"] = FromBytes(0, 0, 255),
        ["brown"] = FromBytes(165, 42, 42),
        ["cyan"] = FromBytes(0, 255, 255),
        ["darkblue"] = FromBytes(0, 0, 160),
        ["fuchsia"] = FromBytes(255, 0, 255),
        ["green"] = FromBytes(0, 128, 0),
        ["grey"] = FromBytes(128, 128, 128),
        ["gray"] = FromBytes(128, 128, 128),
        ["lightblue"] = FromBytes(173, 216, 230),
        ["lime"] = FromBytes(0, 255, 0),
        ["magenta"] = FromBytes(255, 0, 255),
        ["maroon"] = FromBytes(128, 0, 0),
        ["navy"] = FromBytes(0, 0, 128),
        ["olive"] = FromBytes(128, 128, 0),
        ["orange"] = FromBytes(255, 165, 0),
        ["purple"] = FromBytes(128, 0, 128),
        ["red"] = FromBytes(255, 0, 0),
        ["silver"] = FromBytes(192, 192, 192),
        ["teal"] = FromBytes(0, 128, 128),
        ["white"] = FromBytes(255, 255, 255),
        ["yellow"] = FromBytes(255, 255, 0),
    };

    public static Color White => new(1, 1, 1);

    public static Color Black => new(0, 0, 0);

    public static Color Clear => new(0, 0, 0, 0);

    public static Color Red => new(1, 0, 0);

    public static Color Green => new(0, 1, 0);

    public static Color Blue => new(0, 0, 1);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name such as "orange".</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();
        // Blank text has already been refused, so a first character exists even after trimming.
        if (text[0] != '#')
        {
            return Named.TryGetValue(text, out color);
        }

        var hex = text.AsSpan(1);
        // Short forms repeat each digit: "#F80" becomes FF8800, and a fourth digit is taken as
        // alpha, so "#F80C" becomes FF8800CC.
        if (hex.Length == 3 || hex.Length == 4)
        {
            Span<char> doubled = stackalloc char[hex.Length * 2];
            for (var i = 0; i < hex.Length; i++)
            {
                doubled[2 * i] = hex[i];
                doubled[(2 * i) + 1] = hex[i];
            }

            return TryParseHexDigits(doubled, out color);
        }

        return TryParseHexDigits(hex, out color);
    }

    /// <summary>
    /// Null, blank and unknown text all end in the same FormatException.
    /// </summary>
    public static Color Parse(string text) =>
        TryParse(text, out var color) ? color : throw new FormatException("\"" + text + "\" is not a colour.");

    public static Color Lerp(Color a, Color b, float t)
    {
        // Only t is limited, so 1.5 gives b and -1 gives a; the components themselves may lie
        // outside 0 .. 1.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled along with the colour; follow with WithAlpha to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float factor) => new(a.R * factor, a.G * factor, a.B * factor, a.A * factor);

    public static implicit operator Vector4(Color color) => color.ToVector4();

    public static implicit operator Color(Vector4 value) => FromVector4(value);

    public static Color FromVector4(Vector4 value) => new(value.X, value.Y, value.Z, value.W);

    public Vector4 ToVector4() => new(R, G, B, A);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>The colour as four bytes, each component clamped to 0 .. 1 first.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>"#RRGGBBAA".</summary>
    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        return "#" + r.ToString("X2", CultureInfo.InvariantCulture) + g.ToString("X2", CultureInfo.InvariantCulture)
            + b.ToString("X2", CultureInfo.InvariantCulture) + a.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Rounding instead of truncating lets each byte survive FromBytes and back; 0.5 becomes 127.5
    /// and then 128.
    /// </summary>
    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    private static bool TryParseHexDigits(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        // The length check keeps the value within 32 bits and refuses a lone "#";
        // AllowHexSpecifier permits no sign, spaces or "0x" prefix.
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            // Six digits carry no alpha, so an opaque one is appended: FF8800 becomes FF8800FF,
            // the same layout as eight digits.
            value = (value << 8) | 0xFF;
        }

        // Red sits in the highest byte and alpha in the lowest; each shift brings one component
        // into the eight bits the cast keeps.
        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }
}

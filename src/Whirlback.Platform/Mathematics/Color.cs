/*
 * Holds an immutable colour and builds it from floats, bytes or hex text. Hex text is checked and
 * decoded into bytes, which then take the same division by 255 as byte input. Blending and
 * arithmetic work on all four channels, alpha included, and return new values.
 */
using System.Globalization;

namespace Whirlback.Platform.Mathematics;

/// <summary>A colour as four floats in 0..1 (red, green, blue, alpha); arithmetic does not clamp.</summary>
public readonly record struct Color
{
    /// <summary>
    /// Opaque by default, unlike default(Color), whose channels are all 0 and which equals Clear.
    /// </summary>
    public Color(float r, float g, float b)
        : this(r, g, b, 1f)
    {
    }

    public Color(float r, float g, float b, float a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public float R { get; }

    public float G { get; }

    public float B { get; }

    public float A { get; }

    public static Color White => new(1f, 1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f, 1f);

    /// <summary>Fully transparent black.</summary>
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f, 1f);

    public static Color Green => new(0f, 1f, 0f, 1f);

    public static Color Blue => new(0f, 0f, 1f, 1f);

    public static Color Yellow => new(1f, 1f, 0f, 1f);

    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Blends each channel, t clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Scalar.Clamp01(t));

    /// <summary>
    /// A t outside 0 to 1 is passed on as it is, so results may leave the range of the two colours.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => new(
        Scalar.LerpUnclamped(a.R, b.R, t),
        Scalar.LerpUnclamped(a.G, b.G, t),
        Scalar.LerpUnclamped(a.B, b.B, t),
        Scalar.LerpUnclamped(a.A, b.A, t));

    /// <summary>Each channel as a byte over 255.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (hex digits in either case); throws ArgumentException naming bad text.</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        ReadOnlySpan<char> digits = hex.AsSpan();
        // The length includes the '#': 7 for six digits, 9 for eight. The length test comes first,
        // so empty text never reaches the index.
        if (digits.Length is not (7 or 9) || digits[0] != '#')
        {
            throw BadHex(hex);
        }

        digits = digits[1..];
        // Alpha starts at 255, so the six-digit form, which fills three channels only, comes out
        // opaque.
        Span<byte> channels = [0, 0, 0, 255];
        for (int i = 0; i < digits.Length / 2; i++)
        {
            int high = HexDigit(digits[2 * i]);
            int low = HexDigit(digits[(2 * i) + 1]);
            // This must precede the packing below, where a -1 would turn into a wrong byte instead
            // of an error.
            if (high < 0 || low < 0)
            {
                throw BadHex(hex);
            }

            // The first digit is the upper half of the byte: "80" gives 8 * 16 + 0 = 128, or about
            // 0.502 as a channel.
            channels[i] = (byte)((high << 4) | low);
        }

        return FromBytes(channels[0], channels[1], channels[2], channels[3]);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too; to dim a colour at the same opacity, restore it with WithAlpha.
    /// </summary>
    public static Color operator *(Color c, float s) => new(c.R * s, c.G * s, c.B * s, c.A * s);

    public static Color operator *(float s, Color c) => c * s;

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Reads like RGBA(1, 0.5, 0, 1): up to three decimals, invariant culture.</summary>
    public override string ToString() =>
        $"RGBA({Format(R)}, {Format(G)}, {Format(B)}, {Format(A)})";

    private static string Format(float channel)
    {
        string text = channel.ToString("0.###", CultureInfo.InvariantCulture);
        // A tiny negative channel such as -0.0001 rounds to "-0", which is shown as plain zero.
        return text == "-0" ? "0" : text;
    }

    /// <summary>
    /// Returns -1 for anything but an ASCII hex digit; 'f' and 'F' both give 5 + 10 = 15.
    /// </summary>
    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the branch ends
    /// there.
    /// </summary>
    private static ArgumentException BadHex(string hex) =>
        new($"Colour \"{hex}\" is not of the form #RRGGBB or #RRGGBBAA.", nameof(hex));
}

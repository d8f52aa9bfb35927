/*
 * Holds an immutable colour value with ready-made constants, parsing and arithmetic. Hex text goes
 * through FromHex, which reads digit pairs with HexByte and HexDigit and hands the bytes to
 * FromBytes for scaling to 0..1. Nothing here clamps channels, so arithmetic can leave that range.
 */
namespace FlyingCar.Engine;

/// <summary>A linear RGBA colour, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// From a hex text such as "#3a7bd5" or "3a7bd5cc", read in place without allocating (art drawn in code asks
    /// for colours inside its pixel loops).
    /// </summary>
    public static Color FromHex(string hex)
    {
        var h = hex.AsSpan().TrimStart('#');
        // Null text gives an empty span and so fails here too; seven digits pass as opaque with
        // the last ignored, as is anything past the eighth.
        if (h.Length < 6)
            throw new FormatException($"\"{hex}\" is not a colour: #rrggbb or #rrggbbaa");
        return FromBytes(HexByte(h, 0), HexByte(h, 2), HexByte(h, 4), h.Length >= 8 ? HexByte(h, 6) : (byte)255);
    }

    /// <summary>
    /// The first digit is the high half: "3a" gives 3 &lt;&lt; 4 | 10 = 58.
    /// </summary>
    private static byte HexByte(ReadOnlySpan<char> hex, int at) =>
        (byte)(HexDigit(hex[at]) << 4 | HexDigit(hex[at + 1]));

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => throw new FormatException($"'{c}' is not a hex digit of a colour"),
    };

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t keeps the result between a and b, with no extrapolation.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Scales brightness only: alpha is kept, and k above 1 can push channels past 1.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}

using System.Numerics;

namespace FlyingCar.Diagnostics;

/// <summary>The three common kinds of colour blindness, each the full loss of one kind of cone.</summary>
internal enum ColourBlindness
{
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// How a picture looks to someone with each kind of colour blindness: the simulation of Machado, Oliveira and
/// Fernandes (2009) at full severity, applied in linear RGB; and CIELAB's colour difference (1976), to tell
/// whether two colours still look apart.
/// </summary>
internal static class ColourVision
{
    public static readonly ColourBlindness[] Kinds = [ColourBlindness.Protanopia, ColourBlindness.Deuteranopia, ColourBlindness.Tritanopia];

    // Rows of the linear-RGB matrix for each kind, in the order of ColourBlindness.
    private static readonly Matrix4x4[] Matrices =
    [
        Rows(0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f),
        Rows(0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f),
        Rows(1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f),
    ];

    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        // System.Numerics multiplies row vectors, so the matrix goes in transposed.
        new(a, d, g, 0, b, e, h, 0, c, f, i, 0, 0, 0, 0, 1);

    /// <summary>An sRGB colour (each channel 0 to 1) as someone with <paramref name="kind"/> sees it.</summary>
    public static Vector3 Simulate(Vector3 srgb, ColourBlindness kind)
    {
        var linear = new Vector3(ToLinear(srgb.X), ToLinear(srgb.Y), ToLinear(srgb.Z));
        var seen = Vector3.Transform(linear, Matrices[(int)kind]);
        return new Vector3(ToSrgb(seen.X), ToSrgb(seen.Y), ToSrgb(seen.Z));
    }

    /// <summary>Turns an RGBA picture (8 bits a channel) into what someone with <paramref name="kind"/> sees, in place.</summary>
    public static void Simulate(Span<byte> rgba, ColourBlindness kind)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            var c = Simulate(new Vector3(rgba[i], rgba[i + 1], rgba[i + 2]) / 255f, kind);
            rgba[i] = Byte(c.X);
            rgba[i + 1] = Byte(c.Y);
            rgba[i + 2] = Byte(c.Z);
        }
    }

    /// <summary>How far apart two sRGB colours look: CIELAB's ΔE (1976). About 2 is just seen; past 20, plainly.</summary>
    public static float Difference(Vector3 a, Vector3 b) => Vector3.Distance(Lab(a), Lab(b)) is var d && float.IsFinite(d) ? d : 0f;

    /// <summary>CIELAB (D65 white) of an sRGB colour, as (L, a, b).</summary>
    public static Vector3 Lab(Vector3 srgb)
    {
        float r = ToLinear(srgb.X), g = ToLinear(srgb.Y), b = ToLinear(srgb.Z);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));

        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
    }

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float ToSrgb(float c)
    {
        c = Math.Clamp(c, 0f, 1f);
        return c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1f / 2.4f) - 0.055f;
    }

    private static byte Byte(float c) => (byte)Math.Clamp(MathF.Round(c * 255f), 0f, 255f);
}

/*
 * Converts engine colours to raylib's byte colours through one shared rounding step.
 */
using FlyingCar.Engine;
using RlColor = Raylib_cs.Color;

namespace FlyingCar.Desktop;

internal static class ColorConvert
{
    public static RlColor ToRaylib(this Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor ToRaylib(this Color c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    public static System.Numerics.Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Clamping first keeps overbright channels from wrapping; adding 0.5 makes the cast round, so
    /// 0.5 becomes 128.
    /// </summary>
    public static byte Byte(float channel) => (byte)(Math.Clamp(channel, 0f, 1f) * 255f + 0.5f);
}

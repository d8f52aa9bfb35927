using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The radar's pictures, drawn in code: a dark round screen with range rings, cross hairs and the player's
/// own arrow pointing up in the middle, and a red dot with a light rim for each enemy.
/// </summary>
public static class RadarArt
{
    private static readonly Lazy<Texture2D> LazyFace = new(() => Texture2D.Generate("radar face", 128, 128, static (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.5f)
            return Color.Clear;
        float edge = Math.Clamp((0.5f - r) * 128f, 0f, 1f); // soft outer edge, one pixel wide
        var screen = new Color(0.04f, 0.16f, 0.1f, 0.78f * edge);
        var line = new Color(0.35f, 0.95f, 0.55f, 0.85f * edge);
        if (r > 0.475f)
            return line; // the rim
        bool ring = MathF.Abs(r - 0.32f) < 0.008f || MathF.Abs(r - 0.16f) < 0.008f;
        bool cross = MathF.Abs(x) < 0.005f || MathF.Abs(y) < 0.005f;
        if (Arrow(x, y))
            return new Color(1f, 1f, 1f, 0.95f);
        if (ring || cross)
            return new Color(line.R, line.G, line.B, 0.4f * edge);
        // A faint glow towards the centre.
        float glow = 0.12f * (1f - r * 2f);
        return new Color(screen.R + glow * 0.3f, screen.G + glow, screen.B + glow * 0.5f, screen.A);
    }));

    private static readonly Lazy<Texture2D> Dot = new(() => Texture2D.Generate("radar blip", 16, 16, static (u, v) =>
    {
        float x = u - 0.5f, y = v - 0.5f;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.5f)
            return Color.Clear;
        if (r > 0.36f)
            return new Color(1f, 0.92f, 0.85f, 1f);
        return new Color(1f, 0.18f + 0.5f * (0.36f - r), 0.12f, 1f);
    }));

    /// <summary>The radar's face.</summary>
    public static Texture2D Face => LazyFace.Value;

    /// <summary>The dot drawn for each enemy.</summary>
    public static Texture2D Blip => Dot.Value;

    /// <summary>Gives a radar its two pictures.</summary>
    public static Radar Dress(Radar radar)
    {
        radar.radarBG = Face;
        radar.blip = Blip;
        radar.blipChasing = Blip;
        return radar;
    }

    // The player's own arrow, pointing up, in the middle of the face.
    private static bool Arrow(float x, float y)
    {
        const float tip = -0.07f, tail = 0.035f, halfWidth = 0.045f;
        if (y < tip || y > tail)
            return false;
        float t = (y - tip) / (tail - tip); // 0 at the tip, 1 at the tail
        return MathF.Abs(x) <= halfWidth * t;
    }
}

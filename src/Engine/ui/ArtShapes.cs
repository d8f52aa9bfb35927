using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// The shapes the game's pictures are drawn from in code: signed distances in pixels (negative inside), coverage
/// with a one-pixel soft edge, and laying one colour over another.
/// </summary>
public static class ArtShapes
{
    /// <summary>How much of a pixel a shape covers, from its signed distance there.</summary>
    public static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A box round <paramref name="c"/>, <paramref name="half"/> its size, with corners rounded by <paramref name="r"/>.</summary>
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary><paramref name="src"/> laid over <paramref name="dst"/> where it covers <paramref name="coverage"/> of the pixel.</summary>
    public static Color Over(Color dst, Color src, float coverage)
    {
        float a = src.A * coverage;
        float outA = a + dst.A * (1f - a);
        if (outA <= 1e-5f)
            return Color.Clear;
        return new Color(
            (src.R * a + dst.R * dst.A * (1f - a)) / outA,
            (src.G * a + dst.G * dst.A * (1f - a)) / outA,
            (src.B * a + dst.B * dst.A * (1f - a)) / outA,
            outA);
    }
}

using FlyingCar.Engine;

namespace FlyingCar.Desktop;

/// <summary>
/// What the less-flashing setting does to the picture: no point light (explosions' glare, the building tops'
/// beacons, the lamps) shines brighter than <see cref="LightCap"/>, and explosions and sparks skip their white-hot
/// start and burn at a little over half their strength. Smoke and trails, which never flash, stay as they are.
/// </summary>
internal static class LessFlashing
{
    /// <summary>The brightest a point light gets with less flashing: an explosion's 3 or 4 comes down to this.</summary>
    public const float LightCap = 1f;

    /// <summary>How much of their strength explosions and sparks keep.</summary>
    public const float ParticleStrength = 0.55f;

    public static float Light(float intensity, bool on) => on ? MathF.Min(intensity, LightCap) : intensity;

    /// <summary>The colour of a fireball's particle at <paramref name="t"/> of its life (0 to 1).</summary>
    public static Color Fireball(Color flame, float t, bool on)
    {
        var smoke = new Color(0.2f, 0.2f, 0.2f);
        if (on)
            return Color.Lerp(flame, smoke, t) * ParticleStrength;
        return t < 0.35f
            ? Color.Lerp(new Color(1f, 0.95f, 0.7f), flame, t / 0.35f)
            : Color.Lerp(flame, smoke, (t - 0.35f) / 0.65f);
    }

    /// <summary>The colour of a spark at <paramref name="t"/> of its life.</summary>
    public static Color Spark(Color tint, float t, bool on) =>
        on ? tint * ParticleStrength : Color.Lerp(new Color(1f, 0.95f, 0.6f), tint, t);

    /// <summary>The opacity an explosion's or a spark's particle keeps.</summary>
    public static float Alpha(float alpha, bool on) => on ? alpha * ParticleStrength : alpha;
}

/*
 * Checks how LessFlashing dims lights and particles when its switch is on and leaves them at full
 * strength when off. Point lights are compared with fixed values, while fireballs, sparks and
 * alpha are sampled over t from 0 to 1 and compared with ParticleStrength and with their own
 * undimmed results.
 */
using FlyingCar.Desktop;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class LessFlashingTests
{
    [Theory]
    [InlineData(4f, false, 4f)]    // an enemy's explosion, as it always was
    [InlineData(4f, true, 1f)]     // held down
    [InlineData(3f, true, 1f)]     // the player's car's explosion
    [InlineData(1.6f, true, 1f)]   // a street lamp
    [InlineData(0.4f, true, 0.4f)] // a beacon fading up: dim already
    [InlineData(0f, true, 0f)]
    public void Point_lights_are_held_to_the_cap(float intensity, bool on, float drawn) =>
        Assert.Equal(drawn, LessFlashing.Light(intensity, on));

    /// <summary>
    /// Holding the largest channel under a limit holds all three, whatever the hue.
    /// </summary>
    private static float Brightest(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B));

    [Fact]
    public void Explosions_and_sparks_never_flash_white_and_burn_at_little_over_half_strength()
    {
        var flame = new Color(1f, 0.55f, 0.15f);
        // Off: the white-hot start the game always had.
        Assert.Equal(new Color(1f, 0.95f, 0.7f), LessFlashing.Fireball(flame, 0f, on: false));
        Assert.Equal(new Color(1f, 0.95f, 0.6f), LessFlashing.Spark(flame, 0f, on: false));
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            Assert.InRange(Brightest(LessFlashing.Fireball(flame, t, on: true)), 0f, LessFlashing.ParticleStrength + 1e-4f);
            Assert.InRange(Brightest(LessFlashing.Spark(flame, t, on: true)), 0f, LessFlashing.ParticleStrength + 1e-4f);
            // Staying under the cap is not enough: the dimmed fireball must be strictly darker
            // than the normal one at each sampled t.
            Assert.True(Brightest(LessFlashing.Fireball(flame, t, on: true)) < Brightest(LessFlashing.Fireball(flame, t, on: false)));
            // Alpha is scaled by ParticleStrength, not clipped to it, so the fade keeps its shape.
            Assert.Equal(LessFlashing.Alpha(1f - t, on: false) * LessFlashing.ParticleStrength, LessFlashing.Alpha(1f - t, on: true), 5);
        }
    }
}

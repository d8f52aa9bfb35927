/*
 * Draws each playing effect as a cloud of cubes worked out afresh every frame, with no particle
 * stored between frames. Draw sets up the shader and depth state once, at the first effect worth
 * drawing, and hands each such effect to DrawEffect. That turns age over duration into a progress
 * t from 0 to 1, from which place, size, colour and opacity follow. Except for trails, Direction
 * hashes seed and index, so a particle keeps its path from frame to frame.
 */
using System.Numerics;
using FlyingCar.Engine;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>Paints the playing particle effects (explosions, smoke, sparks, trails) as small unlit cubes.</summary>
internal sealed class EffectsPainter(LitShader shader)
{
    private readonly LitShader shader = shader;

    /// <param name="lessFlashing">The player's less-flashing setting (see <see cref="LessFlashing"/>).</param>
    public void Draw(IReadOnlyList<ParticleEffect> effects, bool lessFlashing = false)
    {
        bool begun = false;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            // Skipping a duration of zero or less also protects the division by Duration in
            // DrawEffect.
            if (!fx.IsPlaying || !fx.IsActiveAndEnabled || fx.Duration <= 0f)
                continue;
            if (!begun)
            {
                begun = true;
                // Shapes already batched must go out under the old state, before the uniforms and
                // depth mask change.
                Rlgl.DrawRenderBatchActive();
                shader.PrepareForBatchShapes();
                shader.SetUnlit(1f);
                shader.SetTiling(Vector2.One);
                Raylib.BeginShaderMode(shader.Shader);
                // The cubes are see-through: without depth writes, a near one cannot blot out
                // another drawn after it.
                Rlgl.DisableDepthMask();
            }
            DrawEffect(fx, lessFlashing);
        }
        if (begun)
        {
            // Ending shader mode flushes the batched cubes, so it must come before depth writes
            // return.
            Raylib.EndShaderMode();
            Rlgl.EnableDepthMask();
        }
    }

    private static void DrawEffect(ParticleEffect fx, bool less)
    {
        float t = Math.Clamp(fx.Age / fx.Duration, 0f, 1f);
        var origin = fx.Origin;
        // A count of zero or less still draws one cube.
        int count = Math.Clamp(fx.Count, 1, 512);
        var baseColor = fx.Color;
        switch (fx.Kind)
        {
            case EffectKind.Trail:
                {
                    var back = -fx.Transform.Forward;
                    for (int i = 0; i < count; i++)
                    {
                        // k runs from 0 at the origin towards the tail; with 4 cubes it ends at
                        // 0.75, where the side is 0.0675.
                        float k = i / (float)count;
                        var p = origin + back * (k * fx.Size);
                        float s = 0.15f * (1f - k) + 0.03f;
                        Raylib.DrawCubeV(p, new Vector3(s), baseColor.ToRaylib((1f - k) * (1f - t * 0.5f)));
                    }
                    break;
                }
            default:
                {
                    for (int i = 0; i < count; i++)
                    {
                        var dir = Direction(fx.Seed, i, out float speed);
                        Vector3 p;
                        float s;
                        Engine.Color c;
                        float alpha;
                        switch (fx.Kind)
                        {
                            case EffectKind.Smoke:
                                p = origin + new Vector3(dir.X * 0.4f, MathF.Abs(dir.Y) * 0.3f + t * speed, dir.Z * 0.4f) * fx.Size;
                                s = fx.Size * (0.15f + 0.35f * t);
                                c = Engine.Color.Lerp(baseColor, Engine.Color.Gray, 0.6f);
                                alpha = 0.6f * (1f - t);
                                break;
                            case EffectKind.Sparks:
                                // t * Duration is the age in the effect's own time, so the fall
                                // grows with its square, whatever the Size.
                                p = origin + dir * (fx.Size * speed * 1.5f * t) - new Vector3(0, 4.9f * t * t * fx.Duration * fx.Duration, 0);
                                s = 0.06f + 0.04f * (1f - t);
                                c = LessFlashing.Spark(baseColor, t, less);
                                alpha = LessFlashing.Alpha(1f - t, less);
                                break;
                            default: // explosion: a fireball that flies apart and darkens into smoke
                                // Fast at first, then slowing: halfway through (t = 0.5) the cubes
                                // are already at 0.75 of their reach.
                                float r = 1f - (1f - t) * (1f - t);
                                p = origin + dir * (fx.Size * speed * r);
                                s = fx.Size * (0.3f * (1f - t) + 0.08f);
                                c = LessFlashing.Fireball(baseColor, t, less);
                                alpha = LessFlashing.Alpha(1f - t * t, less);
                                break;
                        }
                        Raylib.DrawCubeV(p, new Vector3(s), c.ToRaylib(alpha));
                    }
                    break;
                }
        }
    }

    /// <summary>A repeatable direction on the unit sphere for particle <paramref name="i"/>, and a speed in 0.5..1.</summary>
    private static Vector3 Direction(int seed, int i, out float speed)
    {
        uint h = Hash((uint)seed * 0x9E3779B9u ^ (uint)i);
        float u = (h & 0xFFFF) / 65535f;
        float v = (h >> 16) / 65535f;
        speed = 0.5f + 0.5f * ((Hash(h) & 0xFFFF) / 65535f);
        // Even steps in height and angle spread points evenly over a sphere; u = 0.75 gives z =
        // 0.5 and a ring radius of about 0.866.
        float z = 2f * u - 1f;
        float a = v * MathF.Tau;
        float rr = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(rr * MathF.Cos(a), z, rr * MathF.Sin(a));
    }

    /// <summary>
    /// Mixes the bits by wrapping multiplication; zero stays zero, so seed 0, particle 0 points
    /// straight down at speed 0.5.
    /// </summary>
    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}

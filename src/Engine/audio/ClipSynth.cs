/*
 * Computes sound effects sample by sample. Each builder turns seconds into a sample count, fills
 * an array and wraps it in an AudioClip at the shared rate; no state is kept between calls.
 */
namespace FlyingCar.Engine;

/// <summary>Simple sounds made in code.</summary>
public static class ClipSynth
{
    public const int Rate = 22050;

    /// <summary>A tone with a rising or falling pitch and an exponential fade.</summary>
    public static AudioClip Tone(string name, float seconds, float startHz, float endHz, float decay = 4f, float gain = 0.5f)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double hz = startHz + (endHz - startHz) * t;
            // Summing the phase step by step keeps the wave continuous while the pitch slides.
            phase += 2 * Math.PI * hz / Rate;
            // The second factor fades in over 5 ms, about 110 samples, so the tone starts from
            // silence without a click.
            float env = MathF.Exp(-decay * t) * MathF.Min(1f, i / (Rate * 0.005f));
            s[i] = (float)Math.Sin(phase) * env * gain;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>Filtered noise with a fade: explosions, crashes.</summary>
    public static AudioClip Noise(string name, float seconds, float smoothing = 0.2f, float decay = 3f, float gain = 0.8f, int seed = 1)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        // A fixed seed makes the same arguments give the same samples.
        var rng = new Random(seed);
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float x = (float)(rng.NextDouble() * 2 - 1);
            // Moves only part of the way to each random value, which dulls high frequencies: 1
            // leaves the noise raw, smaller values sound deeper.
            y += (x - y) * smoothing;
            s[i] = y * MathF.Exp(-decay * t) * gain;
        }
        return new AudioClip(name, s, Rate);
    }

    /// <summary>A seamless loop: a low buzz with harmonics (engines, rotors).</summary>
    public static AudioClip Hum(string name, float baseHz, float seconds = 1f, float gain = 0.35f, float flutterHz = 0f)
    {
        // Whole cycles only, so the loop has no click.
        int n = (int)(seconds * Rate);
        // At 55.3 Hz over one second this rounds to 55 cycles.
        float cycles = MathF.Max(1f, MathF.Round(baseHz * n / Rate));
        float hz = cycles * Rate / n;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double ph = 2 * Math.PI * hz * i / Rate;
            // The weights add up to 1, so the sum stays within -1..1 before gain.
            double v = Math.Sin(ph) * 0.6 + Math.Sin(2 * ph) * 0.25 + Math.Sin(3 * ph) * 0.15;
            if (flutterHz > 0f)
            {
                // The flutter is rounded to whole cycles too, or its volume would jump at the
                // seam.
                float fc = MathF.Max(1f, MathF.Round(flutterHz * n / Rate));
                v *= 0.7 + 0.3 * Math.Sin(2 * Math.PI * fc * i / n);
            }
            s[i] = (float)v * gain;
        }
        return new AudioClip(name, s, Rate);
    }
}

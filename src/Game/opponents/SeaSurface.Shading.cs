using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

// The water's look: its colours by Fresnel, sky and sun glint, and the ripple texture laid over it.
public sealed partial class SeaSurface
{
    private static readonly Vector3 Deep = new(0.03f, 0.16f, 0.25f);
    private static readonly Vector3 SkyHorizon = new(0.62f, 0.7f, 0.76f);
    private static readonly Vector3 SkyHigh = new(0.2f, 0.36f, 0.62f);

    private static readonly Lazy<Texture2D> Ripples = new(BuildRipples);

    /// <summary>
    /// Light and shade of small ripples, repeating seamlessly: crossing wave trains of whole numbers of waves
    /// per tile, kept between 0.8 and 1 so they only shade the water's own colour.
    /// </summary>
    private static Texture2D BuildRipples() => Texture2D.Generate("sea ripples", 128, 128, (u, v) =>
    {
        float a = MathF.Tau;
        float r = MathF.Sin(a * (3 * u + 1 * v)) * 0.35f + MathF.Sin(a * (-2 * u + 5 * v) + 1.3f) * 0.3f
            + MathF.Sin(a * (7 * u - 4 * v) + 2.1f) * 0.2f + MathF.Sin(a * (-9 * u - 13 * v) + 0.4f) * 0.12f;
        // Crests bright and narrow, troughs broad: a ripple catches the light on its front.
        float k = Math.Clamp(0.5f + 0.5f * r, 0f, 1f);
        k *= k;
        float g = 0.8f + 0.2f * k;
        return new Color(g, g, MathF.Min(1f, g + 0.02f));
    });

    /// <summary>
    /// Water's colour at a few vertices of a row: deep blue, mixed by Schlick's Fresnel with the sky it
    /// mirrors (pale near the horizon, blue higher up, picked by the reflected ray), and the sun's glint.
    /// </summary>
    private void ShadeLanes(int x, Vector<float> h, Vector<float> dx, Vector<float> dz, float ex, float ey, float ez, Vector3 toSun)
    {
        var one = Vector<float>.One;
        var zero = Vector<float>.Zero;
        var inv = one / Vector.SquareRoot(dx * dx + dz * dz + one);
        var nx = -dx * inv;
        var ny = inv;
        var nz = -dz * inv;
        var vx = new Vector<float>(ex) - new Vector<float>(columnX, x);
        var vy = new Vector<float>(ey) - h;
        var vz = new Vector<float>(ez);
        var vinv = one / Vector.SquareRoot(vx * vx + vy * vy + vz * vz);
        vx *= vinv;
        vy *= vinv;
        vz *= vinv;
        var cos = Vector.Max(zero, nx * vx + ny * vy + nz * vz);
        var m = one - cos;
        var m2 = m * m;
        var fresnel = new Vector<float>(0.04f) + new Vector<float>(0.96f) * m2 * m2;
        var up = Vector.SquareRoot(Vector.Min(one, Vector.Max(zero, new Vector<float>(2f) * cos * ny - vy)));
        var hx = vx + new Vector<float>(toSun.X);
        var hy = vy + new Vector<float>(toSun.Y);
        var hz = vz + new Vector<float>(toSun.Z);
        var g = Vector.Max(zero, (nx * hx + ny * hy + nz * hz) / Vector.SquareRoot(hx * hx + hy * hy + hz * hz));
        // g^64 by squaring.
        g *= g; g *= g; g *= g; g *= g; g *= g; g *= g;
        var glint = g * new Vector<float>(0.8f);
        Channel(Deep.X, SkyHorizon.X, SkyHigh.X, up, fresnel, glint).CopyTo(rowR, x);
        Channel(Deep.Y, SkyHorizon.Y, SkyHigh.Y, up, fresnel, glint).CopyTo(rowG, x);
        Channel(Deep.Z, SkyHorizon.Z, SkyHigh.Z, up, fresnel, glint * new Vector<float>(0.9f)).CopyTo(rowB, x);
    }

    private static Vector<float> Channel(float deep, float horizon, float high, Vector<float> up, Vector<float> fresnel, Vector<float> glint)
    {
        var sky = new Vector<float>(horizon) + (new Vector<float>(high - horizon)) * up;
        var c = new Vector<float>(deep) + (sky - new Vector<float>(deep)) * fresnel;
        return Vector.Min(Vector<float>.One, c + glint);
    }

    private Vector3 SunDirection()
    {
        if (sun is null || sun.IsDestroyed)
        {
            sun = null;
            var lights = GameEngine.Current.Rendering.Lights;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional)
                    sun = lights[i];
        }
        return sun is null ? Vector3.UnitY : -sun.Transform.Forward;
    }
}

/*
 * Holds plain values whose setters notify nothing; each RenderingState creates one instance and
 * keeps it for life.
 */
namespace FlyingCar.Engine;

/// <summary>Sky, ambient light and fog of the scene.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = new(0.33f, 0.58f, 0.92f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.88f, 0.97f);
    public Color AmbientSky { get; set; } = new(0.55f, 0.62f, 0.72f);
    public Color AmbientGround { get; set; } = new(0.32f, 0.30f, 0.28f);
    public Color FogColor { get; set; } = new(0.75f, 0.84f, 0.93f);
    public float FogDensity { get; set; } = 0.0012f;
    /// <summary>
    /// Separate from FogDensity, so turning fog off keeps the density.
    /// </summary>
    public bool Fog { get; set; } = true;
}

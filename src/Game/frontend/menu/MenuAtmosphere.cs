/*
 * Swaps seven shared render settings for the menu's own values on wake and writes the saved ones
 * back on destruction. A setting added here needs a field, a copy and a write in OnWake, and a
 * write in OnDestroyed.
 */
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The menu's evening sky and light. The render settings belong to the engine, not the scene, so the
/// earlier ones are put back when the menu goes away.
/// </summary>
public class MenuAtmosphere : Component
{
    /// <summary>
    /// OnWake reads these values once, so a later change to them does not reach the renderer.
    /// </summary>
    public Color skyTop = Color.FromHex("#27407a");
    public Color skyHorizon = Color.FromHex("#f4b27a");
    public Color ambientSky = Color.FromHex("#8a93b8");
    public Color ambientGround = Color.FromHex("#4a3f3a");
    public Color fogColor = Color.FromHex("#e9b48c");
    public float fogDensity = 0.004f;

    private Color oldTop, oldHorizon, oldAmbientSky, oldAmbientGround, oldFog;
    private float oldDensity;
    private bool oldFogOn;
    /// <summary>
    /// Stays false until OnWake has run to its end, so OnDestroyed never writes back fields that
    /// were not filled.
    /// </summary>
    private bool applied;

    protected override void OnWake()
    {
        var s = SceneObject.Engine.Rendering.Settings;
        // All copies come before the first write; otherwise the menu's own values would be saved
        // as the earlier ones.
        oldTop = s.SkyTop;
        oldHorizon = s.SkyHorizon;
        oldAmbientSky = s.AmbientSky;
        oldAmbientGround = s.AmbientGround;
        oldFog = s.FogColor;
        oldDensity = s.FogDensity;
        oldFogOn = s.Fog;
        s.SkyTop = skyTop;
        s.SkyHorizon = skyHorizon;
        s.AmbientSky = ambientSky;
        s.AmbientGround = ambientGround;
        s.FogColor = fogColor;
        s.FogDensity = fogDensity;
        s.Fog = true;
        applied = true;
    }

    protected override void OnDestroyed()
    {
        if (!applied)
            return;
        var s = SceneObject.Engine.Rendering.Settings;
        s.SkyTop = oldTop;
        s.SkyHorizon = oldHorizon;
        s.AmbientSky = oldAmbientSky;
        s.AmbientGround = oldAmbientGround;
        s.FogColor = oldFog;
        s.FogDensity = oldDensity;
        s.Fog = oldFogOn;
    }
}

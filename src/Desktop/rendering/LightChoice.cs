using System.Numerics;
using FlyingCar.Engine;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>
/// Sets the shader's sun, ambient light and fog for a frame, chooses the point lights nearest the eye, and tells
/// which shader a thing needs: the one with point lights only where one of them reaches it.
/// </summary>
internal sealed class LightChoice(LitShader shader)
{
    private readonly LitShader shader = shader;
    private readonly NearestLights points = new(LitShader.MaxPointLights);

    /// <param name="lessFlashing">The player's less-flashing setting: point lights held to <see cref="LessFlashing.LightCap"/>.</param>
    public void Set(RenderingState rendering, RenderSettings settings, Vector3 eye, float fadeEnd, bool lessFlashing = false)
    {
        shader.SetViewPosition(eye);
        shader.SetAmbient(settings.AmbientSky.Rgb(), settings.AmbientGround.Rgb());
        if (settings.Fog)
            shader.SetFog(FogKind.ExponentialSquared, settings.FogColor.Rgb(), settings.FogDensity, fadeEnd * 0.6f, fadeEnd);
        else
            shader.SetFog(FogKind.Off, settings.FogColor.Rgb(), 0, 0, 0);

        bool sun = false;
        points.Clear();
        var lights = rendering.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled || l.Intensity <= 0f)
                continue;
            if (l.Type == LightType.Directional)
            {
                if (!sun)
                {
                    shader.SetSun(l.Transform.Forward, l.Color.Rgb() * l.Intensity);
                    sun = true;
                }
                continue;
            }
            points.Offer(l.Transform.Position, l.Color.Rgb() * LessFlashing.Light(l.Intensity, lessFlashing), l.Range, eye);
        }
        if (!sun)
            shader.SetSun(-Vector3.UnitY, Vector3.Zero);
        shader.SetPointLights(points.Count, points.Positions, points.Colors, points.Ranges);
    }

    /// <summary>The shader with the point lights where one of them reaches the sphere, else the one without.</summary>
    public Shader ShaderFor(Vector3 center, float radius) => points.Reach(center, radius) ? shader.Shader : shader.PlainShader;
}

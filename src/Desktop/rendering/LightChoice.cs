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
    private readonly LitShader _shader = shader;
    private readonly NearestLights _points = new(LitShader.MaxPointLights);

    public void Set(RenderingState rendering, RenderSettings settings, Vector3 eye, float fadeEnd)
    {
        _shader.SetViewPosition(eye);
        _shader.SetAmbient(settings.AmbientSky.Rgb(), settings.AmbientGround.Rgb());
        if (settings.Fog)
            _shader.SetFog(FogKind.ExponentialSquared, settings.FogColor.Rgb(), settings.FogDensity, fadeEnd * 0.6f, fadeEnd);
        else
            _shader.SetFog(FogKind.Off, settings.FogColor.Rgb(), 0, 0, 0);

        bool sun = false;
        _points.Clear();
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
                    _shader.SetSun(l.Transform.Forward, l.Color.Rgb() * l.Intensity);
                    sun = true;
                }
                continue;
            }
            _points.Offer(l.Transform.Position, l.Color.Rgb() * l.Intensity, l.Range, eye);
        }
        if (!sun)
            _shader.SetSun(-Vector3.UnitY, Vector3.Zero);
        _shader.SetPointLights(_points.Count, _points.Positions, _points.Colors, _points.Ranges);
    }

    /// <summary>The shader with the point lights where one of them reaches the sphere, else the one without.</summary>
    public Shader ShaderFor(Vector3 center, float radius) => _points.Reach(center, radius) ? _shader.Shader : _shader.PlainShader;
}

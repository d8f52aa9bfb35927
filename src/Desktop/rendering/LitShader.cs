using System.Numerics;
using Raylib_cs;

namespace FlyingCar.Desktop;

/// <summary>How distance fog thickens; matches the usual linear / exponential / exponential-squared choices.</summary>
internal enum FogKind
{
    Off = 0,
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>
/// The one lighting shader of the world: sky/ground ambient chosen by the normal's y, a sun,
/// up to <see cref="MaxPointLights"/> point lights falling off as (1 - d/r)^2, distance fog,
/// vertex colours and one texture. raylib binds mvp, matModel, matNormal and colDiffuse itself.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 sunDirection;   // the way the sunlight travels
        uniform vec3 sunColor;       // colour * intensity, black when there is no sun
        uniform int pointCount;
        uniform vec3 pointPosition[4];
        uniform vec3 pointColor[4];  // colour * intensity
        uniform float pointRange[4];
        uniform vec3 viewPosition;
        uniform int fogMode;         // 0 off, 1 linear, 2 exp, 3 exp2
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float unlit;         // 1 draws the base colour as it is (glowing surfaces, effects)
        uniform vec2 uvTiling;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvTiling) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = mix(groundAmbient, skyAmbient, clamp(n.y * 0.5 + 0.5, 0.0, 1.0));
            light += sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 toLight = pointPosition[i] - fragPosition;
                float d = length(toLight);
                float k = clamp(1.0 - d / max(pointRange[i], 0.0001), 0.0, 1.0);
                light += pointColor[i] * k * k * max(dot(n, toLight / max(d, 0.0001)), 0.0);
            }
            vec3 color = mix(base.rgb * light, base.rgb, unlit);

            float dist = length(viewPosition - fragPosition);
            float f = 1.0;
            if (fogMode == 1) f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) f = exp(-fogDensity * dist);
            else if (fogMode == 3) f = exp(-(fogDensity * dist) * (fogDensity * dist));
            // A draw distance short of where the fog hides everything: fade into the fog before the far clip.
            if (fogMode >= 2 && fogEnd > 0.0) f = min(f, clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0));
            finalColor = vec4(mix(fogColor, color, f), base.a);
        }
        """;

    private readonly int _skyAmbient, _groundAmbient, _sunDirection, _sunColor, _pointCount,
        _pointPosition, _pointColor, _pointRange, _viewPosition, _fogMode, _fogColor,
        _fogDensity, _fogStart, _fogEnd, _unlit, _uvTiling;
    private float _lastUnlit = float.NaN;
    private Vector2 _lastTiling = new(float.NaN);

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException("the lighting shader did not compile");
        _skyAmbient = Location("skyAmbient");
        _groundAmbient = Location("groundAmbient");
        _sunDirection = Location("sunDirection");
        _sunColor = Location("sunColor");
        _pointCount = Location("pointCount");
        _pointPosition = Location("pointPosition");
        _pointColor = Location("pointColor");
        _pointRange = Location("pointRange");
        _viewPosition = Location("viewPosition");
        _fogMode = Location("fogMode");
        _fogColor = Location("fogColor");
        _fogDensity = Location("fogDensity");
        _fogStart = Location("fogStart");
        _fogEnd = Location("fogEnd");
        _unlit = Location("unlit");
        _uvTiling = Location("uvTiling");

        SetAmbient(new Vector3(0.45f), new Vector3(0.25f));
        SetSun(Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)), new Vector3(0.8f));
        SetPointLights(0, default, default, default);
        SetFog(FogKind.Off, Vector3.One, 0, 0, 1);
        SetUnlit(0);
        SetTiling(Vector2.One);
    }

    public Shader Shader { get; }

    private int Location(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetAmbient(Vector3 sky, Vector3 ground)
    {
        SetVec3(_skyAmbient, sky);
        SetVec3(_groundAmbient, ground);
    }

    /// <summary>The direction the sunlight travels (from the sun towards the ground); colour already times intensity.</summary>
    public void SetSun(Vector3 direction, Vector3 color)
    {
        float len = direction.Length();
        SetVec3(_sunDirection, len > 1e-6f ? direction / len : -Vector3.UnitY);
        SetVec3(_sunColor, color);
    }

    /// <summary>Up to four point lights; colours already times intensity.</summary>
    public void SetPointLights(int count, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        count = Math.Clamp(count, 0, MaxPointLights);
        Raylib.SetShaderValue(Shader, _pointCount, &count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        fixed (Vector3* p = positions)
            Raylib.SetShaderValueV(Shader, _pointPosition, p, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = colors)
            Raylib.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec3, count);
        fixed (float* r = ranges)
            Raylib.SetShaderValueV(Shader, _pointRange, r, ShaderUniformDataType.Float, count);
    }

    public void SetFog(FogKind kind, Vector3 color, float density, float start, float end)
    {
        int mode = (int)kind;
        Raylib.SetShaderValue(Shader, _fogMode, &mode, ShaderUniformDataType.Int);
        SetVec3(_fogColor, color);
        SetFloat(_fogDensity, density);
        SetFloat(_fogStart, start);
        SetFloat(_fogEnd, end);
    }

    public void SetViewPosition(Vector3 position) => SetVec3(_viewPosition, position);

    /// <summary>0 is lit; 1 shows the base colour as it is (glowing surfaces, effects), still fogged.</summary>
    public void SetUnlit(float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount == _lastUnlit)
            return;
        _lastUnlit = amount;
        SetFloat(_unlit, amount);
    }

    /// <summary>How often the texture repeats across the mesh's texture coordinates.</summary>
    public void SetTiling(Vector2 tiling)
    {
        if (tiling == _lastTiling)
            return;
        _lastTiling = tiling;
        var t = tiling;
        Raylib.SetShaderValue(Shader, _uvTiling, &t, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The batch behind DrawCube and friends does not set the model matrices or the diffuse colour:
    /// call this before immediate-mode shapes inside the shader.
    /// </summary>
    public void PrepareForBatchShapes()
    {
        Matrix4x4 identity = Matrix4x4.Identity;
        Raylib.SetShaderValueMatrix(Shader, Shader.Locs[(int)ShaderLocationIndex.MatrixModel], identity);
        Raylib.SetShaderValueMatrix(Shader, Shader.Locs[(int)ShaderLocationIndex.MatrixNormal], identity);
        Vector4 white = Vector4.One;
        Raylib.SetShaderValue(Shader, Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, ShaderUniformDataType.Vec4);
    }

    private void SetVec3(int location, Vector3 value) =>
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);

    private void SetFloat(int location, float value) =>
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);

    public void Dispose() => Raylib.UnloadShader(Shader);
}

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
/// <para>
/// It is compiled as a few programs: the fog's kind is built into each (software GL runs every branch of a
/// fragment shader for every pixel, whatever the uniforms say), and one of each kind leaves the point lights out,
/// for whatever no point light reaches (<see cref="PlainShader"/>): a light adds nothing past its range, so both
/// draw the same there. Every setting goes to every program in use.
/// </para>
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

    // FOG_MODE (0 off, 1 linear, 2 exp, 3 exp2) and POINT_LIGHTS (0 or 1) are defined ahead of this per program.
    private const string FragmentBody = """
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
        #if POINT_LIGHTS
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 toLight = pointPosition[i] - fragPosition;
                float d = length(toLight);
                float k = clamp(1.0 - d / max(pointRange[i], 0.0001), 0.0, 1.0);
                light += pointColor[i] * k * k * max(dot(n, toLight / max(d, 0.0001)), 0.0);
            }
        #endif
            vec3 color = mix(base.rgb * light, base.rgb, unlit);

            float dist = length(viewPosition - fragPosition);
            float f = 1.0;
        #if FOG_MODE == 1
            f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
        #elif FOG_MODE == 2
            f = exp(-fogDensity * dist);
        #elif FOG_MODE == 3
            f = exp(-(fogDensity * dist) * (fogDensity * dist));
        #endif
        #if FOG_MODE >= 2
            // A draw distance short of where the fog hides everything: fade into the fog before the far clip.
            if (fogEnd > 0.0) f = min(f, clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0));
        #endif
            finalColor = vec4(mix(fogColor, color, f), base.a);
        }
        """;

    /// <summary>One compiled program: its uniform locations and the last per-draw values it was given.</summary>
    private sealed class Program
    {
        public Program(FogKind fog, bool points)
        {
            string fragment = $"#version 330\n#define FOG_MODE {(int)fog}\n#define POINT_LIGHTS {(points ? 1 : 0)}\n{FragmentBody}";
            Shader = Raylib.LoadShaderFromMemory(VertexSource, fragment);
            if (!Raylib.IsShaderValid(Shader))
                throw new InvalidOperationException("the lighting shader did not compile");
            Points = points;
            SkyAmbient = Location("skyAmbient");
            GroundAmbient = Location("groundAmbient");
            SunDirection = Location("sunDirection");
            SunColor = Location("sunColor");
            PointCount = Location("pointCount");
            PointPosition = Location("pointPosition");
            PointColor = Location("pointColor");
            PointRange = Location("pointRange");
            ViewPosition = Location("viewPosition");
            FogColor = Location("fogColor");
            FogDensity = Location("fogDensity");
            FogStart = Location("fogStart");
            FogEnd = Location("fogEnd");
            Unlit = Location("unlit");
            UvTiling = Location("uvTiling");
        }

        public Shader Shader { get; }
        public bool Points { get; }
        public readonly int SkyAmbient, GroundAmbient, SunDirection, SunColor, PointCount, PointPosition, PointColor,
            PointRange, ViewPosition, FogColor, FogDensity, FogStart, FogEnd, Unlit, UvTiling;
        public float LastUnlit = float.NaN;
        public Vector2 LastTiling = new(float.NaN);

        private int Location(string name) => Raylib.GetShaderLocation(Shader, name);
    }

    private readonly Dictionary<(FogKind, bool), Program> programs = [];
    private Program lit = null!, plain = null!;
    private FogKind fogKind = (FogKind)(-1);

    // Every setting as last given, for programs that come into use later.
    private Vector3 skyAmbient, groundAmbient, sunDirection, sunColor, viewPosition, fogColor;
    private float fogDensity, fogStart, fogEnd, unlit;
    private Vector2 tiling;
    private int pointCount;
    private readonly Vector3[] pointPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[MaxPointLights];
    private readonly float[] pointRanges = new float[MaxPointLights];

    public LitShader()
    {
        // The fog every scene of the game draws with: the programs made first are the ones the first frame uses
        // (and the ones the start's warm-up gets compiled).
        SetFog(FogKind.ExponentialSquared, Vector3.One, 0, 0, 0);
        SetAmbient(new Vector3(0.45f), new Vector3(0.25f));
        SetSun(Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)), new Vector3(0.8f));
        SetPointLights(0, default, default, default);
        SetUnlit(0);
        SetTiling(Vector2.One);
    }

    /// <summary>The program with the point lights, for the current fog.</summary>
    public Shader Shader => lit.Shader;

    /// <summary>The program without point lights, for the current fog: for whatever none of them reaches.</summary>
    public Shader PlainShader => plain.Shader;

    public void SetAmbient(Vector3 sky, Vector3 ground)
    {
        skyAmbient = sky;
        groundAmbient = ground;
        foreach (var p in InUse)
            ApplyAmbient(p);
    }

    /// <summary>The direction the sunlight travels (from the sun towards the ground); colour already times intensity.</summary>
    public void SetSun(Vector3 direction, Vector3 color)
    {
        float len = direction.Length();
        sunDirection = len > 1e-6f ? direction / len : -Vector3.UnitY;
        sunColor = color;
        foreach (var p in InUse)
            ApplySun(p);
    }

    /// <summary>Up to four point lights; colours already times intensity.</summary>
    public void SetPointLights(int count, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colors, ReadOnlySpan<float> ranges)
    {
        pointCount = Math.Clamp(count, 0, MaxPointLights);
        positions[..pointCount].CopyTo(pointPositions);
        colors[..pointCount].CopyTo(pointColors);
        ranges[..pointCount].CopyTo(pointRanges);
        ApplyPoints(lit);
    }

    public void SetFog(FogKind kind, Vector3 color, float density, float start, float end)
    {
        fogColor = color;
        fogDensity = density;
        fogStart = start;
        fogEnd = end;
        if (kind != fogKind)
        {
            // Another kind of fog is another pair of programs; they get every setting as it stands.
            fogKind = kind;
            lit = ProgramFor(kind, points: true);
            plain = ProgramFor(kind, points: false);
            foreach (var p in InUse)
                ApplyAll(p);
            return;
        }
        foreach (var p in InUse)
            ApplyFog(p);
    }

    public void SetViewPosition(Vector3 position)
    {
        viewPosition = position;
        foreach (var p in InUse)
            SetVec3(p, p.ViewPosition, position);
    }

    /// <summary>0 is lit; 1 shows the base colour as it is (glowing surfaces, effects), still fogged.</summary>
    public void SetUnlit(float amount)
    {
        unlit = Math.Clamp(amount, 0f, 1f);
        ApplyUnlit(lit);
        ApplyUnlit(plain);
    }

    /// <summary>How often the texture repeats across the mesh's texture coordinates.</summary>
    public void SetTiling(Vector2 tiling)
    {
        this.tiling = tiling;
        ApplyTiling(lit);
        ApplyTiling(plain);
    }

    /// <summary>
    /// The batch behind DrawCube and friends does not set the model matrices or the diffuse colour:
    /// call this before immediate-mode shapes inside the shader.
    /// </summary>
    public void PrepareForBatchShapes()
    {
        var shader = lit.Shader;
        Matrix4x4 identity = Matrix4x4.Identity;
        Raylib.SetShaderValueMatrix(shader, shader.Locs[(int)ShaderLocationIndex.MatrixModel], identity);
        Raylib.SetShaderValueMatrix(shader, shader.Locs[(int)ShaderLocationIndex.MatrixNormal], identity);
        Vector4 white = Vector4.One;
        Raylib.SetShaderValue(shader, shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &white, ShaderUniformDataType.Vec4);
    }

    private InUsePair InUse => new(lit, plain);

    /// <summary>The current fog's two programs, to go through without allocating.</summary>
    private readonly struct InUsePair(Program lit, Program plain)
    {
        public Enumerator GetEnumerator() => new(lit, plain);

        public struct Enumerator(Program lit, Program plain)
        {
            private int at = -1;
            public readonly Program Current => at == 0 ? lit : plain;
            public bool MoveNext() => ++at < 2;
        }
    }

    private Program ProgramFor(FogKind kind, bool points)
    {
        if (!programs.TryGetValue((kind, points), out var program))
            programs[(kind, points)] = program = new Program(kind, points);
        return program;
    }

    private void ApplyAll(Program p)
    {
        ApplyAmbient(p);
        ApplySun(p);
        ApplyPoints(p);
        ApplyFog(p);
        SetVec3(p, p.ViewPosition, viewPosition);
        p.LastUnlit = float.NaN;
        p.LastTiling = new Vector2(float.NaN);
        ApplyUnlit(p);
        ApplyTiling(p);
    }

    private void ApplyAmbient(Program p)
    {
        SetVec3(p, p.SkyAmbient, skyAmbient);
        SetVec3(p, p.GroundAmbient, groundAmbient);
    }

    private void ApplySun(Program p)
    {
        SetVec3(p, p.SunDirection, sunDirection);
        SetVec3(p, p.SunColor, sunColor);
    }

    private void ApplyPoints(Program p)
    {
        if (!p.Points)
            return;
        int count = pointCount;
        Raylib.SetShaderValue(p.Shader, p.PointCount, &count, ShaderUniformDataType.Int);
        if (count == 0)
            return;
        fixed (Vector3* pos = pointPositions)
            Raylib.SetShaderValueV(p.Shader, p.PointPosition, pos, ShaderUniformDataType.Vec3, count);
        fixed (Vector3* c = pointColors)
            Raylib.SetShaderValueV(p.Shader, p.PointColor, c, ShaderUniformDataType.Vec3, count);
        fixed (float* r = pointRanges)
            Raylib.SetShaderValueV(p.Shader, p.PointRange, r, ShaderUniformDataType.Float, count);
    }

    private void ApplyFog(Program p)
    {
        SetVec3(p, p.FogColor, fogColor);
        SetFloat(p, p.FogDensity, fogDensity);
        SetFloat(p, p.FogStart, fogStart);
        SetFloat(p, p.FogEnd, fogEnd);
    }

    private void ApplyUnlit(Program p)
    {
        if (unlit == p.LastUnlit)
            return;
        p.LastUnlit = unlit;
        SetFloat(p, p.Unlit, unlit);
    }

    private void ApplyTiling(Program p)
    {
        if (tiling == p.LastTiling)
            return;
        p.LastTiling = tiling;
        var t = tiling;
        Raylib.SetShaderValue(p.Shader, p.UvTiling, &t, ShaderUniformDataType.Vec2);
    }

    private static void SetVec3(Program p, int location, Vector3 value) =>
        Raylib.SetShaderValue(p.Shader, location, &value, ShaderUniformDataType.Vec3);

    private static void SetFloat(Program p, int location, float value) =>
        Raylib.SetShaderValue(p.Shader, location, &value, ShaderUniformDataType.Float);

    public void Dispose()
    {
        foreach (var p in programs.Values)
            Raylib.UnloadShader(p.Shader);
        programs.Clear();
    }
}

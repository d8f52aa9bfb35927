using System.Numerics;

namespace FlyingCar.Engine;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A light: the sun (directional, along the object's forward axis) or a point light with a range.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    protected internal override void OnActivated() => SceneObject.Engine.Rendering.Add(this);
    protected internal override void OnDeactivated() => SceneObject.Engine.Rendering.Remove(this);
}

/// <summary>
/// A camera looking along its object's forward axis. Screen points are pixels, origin bottom left, z the
/// distance in front of the camera; viewport points are 0..1 on x and y.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 3000f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The camera tagged "MainCamera" (or the first enabled camera).</summary>
    public static Camera? Main => GameEngine.Current.Rendering.MainCamera;

    public float Aspect
    {
        get
        {
            var ui = SceneObject.Engine.Ui;
            return ui.ScreenHeight > 0 ? ui.ScreenWidth / ui.ScreenHeight : 16f / 9f;
        }
    }

    /// <summary>A world point in viewport coordinates: x, y in 0..1 across the view (y up), z the depth in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        float depth = local.Z;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Transform.Deg2Rad);
        if (MathF.Abs(depth) < 1e-6f)
            depth = depth < 0 ? -1e-6f : 1e-6f;
        float x = local.X / (depth * tanHalf * Aspect);
        float y = local.Y / (depth * tanHalf);
        return new Vector3(0.5f + x * 0.5f, 0.5f + y * 0.5f, local.Z);
    }

    /// <summary>A world point in screen pixels (origin bottom left), z the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var ui = SceneObject.Engine.Ui;
        return new Vector3(v.X * ui.ScreenWidth, v.Y * ui.ScreenHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Transform.Deg2Rad);
        float x = (viewport.X - 0.5f) * 2f * viewport.Z * tanHalf * Aspect;
        float y = (viewport.Y - 0.5f) * 2f * viewport.Z * tanHalf;
        return Transform.Position + Transform.TransformDirection(new Vector3(x, y, viewport.Z));
    }

    protected internal override void OnActivated() => SceneObject.Engine.Rendering.Add(this);
    protected internal override void OnDeactivated() => SceneObject.Engine.Rendering.Remove(this);
}

public enum EffectKind
{
    Explosion,
    Smoke,
    Sparks,
    Trail,
}

/// <summary>
/// A simple particle effect, simulated as a function of time since it was played (so it costs nothing
/// to keep): explosions, smoke, sparks and bullet trails.
/// </summary>
public sealed class ParticleEffect : Component
{
    public EffectKind Kind { get; set; } = EffectKind.Explosion;
    public Color Color { get; set; } = new(1f, 0.55f, 0.1f);
    public float Duration { get; set; } = 1.5f;
    public float Size { get; set; } = 4f;
    public int Count { get; set; } = 24;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public int Seed { get; set; } = 7;

    public bool IsPlaying { get; private set; }
    public float Age { get; private set; }

    /// <summary>World position where the effect was last played.</summary>
    public Vector3 Origin { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Age = 0f;
        Origin = Transform.Position;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnActivated()
    {
        SceneObject.Engine.Rendering.Add(this);
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDeactivated()
    {
        IsPlaying = false;
        SceneObject.Engine.Rendering.Remove(this);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying)
            return;
        Age += dt;
        if (Kind == EffectKind.Trail)
            Origin = Transform.Position;
        if (Age >= Duration)
        {
            if (Loop)
                Age %= Duration;
            else
                IsPlaying = false;
        }
    }
}

/// <summary>Named bool parameters that drive procedural motion (rotor spin, hover).</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new();

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
}

/// <summary>Sky, ambient light and fog of the scene.</summary>
public sealed class RenderSettings
{
    public Color SkyTop { get; set; } = new(0.33f, 0.58f, 0.92f);
    public Color SkyHorizon { get; set; } = new(0.78f, 0.88f, 0.97f);
    public Color AmbientSky { get; set; } = new(0.55f, 0.62f, 0.72f);
    public Color AmbientGround { get; set; } = new(0.32f, 0.30f, 0.28f);
    public Color FogColor { get; set; } = new(0.75f, 0.84f, 0.93f);
    public float FogDensity { get; set; } = 0.0012f;
    public bool Fog { get; set; } = true;
}

/// <summary>Everything the renderer draws, and the render quality level.</summary>
public sealed class RenderingState
{
    private readonly GameEngine engine;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly List<ParticleEffect> effects = new();
    private int qualityLevel = 3;

    internal RenderingState(GameEngine engine) => this.engine = engine;

    public RenderSettings Settings { get; } = new();
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<ParticleEffect> Effects => effects;

    /// <summary>Raised whenever a static renderer is added or removed, so merged geometry can be rebuilt.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The quality level, 0 (fastest) to 5 (best).</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = Math.Clamp(value, 0, 5);
    }

    /// <summary>Whether the game set a quality level (otherwise the default applies).</summary>
    public bool QualitySet { get; private set; }

    public void SetQualityLevel(int level)
    {
        QualityLevel = level;
        QualitySet = true;
    }

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.SceneObject.Tag == "MainCamera")
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Add(MeshRenderer r)
    {
        renderers.Add(r);
        if (r.IsStatic)
            StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (renderers.Remove(r) && r.IsStatic)
            StaticVersion++;
    }

    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(ParticleEffect e) => effects.Add(e);
    internal void Remove(ParticleEffect e) => effects.Remove(e);

    internal void AdvanceEffects(float dt)
    {
        for (int i = 0; i < effects.Count; i++)
            effects[i].Advance(dt);
    }
}

/// <summary>The render quality level, for game code.</summary>
public static class RenderQuality
{
    public static int GetQualityLevel() => GameEngine.Current.Rendering.QualityLevel;
    public static void SetQualityLevel(int level) => GameEngine.Current.Rendering.SetQualityLevel(level);
}

/// <summary>The application, for game code.</summary>
public static class App
{
    public static void Quit() => GameEngine.Current.Quit();
    public static string DataFolder => GameEngine.Current.Options.DataDirectory;
}

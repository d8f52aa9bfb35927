namespace FlyingCar.Engine;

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

using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// A simple particle effect, simulated as a function of time since it was played (so it costs nothing
/// to keep): explosions, smoke, sparks and bullet trails.
/// </summary>
public sealed class ParticleEffect : Component, IJoinOrdered
{
    private int joinIndex = -1;
    int IJoinOrdered.JoinIndex { get => joinIndex; set => joinIndex = value; }

    /// <summary>Where the effect stands among those the rendering state advances, or -1 while it is not playing there.</summary>
    internal int PlayingIndex { get; set; } = -1;

    // While the effect is advanced, its age, length and looping live in its slot of the rendering state's
    // playing list (a compact array walked every frame); the fields here hold them the rest of the time.
    internal RenderingState? Advancer { get; set; }
    private float age;
    private float duration = 1.5f;
    private bool loop;

    public EffectKind Kind { get; set; } = EffectKind.Explosion;
    public Color Color { get; set; } = new(1f, 0.55f, 0.1f);
    public float Duration
    {
        get => duration;
        set
        {
            duration = value;
            if (PlayingIndex >= 0)
                Advancer!.PlayingDuration(PlayingIndex) = value;
        }
    }

    public float Size { get; set; } = 4f;
    public int Count { get; set; } = 24;
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (PlayingIndex >= 0)
                Advancer!.PlayingLoop(PlayingIndex) = value;
        }
    }

    public bool PlaysOnWake { get; set; } = true;
    public int Seed { get; set; } = 7;

    public bool IsPlaying { get; private set; }
    public float Age
    {
        get => PlayingIndex >= 0 ? Advancer!.PlayingAge(PlayingIndex) : age;
        private set
        {
            age = value;
            if (PlayingIndex >= 0)
                Advancer!.PlayingAge(PlayingIndex) = value;
        }
    }

    /// <summary>The age its slot reached, kept here as the effect leaves the playing list.</summary>
    internal void KeepAge(float reached) => age = reached;


    /// <summary>
    /// World position where the effect was last played; a trail follows its object while it plays, so its
    /// origin is read from the transform then (a trail on every bullet in flight would otherwise pay for
    /// a world position each frame that is only drawn) and kept where it was when it stops.
    /// </summary>
    public Vector3 Origin => Kind == EffectKind.Trail && IsPlaying ? Transform.Position : origin;

    private Vector3 origin;

    public void Play()
    {
        IsPlaying = true;
        Age = 0f;
        origin = Transform.Position;
        if (joinIndex >= 0)
            SceneObject.Engine.Rendering.EffectPlaying(this);
    }

    public void Stop()
    {
        EndPlay();
        if (PlayingIndex >= 0)
            SceneObject.Engine.Rendering.EffectStopped(this);
    }

    // A trail's origin is kept where it was when it stopped.
    internal void EndPlay()
    {
        if (IsPlaying && Kind == EffectKind.Trail)
            origin = Transform.Position;
        IsPlaying = false;
    }

    protected internal override void OnActivated()
    {
        SceneObject.Engine.Rendering.Add(this);
        if (PlaysOnWake)
            Play();
    }

    protected internal override void OnDeactivated()
    {
        EndPlay();
        SceneObject.Engine.Rendering.Remove(this);
    }
}

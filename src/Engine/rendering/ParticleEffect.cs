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
    private void EndPlay()
    {
        if (IsPlaying && Kind == EffectKind.Trail)
            origin = Transform.Position;
        IsPlaying = false;
    }

    protected internal override void OnActivated()
    {
        SceneObject.Engine.Rendering.Add(this);
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDeactivated()
    {
        EndPlay();
        SceneObject.Engine.Rendering.Remove(this);
    }

    /// <summary>Ages the effect by <paramref name="dt"/>; false once it has stopped playing.</summary>
    internal bool Advance(float dt)
    {
        if (!IsPlaying)
            return false;
        Age += dt;
        if (Age >= Duration)
        {
            if (Loop)
                Age %= Duration;
            else
                EndPlay();
        }
        return IsPlaying;
    }
}

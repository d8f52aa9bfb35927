using System.Numerics;

namespace FlyingCar.Engine;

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

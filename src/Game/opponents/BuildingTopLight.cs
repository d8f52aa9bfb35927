using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>A light on a building top that fades up and down: 0 to 2 and back over 4 s of game time.</summary>
public sealed class BuildingTopLight : Component
{
    public Light? light;

    // The object's own engine's clock, kept at wake (an object stays with its engine): the same clock as
    // Clock.Seconds without the current-engine look-up, nor a step through the object every frame.
    private ClockState? clock;

    protected override void OnWake() => clock = SceneObject.Engine.Clock;

    protected override void OnFrame()
    {
        if (light is null)
            return;
        light.Intensity = PingPong((clock ??= SceneObject.Engine.Clock).Seconds, 2f);
    }

    /// <summary>A triangle wave: rises from 0 to <paramref name="length"/>, falls back, repeats.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f)
            return 0f;
        float period = length * 2f;
        float m = t - MathF.Floor(t / period) * period;
        return length - MathF.Abs(m - length);
    }
}

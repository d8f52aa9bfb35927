using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A light on a building top that fades up and down: 0 to 2 and back over 4 s of game time. The lights of a scene
/// all follow one clock, so they have no per-frame hook of their own: while active and enabled each is driven by
/// the engine's <see cref="BuildingTopLights"/>, which works the wave out once a frame.
/// </summary>
public sealed class BuildingTopLight : Component
{
    public Light? light;

    /// <summary>Where this light sits in its driver's packed array while it is driven; -1 when it is not.</summary>
    internal int Slot = -1;

    private BuildingTopLights? driver;

    protected override void OnActivated()
    {
        var engine = SceneObject.Engine;
        driver = engine.Offered<BuildingTopLights>() ?? new SceneObject("building-top lights").AddComponent<BuildingTopLights>();
        driver.Join(this);
    }

    protected override void OnDeactivated()
    {
        driver?.Leave(this);
        driver = null;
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

/// <summary>
/// The one per-frame hook of a scene's building-top lights: a packed array of the active ones, each frame given
/// the same point of the wave. Made on an object of its own when the first light is switched on, and offered to
/// the others of its engine; it goes with its scene.
/// </summary>
public sealed class BuildingTopLights : Component
{
    private BuildingTopLight[] lights = new BuildingTopLight[32];
    private int count;

    // The object's own engine's clock, kept at wake (an object stays with its engine).
    private ClockState? clock;

    /// <summary>How many lights it drives now.</summary>
    public int Count => count;

    protected override void OnWake()
    {
        clock = SceneObject.Engine.Clock;
        SceneObject.Engine.Offer(this);
    }

    protected override void OnDestroyed()
    {
        SceneObject.Engine.Withdraw(this);
        // What it drove goes on without it: the next driver made takes them up when they wake again.
        for (int i = 0; i < count; i++)
            lights[i].Slot = -1;
        count = 0;
    }

    internal void Join(BuildingTopLight l)
    {
        if (l.Slot >= 0)
            return;
        if (count == lights.Length)
            Array.Resize(ref lights, count * 2);
        l.Slot = count;
        lights[count++] = l;
    }

    internal void Leave(BuildingTopLight l)
    {
        int at = l.Slot;
        if (at < 0 || at >= count || !ReferenceEquals(lights[at], l))
            return;
        var last = lights[--count];
        lights[at] = last;
        last.Slot = at;
        lights[count] = null!;
        l.Slot = -1;
    }

    protected override void OnFrame()
    {
        float intensity = BuildingTopLight.PingPong((clock ??= SceneObject.Engine.Clock).Seconds, 2f);
        for (int i = 0; i < count; i++)
        {
            if (lights[i].light is { } light)
                light.Intensity = intensity;
        }
    }
}

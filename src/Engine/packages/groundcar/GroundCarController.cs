using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// A ground car driven on four ray-cast wheels. Sits on the object with the car's <see cref="Rigidbody"/>.
/// Early outline: flags and the engine toggle; the wheel physics follows.
/// </summary>
public sealed class GroundCarController : Component
{
    /// <summary>On: the car is driven by its on-screen buttons (and tilt); off: by the keyboard.</summary>
    public bool TouchControls { get; set; }

    /// <summary>Whether the engine runs; a stopped engine gives no drive.</summary>
    public bool EngineRunning { get; set; } = true;

    /// <summary>The object holding all the car's engine and effect sounds.</summary>
    public GameObject? SoundHolder { get; set; }

    /// <summary>Starts a stopped engine, stops a running one.</summary>
    public void ToggleEngine() => EngineRunning = !EngineRunning;

    /// <summary>Speed along the car's forward axis, m/s.</summary>
    public float ForwardSpeed { get; private set; }

    internal Vector3 LastVelocity;
}

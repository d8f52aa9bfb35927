using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The car's ground sensor: whether its wheels are off the ground (written by the wheels of its car every
/// physics step) and the descent speed, slow while there is something within 10 units below.
/// </summary>
public class HeightCanBeDecreased : Component
{
    /// <summary>Descent speed for large height differences, units per second.</summary>
    public static int downSpeed = 25;

    /// <summary>The registered sensor.</summary>
    public static HeightCanBeDecreased? heightCanBeDecreasedScript;

    /// <summary>True while the wheels are off the ground, false while a wheel touches it.</summary>
    public bool heightCanBeDecreased = true;

    protected override void OnFirstFrame()
    {
        heightCanBeDecreasedScript = GetComponent<HeightCanBeDecreased>();
        if (GetComponentInParent<GroundCarController>() is { } car)
            car.GroundContactReport = WheelReport;
    }

    // Kept registered, a destroyed sensor would keep its whole scene alive after the scene is gone.
    protected override void OnDestroyed()
    {
        if (heightCanBeDecreasedScript == this)
            heightCanBeDecreasedScript = null;
    }

    protected override void OnPhysicsStep()
    {
        var physics = SceneObject.Engine.Physics;
        downSpeed = physics.Raycast(Transform.Position, -System.Numerics.Vector3.UnitY, out _, 10f, SceneObject) ? 7 : 25;
    }

    /// <summary>What every wheel of the sensor's car calls each physics step: touching the ground means the height cannot be decreased.</summary>
    internal static void WheelReport(bool touching)
    {
        if (heightCanBeDecreasedScript is { } s)
            s.heightCanBeDecreased = !touching;
    }
}

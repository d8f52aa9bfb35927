using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// Turns the wheels of an object driven by a route mover (on the same object or above) about their own x
/// axis, as far as the distance the mover has travelled rolls them.
/// </summary>
public sealed class RouteWheels : Component
{
    private readonly List<Quaternion> rest = new();

    public List<Transform> Wheels { get; } = new();
    public float Radius { get; set; } = 0.35f;

    private RouteMover? mover;

    protected internal override void OnFirstFrame()
    {
        mover = GetComponentInParent<RouteMover>();
        rest.Clear();
        foreach (var w in Wheels)
            rest.Add(w.LocalRotation);
    }

    protected internal override void OnLateFrame()
    {
        if (mover is null || Radius <= 0f)
            return;
        float angle = mover.DistanceTravelled / Radius;
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle % MathF.Tau);
        for (int i = 0; i < Wheels.Count && i < rest.Count; i++)
            Wheels[i].LocalRotation = rest[i] * roll;
    }
}

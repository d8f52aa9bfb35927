using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// Keeps a point at a fixed offset in a car's frame, without being part of the car, so what is attached to
/// it (the crash explosions) moves with the car and stays visible when the car itself is hidden.
/// </summary>
public class CarCenterFollower : Component
{
    public Transform? target;
    public Vector3 offset;

    protected override void OnFrame() => Follow();

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (target != null && target.SceneObject.ActiveInHierarchy)
            Transform.Position = target.TransformPoint(offset);
    }
}

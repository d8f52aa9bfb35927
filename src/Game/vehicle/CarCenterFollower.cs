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

    // The versions of the car's transform and of this one after the last placement: while neither moved, the
    // point is already where it belongs.
    private Transform? placedFor;
    private int targetVersion, ownVersion;
    private Vector3 placedOffset;

    protected override void OnFrame() => Follow();

    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        var t = target;
        if (t == null || !t.SceneObject.ActiveInHierarchy)
            return;
        var own = Transform;
        int version = t.Version;
        if (ReferenceEquals(t, placedFor) && version == targetVersion && own.Version == ownVersion && offset == placedOffset)
            return;
        own.Position = t.TransformPoint(offset);
        placedFor = t;
        placedOffset = offset;
        targetVersion = version;
        ownVersion = own.Version;
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FlyingCar.Engine;

/// <summary>
/// A shape whose bounding box can be widened for a moment by a margin. A static collider that moves every step
/// (an enemy on a route) is put into the world's tree with that much room around it, so the small moves that
/// follow stay inside its tree box and leave the tree alone. The margin is zero at all other times, so contacts,
/// rays and triggers see the exact box.
/// </summary>
internal interface IRoomyShape
{
    float Room { get; set; }
}

internal static class Roomy
{
    public static void Widen(float room, ref JBoundingBox box)
    {
        if (room <= 0f)
            return;
        var r = new JVector(room, room, room);
        box.Min -= r;
        box.Max += r;
    }
}

internal sealed class RoomyBoxShape(float sizeX, float sizeY, float sizeZ) : BoxShape(sizeX, sizeY, sizeZ), IRoomyShape
{
    public float Room { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        Roomy.Widen(Room, ref box);
    }
}

internal sealed class RoomySphereShape(float radius) : SphereShape(radius), IRoomyShape
{
    public float Room { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        Roomy.Widen(Room, ref box);
    }
}

internal sealed class RoomyCapsuleShape(float radius, float length) : CapsuleShape(radius, length), IRoomyShape
{
    public float Room { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        Roomy.Widen(Room, ref box);
    }
}

// An offset only, never a rotation: the shape's own rotation is the identity, so the box is the original shape's
// at the offset turned with the body. Jitter's version turns its identity matrix back into a quaternion and
// multiplies by it on every refit; the product is the body's orientation again, so it is left out here.
internal sealed class RoomyTransformedShape(RigidBodyShape shape, Vector3 offset) : TransformedShape(shape, offset), IRoomyShape
{
    private readonly JVector offset = offset;

    public float Room { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        OriginalShape.CalculateBoundingBox(orientation, JVector.Transform(offset, orientation) + position, out box);
        Roomy.Widen(Room, ref box);
    }
}

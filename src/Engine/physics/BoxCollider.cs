/*
 * Supplies the physics world with one Jitter box per collider, and reports size changes to it
 * while registered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace FlyingCar.Engine;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extents in local units.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        var s = Vector3.Abs(size * scale);
        // Abs undoes mirrored scales, this keeps flat boxes solid: (2, 0, 1) becomes (2, 0.001,
        // 1).
        s = Vector3.Max(s, new Vector3(0.001f));
        shapes.Add(Offset(new RoomyBoxShape(s.X, s.Y, s.Z), Center * scale));
    }
}

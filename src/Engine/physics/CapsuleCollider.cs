/*
 * Builds one upright Jitter capsule from radius, height and object scale, and reports changes to
 * either while registered.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace FlyingCar.Engine;

/// <summary>A capsule along the local y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    public float Height
    {
        get => height;
        set { height = value; Changed(); }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        // The larger of the x and z scales wins, so the cross-section stays round.
        float r = MathF.Max(0.001f, radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = height * MathF.Abs(scale.Y);
        // The shape takes the length between the caps: 2 - 2 * 0.5 = 1 by default.
        shapes.Add(Offset(new RoomyCapsuleShape(r, MathF.Max(0.001f, h - 2f * r)), Center * scale));
    }
}

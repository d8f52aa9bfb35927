/*
 * Builds one sphere shape from a radius and a scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace FlyingCar.Engine;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        // A sphere cannot stretch, so the largest axis wins: scale (1, -3, 2) with radius 0.5
        // gives 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        shapes.Add(Offset(new RoomySphereShape(MathF.Max(0.001f, radius * s)), Center * scale));
    }
}

/*
 * Holds one ray hit; body, object and transform are looked up through Collider on access, so it
 * must be set.
 */
using System.Numerics;

namespace FlyingCar.Engine;

public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly PhysicsBody? PhysicsBody => Collider.AttachedBody;
    public readonly SceneObject SceneObject => Collider.SceneObject;
    public readonly Transform Transform => Collider.Transform;
}

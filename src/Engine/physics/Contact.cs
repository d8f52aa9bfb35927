using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// A contact that began: the other object and the relative velocity of the two at the contact.
/// The engine reuses one instance for every contact it reports: read what you need inside the callback,
/// do not keep the object.
/// </summary>
public sealed class Contact
{
    public Contact(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal) =>
        Set(collider, relativeVelocity, point, normal);

    internal void Set(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    public Collider Collider { get; private set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public PhysicsBody? PhysicsBody => Collider.AttachedBody;
    public Vector3 RelativeVelocity { get; private set; }
    public Vector3 Point { get; private set; }
    public Vector3 Normal { get; private set; }
}

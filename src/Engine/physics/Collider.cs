using System.Numerics;
using Jitter2.Collision.Shapes;

namespace FlyingCar.Engine;

/// <summary>
/// A collision volume on a scene object. Without a <see cref="PhysicsBody"/> on it or above it, it is static.
/// A trigger pushes nothing and reports entries of other colliders instead.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>Offset of the volume from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    public float Friction { get; set; } = 0.4f;

    /// <summary>Collision layer, 0 to 31 (<see cref="CollisionLayers"/>).</summary>
    public int Layer
    {
        get => layer;
        set { layer = value & 31; if (layer != CollisionLayers.Default && Registered) SceneObject.Engine.Physics.UseLayerFilter(); }
    }

    private int layer;

    /// <summary>
    /// An object this collider never touches, nor anything under it (a bullet's shooter). For a collider on a
    /// body, the body's <see cref="PhysicsBody.IgnoredOwner"/> counts instead.
    /// </summary>
    public SceneObject? IgnoredOwner
    {
        get => ignoredOwner;
        set { ignoredOwner = value; if (value != null && Registered) SceneObject.Engine.Physics.UseLayerFilter(); }
    }

    private SceneObject? ignoredOwner;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody { get; internal set; }

    internal bool Registered;

    protected void Changed()
    {
        if (Registered)
            SceneObject.Engine.Physics.ColliderChanged(this);
    }

    protected internal override void OnActivated()
    {
        if (Layer != CollisionLayers.Default || ignoredOwner != null)
            SceneObject.Engine.Physics.UseLayerFilter();
        SceneObject.Engine.Physics.AddCollider(this);
    }
    protected internal override void OnDeactivated() => SceneObject.Engine.Physics.RemoveCollider(this);

    /// <summary>Builds the Jitter shapes of this collider in its own frame, scaled by <paramref name="scale"/>.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<RigidBodyShape> shapes);

    /// <summary>World centre of the volume.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset) =>
        offset.LengthSquared() < 1e-12f ? shape : new RoomyTransformedShape(shape, offset);
}

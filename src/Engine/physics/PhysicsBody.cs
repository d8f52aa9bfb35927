using System.Numerics;
using Jitter2.Dynamics;

namespace FlyingCar.Engine;

/// <summary>
/// A simulated body. Colliders on its object and on children without a body of their own make up its shape.
/// The object's transform follows the body after every physics step; moving the transform from code teleports it.
/// </summary>
public sealed class PhysicsBody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool freezeRotation;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal RigidBody? Body;
    internal int SyncedVersion = -1;
    internal Vector3 PendingForce;
    internal Vector3 PendingImpulse;
    internal Vector3? KinematicTarget;
    internal Quaternion? KinematicTargetRotation;
    internal bool SleepRequested;

    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(1e-4f, value); Apply(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; Apply(); }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; Apply(); }
    }

    /// <summary>When set, contacts and forces do not turn the body.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; Apply(); }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); Apply(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); Apply(); }
    }

    /// <summary>An object this body never touches, nor anything under it (a bullet's shooter).</summary>
    public SceneObject? IgnoredOwner
    {
        get => ignoredOwner;
        set { ignoredOwner = value; if (value != null && Body != null) SceneObject.Engine.Physics.UseLayerFilter(); }
    }

    private SceneObject? ignoredOwner;

    /// <summary>Whether the body may fall asleep when at rest.</summary>
    public bool AllowSleep { get; set; } = true;

    public Vector3 Velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : velocity;
        set
        {
            velocity = value;
            if (Body is { } b)
                b.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is { } b)
                b.AngularVelocity = value;
        }
    }

    public Vector3 Position => Body is { } b ? (Vector3)b.Position : Transform.Position;
    public Quaternion Rotation => Body is { } b ? ToQuaternion(b.Orientation) : Transform.Rotation;

    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>Velocity of a point of the body, in world space.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Applies a force once, during the next physics step.</summary>
    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Force)
    {
        switch (mode)
        {
            case ForceKind.Force: PendingForce += force; break;
            case ForceKind.Acceleration: PendingForce += force * mass; break;
            case ForceKind.Impulse: ApplyImpulse(force, null); break;
            case ForceKind.VelocityChange: ApplyImpulse(force * mass, null); break;
        }
    }

    /// <summary>An impulse (N s) at a world point, applied at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3? worldPoint)
    {
        if (Body is not { } b)
        {
            velocity += impulse / mass;
            return;
        }
        if (worldPoint is { } p)
            b.ApplyImpulse(impulse, p);
        else
            b.ApplyImpulse(impulse);
    }

    /// <summary>Moves a kinematic body to a pose over the next physics step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position) => KinematicTarget = position;

    public void MoveRotation(Quaternion rotation) => KinematicTargetRotation = rotation;

    /// <summary>Places the body at once, keeping its velocity.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (Body is { } b)
        {
            b.Position = position;
            b.Orientation = ToJ(rotation);
            SyncedVersion = Transform.Version;
        }
    }

    public void Sleep() => SleepRequested = true;

    public void WakeUp()
    {
        if (Body is { } b)
            b.SetActivationState(true);
    }

    protected internal override void OnActivated()
    {
        if (ignoredOwner != null)
            SceneObject.Engine.Physics.UseLayerFilter();
        SceneObject.Engine.Physics.AddBody(this);
    }

    protected internal override void OnDeactivated()
    {
        if (Body is { } b)
        {
            velocity = b.Velocity;
            angularVelocity = b.AngularVelocity;
        }
        SceneObject.Engine.Physics.RemoveBody(this);
    }

    private void Apply()
    {
        if (Body != null)
            SceneObject.Engine.Physics.ApplySettings(this);
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal static Quaternion ToQuaternion(Jitter2.LinearMath.JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Jitter2.LinearMath.JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}

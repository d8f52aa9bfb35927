using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// One wheel of a <see cref="GroundCarController"/> car, on a child object placed at the suspension mount.
/// The car casts the wheel's ray every physics step; the wheel keeps what the ray found.
/// </summary>
public sealed class GroundCarWheel : Component
{
    public float Radius { get; set; } = 0.35f;

    /// <summary>Suspension travel from the mount to the wheel centre at full extension.</summary>
    public float RestLength { get; set; } = 0.4f;

    /// <summary>Front wheels turn with the steering.</summary>
    public bool Steered { get; set; }

    /// <summary>Driven wheels take the engine's force.</summary>
    public bool Driven { get; set; } = true;

    /// <summary>Rear wheels lock and lose grip under the handbrake.</summary>
    public bool Handbraked { get; set; }

    /// <summary>
    /// An optional visual wheel (a pivot at the wheel centre whose children are the tyre and rim): its local
    /// rotation is set to the steering and the spin every physics step.
    /// </summary>
    public Transform? Visual { get; set; }

    /// <summary>Also move the visual wheel up and down with the suspension (off: it stays where the model put it).</summary>
    public bool VisualFollowsSuspension { get; set; }

    public bool IsGrounded { get; private set; }
    public float Compression { get; private set; }
    public Vector3 ContactPoint { get; private set; }
    public Vector3 ContactNormal { get; private set; }
    public Collider? GroundCollider { get; private set; }

    /// <summary>Lateral slip speed at the tyre in the last step (m/s), for skid sounds.</summary>
    public float SlipSpeed { get; internal set; }

    public float SteerAngle { get; internal set; }
    public float SpinAngle { get; internal set; }

    /// <summary>Whether the wheel touches the ground now, as its own test; the car reports the answer.</summary>
    internal bool Probe(PhysicsWorld physics, Vector3 down, SceneObject car)
    {
        var mount = Transform.Position;
        float reach = RestLength + Radius;
        if (physics.Raycast(mount, down, out var hit, reach, car))
        {
            IsGrounded = true;
            Compression = reach - hit.Distance;
            ContactPoint = hit.Point;
            ContactNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : -down;
            GroundCollider = hit.Collider;
        }
        else
        {
            IsGrounded = false;
            Compression = 0f;
            GroundCollider = null;
        }
        return IsGrounded;
    }

    internal void UpdateVisual(Vector3 down, float dt, float forwardSpeed)
    {
        SpinAngle = (SpinAngle + forwardSpeed * dt / MathF.Max(0.05f, Radius) * Angles.DegreesPerRadian) % 360f;
        if (Visual is not { } v)
            return;
        if (VisualFollowsSuspension)
        {
            float travel = IsGrounded ? RestLength - Compression : RestLength;
            v.Position = Transform.Position + down * MathF.Max(0f, travel);
        }
        v.LocalRotation = Angles.FromEuler(SpinAngle, SteerAngle, 0f);
    }
}

using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The boundary watcher at the centre of the play area: when the car is 1800 units out and heading away,
/// it shows the warning and cancels the forward thrust.
/// </summary>
public class lookatcar : Component
{
    public const float BoundaryDistance = 1800f;

    public Transform? Target;
    public Transform? playerCar1;
    public Transform? playerCar2;
    public Transform? playerCar3;
    public Transform? playerCar4;
    public float currentDistance;
    public float anglediff;
    public SceneObject? boundary;
    public FlyingCarControls? fcc;
    public FlyingCarControls? fcc1;
    public FlyingCarControls? fcc2;
    public FlyingCarControls? fcc3;
    public FlyingCarControls? fcc4;

    // The versions and poses of both transforms when the angle and distance were last worked out: while
    // neither moved (a resting car is written back by the physics every step, the same pose under a new
    // version), the watcher already faces the car and both values stand.
    private Transform? measuredFor;
    private int targetVersion, ownVersion;
    private float measuredAngle, measuredDistance;
    private Vector3 targetAt, ownAt;
    private Quaternion targetTurn, ownTurn;

    protected override void OnFrame()
    {
        int index = CarChoice.Index;
        if (index >= 0)
        {
            Target = CarChoice.Pick(index, playerCar1, playerCar2, playerCar3, playerCar4, Target);
            fcc = CarChoice.Pick(index, fcc1, fcc2, fcc3, fcc4, fcc);
        }
        var target = Target!;
        var own = Transform;
        if (!ReferenceEquals(target, measuredFor) || anglediff != measuredAngle || currentDistance != measuredDistance ||
            ((target.Version != targetVersion || own.Version != ownVersion) && !StandStill(target, own)))
        {
            own.LookAt(target);
            var targetPosition = target.Position;
            var ownRotation = own.Rotation;
            var targetRotation = target.Rotation;
            anglediff = Angle(ownRotation, targetRotation);
            var ownPosition = own.Position;
            currentDistance = Vector3.Distance(ownPosition, targetPosition);
            measuredFor = target;
            targetVersion = target.Version;
            ownVersion = own.Version;
            measuredAngle = anglediff;
            measuredDistance = currentDistance;
            targetAt = targetPosition;
            targetTurn = targetRotation;
            ownAt = ownPosition;
            ownTurn = ownRotation;
        }
        if (currentDistance >= BoundaryDistance && anglediff < 90f)
        {
            if (!boundary!.ActiveSelf)
                boundary.SetActive(true);
            fcc!.goForward(false);
        }
        else if (boundary!.ActiveSelf)
        {
            boundary.SetActive(false);
        }
    }

    /// <summary>
    /// Both poses exactly (to the bit) as when last measured: facing the car again would set the rotation it
    /// already has, and the angle and distance would come out the same.
    /// </summary>
    private bool StandStill(Transform target, Transform own)
    {
        if (!Bits.Same(target.Position, targetAt) || !Bits.Same(target.Rotation, targetTurn) ||
            !Bits.Same(own.Position, ownAt) || !Bits.Same(own.Rotation, ownTurn))
            return false;
        targetVersion = target.Version;
        ownVersion = own.Version;
        return true;
    }

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Angles.DegreesPerRadian;
    }
}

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

    // The versions of both transforms when the angle and distance were last worked out: while neither moved,
    // the watcher already faces the car and both values stand.
    private Transform? measuredFor;
    private int targetVersion, ownVersion;
    private float measuredAngle, measuredDistance;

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
        if (!ReferenceEquals(target, measuredFor) || target.Version != targetVersion || own.Version != ownVersion ||
            anglediff != measuredAngle || currentDistance != measuredDistance)
        {
            own.LookAt(target);
            var targetPosition = target.Position;
            anglediff = Angle(own.Rotation, target.Rotation);
            currentDistance = Vector3.Distance(own.Position, targetPosition);
            measuredFor = target;
            targetVersion = target.Version;
            ownVersion = own.Version;
            measuredAngle = anglediff;
            measuredDistance = currentDistance;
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

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Transform.Rad2Deg;
    }
}

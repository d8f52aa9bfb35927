using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// A tank's turret: while the tank's sight (<see cref="EnemyAI"/>) sees the player near, the turret turns
/// towards the player's car at <see cref="turnSpeed"/> degrees a second and, once it points within
/// <see cref="fireCone"/> degrees, fires its gun (the launcher keeps its own interval); otherwise it turns back
/// to face ahead along the hull.
/// </summary>
public sealed class ChaseTurret : Component
{
    public Transform? turret;
    public EnemyAI? sight;
    public WeaponController? gun;
    public float turnSpeed = 60f;
    public float fireCone = 6f;

    /// <summary>The turret's yaw on the hull, in degrees (0 ahead).</summary>
    public float yaw;

    private Transform? player;

    protected override void OnFirstFrame() =>
        player = SceneObject.FindWithTag(ChasePlayerMark.PlayerTag)?.Transform;

    protected override void OnFrame()
    {
        if (turret == null)
            return;
        float want = 0f;
        bool chasing = sight != null && sight.isChasing && player != null;
        if (chasing)
        {
            var local = Transform.InverseTransformDirection(player!.Position - turret.Position);
            want = MathF.Atan2(local.X, local.Z) * Angles.DegreesPerRadian;
        }
        float d = Angles.DeltaAngle(yaw, want);
        float step = turnSpeed * SceneObject.Engine.Clock.FrameSeconds;
        yaw += Math.Clamp(d, -step, step);
        // A turn about the hull's up axis alone: the half-angle quaternion, without the pitch and roll terms.
        float half = yaw * (Angles.RadiansPerDegree * 0.5f);
        turret.LocalRotation = new Quaternion(0f, MathF.Sin(half), 0f, MathF.Cos(half));
        if (chasing && MathF.Abs(Angles.DeltaAngle(yaw, want)) <= fireCone)
            gun?.Fire();
    }
}

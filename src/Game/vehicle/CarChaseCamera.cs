using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>
/// The chase camera: follows the selected car from behind and above, turns with its heading (slowly at
/// rest, with the flight damping in the air, swung round when reversing) and rolls a little with its drift.
/// </summary>
public class CarChaseCamera : Component
{
    public Transform? playerCar;
    public Transform? playerCar1;
    public Transform? playerCar2;
    public Transform? playerCar3;
    public Transform? playerCar4;
    public PhysicsBody? playerRigid;
    public float distance = 8f;
    public float height = 2.5f;
    public float heightOffset = 0.75f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public bool useSmoothRotation = true;
    public float tiltAngle;

    protected override void OnFirstFrame()
    {
        if (playerCar != null)
            playerRigid = playerCar.SceneObject.GetComponent<PhysicsBody>();
    }

    protected override void OnFrame()
    {
        playerCar = CarChoice.Pick(playerCar1, playerCar2, playerCar3, playerCar4, playerCar);
        if (playerCar == null)
            return;
        if (playerRigid == null || playerRigid.SceneObject != playerCar.SceneObject)
            playerRigid = playerCar.SceneObject.GetComponent<PhysicsBody>();
        if (playerRigid == null)
            return;
        float s = playerCar.InverseTransformDirection(playerRigid.Velocity).X;
        tiltAngle = Lerp(tiltAngle, Math.Clamp(-s, -35f, 35f), 2f * Clock.FrameSeconds);
    }

    protected override void OnLateFrame()
    {
        if (playerCar == null || playerRigid == null)
            return;
        float dt = Clock.FrameSeconds;
        var velocity = playerRigid.Velocity;
        float f = playerCar.InverseTransformDirection(velocity).Z;
        var carPos = playerCar.Position;
        float wanted = playerCar.EulerAngles.Y;
        float wantedHeight = carPos.Y + height;
        float current = Transform.EulerAngles.Y;
        float currentHeight = Transform.Position.Y;

        if (useSmoothRotation)
        {
            rotationDamping = FlyingCarControls.isflying
                ? FlyingCarControls.flyingCamRotationDumping
                : Lerp(0f, 3f, velocity.Length() * 3f / 40f);
        }
        if (3f * f < -10f)
            wanted += 180f;

        current = LerpAngle(current, wanted, rotationDamping * dt);
        currentHeight = Lerp(currentHeight, wantedHeight, heightDamping * dt);

        float yaw = current * Transform.Deg2Rad;
        var back = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var pos = carPos - back * distance;
        pos.Y = currentHeight;
        Transform.Position = pos;
        Transform.LookAt(new Vector3(carPos.X, carPos.Y + heightOffset, carPos.Z));
        var e = Transform.EulerAngles;
        Transform.Rotation = Transform.FromEuler(e.X, e.Y, Math.Clamp(tiltAngle, -10f, 10f));
    }

    /// <summary>Interpolates an angle in degrees through the smaller way round.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        float delta = ((b - a) % 360f + 360f) % 360f;
        if (delta > 180f)
            delta -= 360f;
        return a + delta * Math.Clamp(t, 0f, 1f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

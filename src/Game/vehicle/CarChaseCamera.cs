using System.Numerics;
using System.Runtime.InteropServices;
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

    /// <summary>
    /// How far ahead of the car, along the camera's heading, the point looked at lies. Looking ahead puts the car
    /// low in the picture, so what is dead ahead of it shows above it instead of behind it. 0 looks at the car.
    /// </summary>
    public float lookAhead;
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
        tiltAngle = Lerp(tiltAngle, Math.Clamp(-s, -35f, 35f), 2f * SceneObject.Engine.Clock.FrameSeconds);
    }

    /// <summary>Everything a late frame works from, as plain numbers so two can be compared to the bit.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct FollowInputs
    {
        public float Dt;
        public Vector3 Velocity, CarPos, OwnPos;
        public Quaternion CarRotation, OwnRotation;
        public float Distance, Height, HeightOffset, LookAhead, HeightDamping, RotationDamping, TiltAngle;
        public float Smooth, Flying, FlyingDamping;

        public static bool Same(in FollowInputs a, in FollowInputs b) =>
            MemoryMarshal.AsBytes(new ReadOnlySpan<FollowInputs>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<FollowInputs>(in b)));
    }

    // The last late frame's inputs, and whether it left the camera where it found it (same pose, same damping):
    // then, while the car and the camera's settings stay exactly the same, another one would too.
    private FollowInputs lastInputs;
    private Transform? lastCar;
    private PhysicsBody? lastBody;
    private bool settled;

    protected override void OnLateFrame()
    {
        if (playerCar == null || playerRigid == null)
            return;
        float dt = SceneObject.Engine.Clock.FrameSeconds;
        // The player's camera distance (near, normal, far) scales how far behind and above the car it sits.
        float zoom = PlayerSettings.Of(SceneObject.Engine).CameraDistanceFactor;
        var velocity = playerRigid.Velocity;
        var carRotation = playerCar.Rotation;
        var carPos = playerCar.Position;
        var own = Transform;
        var ownRotation = own.Rotation;
        var ownPosition = own.Position;
        var inputs = new FollowInputs
        {
            Dt = dt,
            Velocity = velocity,
            CarPos = carPos,
            OwnPos = ownPosition,
            CarRotation = carRotation,
            OwnRotation = ownRotation,
            Distance = distance * zoom,
            Height = height * zoom,
            HeightOffset = heightOffset,
            LookAhead = lookAhead,
            HeightDamping = heightDamping,
            RotationDamping = rotationDamping,
            TiltAngle = tiltAngle,
            Smooth = useSmoothRotation ? 1f : 0f,
            Flying = FlyingCarControls.isflying ? 1f : 0f,
            FlyingDamping = FlyingCarControls.flyingCamRotationDumping,
        };
        if (settled && ReferenceEquals(playerCar, lastCar) && ReferenceEquals(playerRigid, lastBody) && FollowInputs.Same(inputs, lastInputs))
            return;
        Follow(own, dt, zoom, velocity, carRotation, carPos, ownRotation, ownPosition);
        lastInputs = inputs;
        lastCar = playerCar;
        lastBody = playerRigid;
        settled = Bits.Same(own.Position, ownPosition) && Bits.Same(own.Rotation, ownRotation) && Bits.Same(rotationDamping, inputs.RotationDamping);
    }

    private void Follow(Transform own, float dt, float zoom, Vector3 velocity, Quaternion carRotation, Vector3 carPos, Quaternion ownRotation, Vector3 ownPosition)
    {
        float f = Vector3.Transform(velocity, Quaternion.Inverse(carRotation)).Z;
        float wanted = Angles.YawOf(carRotation);
        float wantedHeight = carPos.Y + height * zoom;
        float current = Angles.YawOf(ownRotation);
        float currentHeight = ownPosition.Y;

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

        float yaw = current * Angles.RadiansPerDegree;
        var back = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var pos = carPos - back * (distance * zoom);
        pos.Y = currentHeight;
        own.Position = pos;
        float roll = Math.Clamp(tiltAngle, -10f, 10f);
        // Looking at the car (or ahead of it) leaves no roll, so its pitch and yaw come straight from the way to
        // the point looked at; the tilt then goes in as the roll.
        var lookAt = new Vector3(carPos.X, carPos.Y + heightOffset, carPos.Z) + back * lookAhead;
        var look = lookAt - pos;
        var dir = Vector3.Normalize(look);
        if (look.LengthSquared() >= 1e-12f && MathF.Abs(dir.Y) < 0.999f)
        {
            float pitch = Angles.Wrap360(MathF.Asin(-dir.Y) * Angles.DegreesPerRadian);
            float heading = Angles.Wrap360(MathF.Atan2(dir.X, dir.Z) * Angles.DegreesPerRadian);
            own.Rotation = Angles.FromEuler(pitch, heading, roll);
            return;
        }
        own.LookAt(lookAt);
        var e = own.EulerAngles;
        own.Rotation = Angles.FromEuler(e.X, e.Y, roll);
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

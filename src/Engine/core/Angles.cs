using System.Numerics;

namespace FlyingCar.Engine;

/// <summary>
/// Angle maths in the world's convention: left-handed, y up; Euler angles are degrees applied roll (z), then pitch
/// (x), then yaw (y), and read back in 0 to 360. <see cref="Transform"/> offers the same functions under its name.
/// </summary>
public static class Angles
{
    public const float RadiansPerDegree = MathF.PI / 180f;
    public const float DegreesPerRadian = 180f / MathF.PI;

    /// <summary>Rotation from Euler degrees: roll about z first, then pitch about x, then yaw about y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * RadiansPerDegree, degrees.X * RadiansPerDegree, degrees.Z * RadiansPerDegree);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees (pitch x, yaw y, roll z), each in 0 to 360, that <see cref="FromEuler(Vector3)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float yaw = YawRadians(q, out var f);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float roll = 0f;
        if (!LooksStraightUpOrDown(f))
        {
            var yp = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
            var z = Quaternion.Inverse(yp) * q;
            roll = 2f * MathF.Atan2(z.Z, z.W);
        }
        return new Vector3(Wrap360(pitch * DegreesPerRadian), Wrap360(yaw * DegreesPerRadian), Wrap360(roll * DegreesPerRadian));
    }

    /// <summary>
    /// The heading of a rotation in degrees, 0 to 360: exactly the y of <see cref="ToEuler"/>, without working out
    /// the pitch and roll, for the many readers that need the heading alone.
    /// </summary>
    public static float YawOf(Quaternion q) => Wrap360(YawRadians(Quaternion.Normalize(q), out _) * DegreesPerRadian);

    // The yaw of a unit rotation and its forward axis.
    private static float YawRadians(Quaternion q, out Vector3 forward)
    {
        var f = forward = Vector3.Transform(Vector3.UnitZ, q);
        if (LooksStraightUpOrDown(f))
        {
            // Looking straight up or down: put the whole turn into yaw.
            var r = Vector3.Transform(Vector3.UnitX, q);
            return MathF.Atan2(-r.Z, r.X);
        }
        return MathF.Atan2(f.X, f.Z);
    }

    private static bool LooksStraightUpOrDown(Vector3 forward) => MathF.Abs(forward.Y) > 0.99999f;

    /// <summary>The signed smallest turn from <paramref name="a"/> to <paramref name="b"/>, in degrees: -180 to 180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f)
            d -= 360f;
        if (d < -180f)
            d += 360f;
        return d;
    }

    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f)
            a += 360f;
        if (a >= 360f)
            a -= 360f;
        return a;
    }

    /// <summary>A rotation whose forward axis points along <paramref name="forward"/>, up near <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f)
        {
            // Forward is parallel to up: pick any right axis.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

using System.Numerics;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The heading (Euler yaw) of a rotation, for the many places that need it without pitch and roll.</summary>
internal static class Heading
{
    /// <summary>The yaw of <paramref name="q"/> in degrees, 0 to 360: exactly its Euler angles' y.</summary>
    public static float Of(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        float yaw;
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            // Looking straight up or down: the Euler angles put the whole turn into yaw.
            var r = Vector3.Transform(Vector3.UnitX, q);
            yaw = MathF.Atan2(-r.Z, r.X);
        }
        else
        {
            yaw = MathF.Atan2(f.X, f.Z);
        }
        return Transform.Wrap360(yaw * Transform.Rad2Deg);
    }
}

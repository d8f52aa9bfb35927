using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Left-handed, y up, z forward; Euler angles roll (z), then pitch (x), then yaw (y), read back in 0..360.</summary>
public class AnglesTests
{
    [Theory]
    // yaw +90 turns +z to +x (seen from above, clockwise); pitch +90 turns +z to -y (nose down); roll +90 turns +x to +y.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 1f, 0f, 0f, -1f, 0f, 0f)]
    // Roll first, then pitch, then yaw: roll 90 then yaw 90 takes +x to +y (the roll), and the yaw leaves y alone.
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // Pitch 90 then yaw 90 takes +z to -y then leaves it; +y goes to +z under the pitch, then to +x under the yaw.
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void Euler_angles_turn_axes_the_left_handed_way(float x, float y, float z,
        float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var q = Angles.FromEuler(x, y, z);
        TransformTests.Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 315f, 270f)]
    [InlineData(-30f, -45f, -60f)]
    [InlineData(89.5f, 10f, 0f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 123f, 0f)]
    [InlineData(0f, 720f + 15f, 0f)]
    [InlineData(120f, 10f, 20f)]
    public void ToEuler_reads_back_the_same_rotation_with_each_angle_in_0_to_360(float x, float y, float z)
    {
        var q = Angles.FromEuler(x, y, z);
        var e = Angles.ToEuler(q);
        foreach (var a in new[] { e.X, e.Y, e.Z })
            Assert.InRange(a, 0f, 359.9999f);
        TransformTests.SameRotation(q, Angles.FromEuler(e));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-30f, -45f, -60f)]
    [InlineData(0f, 450f, 0f)]
    public void Angles_within_the_pitch_range_read_back_as_given_modulo_360(float x, float y, float z)
    {
        var e = Angles.ToEuler(Angles.FromEuler(x, y, z));
        Assert.Equal(Angles.Wrap360(x), e.X, 2);
        Assert.Equal(Angles.Wrap360(y), e.Y, 2);
        Assert.Equal(Angles.Wrap360(z), e.Z, 2);
    }

    // Euler degrees (pitch, yaw, roll): level, banked, climbing, nose straight up or down, upside down.
    public static TheoryData<Vector3> YawPoses => new()
    {
        new Vector3(0f, 0f, 0f),
        new Vector3(0f, 37.5f, 0f),
        new Vector3(0f, 359.9f, 0f),
        new Vector3(0f, 359.99f, 0f),
        new Vector3(12f, 200f, -25f),
        new Vector3(10f, 123f, 7f),
        new Vector3(-35f, 270f, -12f),
        new Vector3(-60f, 91f, 170f),
        new Vector3(89.9f, 300f, 10f),
        new Vector3(89.9999f, 45f, 0f),
        new Vector3(90f, 45f, 0f),
        new Vector3(-90f, 135f, 30f),
        new Vector3(-90f, 200f, 30f),
        new Vector3(180f, 10f, 0f),
        new Vector3(180f, 10f, 180f),
    };

    [Theory]
    [MemberData(nameof(YawPoses))]
    public void The_yaw_alone_is_the_y_of_the_Euler_angles_to_the_last_bit_normalised_or_not(Vector3 euler)
    {
        var q = Angles.FromEuler(euler);
        Assert.Equal(Angles.ToEuler(q).Y, Angles.YawOf(q));
        // Unnormalised, as a sum or a scaled rotation can be.
        foreach (float k in new[] { 3f, 1.7f })
        {
            var scaled = new Quaternion(q.X * k, q.Y * k, q.Z * k, q.W * k);
            Assert.Equal(Angles.ToEuler(scaled).Y, Angles.YawOf(scaled));
        }
    }

    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(30f, 10f, -20f)]
    [InlineData(350f, 10f, 20f)]     // across north, the short way
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]     // half a turn stays positive
    [InlineData(0f, 190f, -170f)]
    [InlineData(-720f, 45f, 45f)]    // whole turns fall away
    [InlineData(100f, 100f, 0f)]
    public void The_turn_between_two_headings_is_the_short_way_round(float from, float to, float turn) =>
        Assert.Equal(turn, Angles.DeltaAngle(from, to), 4);
}

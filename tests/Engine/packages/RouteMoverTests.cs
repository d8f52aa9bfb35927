/*
 * Drives RouteMover along short routes at a fixed frame time and compares its position, facing and
 * point index with distances worked out from speed and time. The Mover helper builds the scene and
 * returns the component before any frame has run, so settings made in its setup callback apply
 * from the start. Most tests use 10 m/s and 50 frames a second, which is 0.2 m a frame, and the
 * tolerances leave room for about one frame of difference. The last class checks that wheel
 * rotation follows the distance a mover covers.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>The route mover and its tween: pace, halting in place and resuming, loops, the writable point, height.</summary>
public class RouteMoverTests
{
    /// <summary>
    /// The setup callback runs after the defaults and the points, so it can override them. With
    /// turn speed 0 the facing tests expect the leg's direction itself, with no gradual turn.
    /// </summary>
    private static RouteMover Mover(EngineFixture fx, Action<RouteMover>? setup = null, params Vector3[] points)
    {
        RouteMover mover = null!;
        fx.Scene(_ =>
        {
            var car = new SceneObject("car");
            mover = car.AddComponent<RouteMover>();
            mover.Speed = 10f;
            mover.TurnSpeed = 0f;
            mover.Points.AddRange(points);
            setup?.Invoke(mover);
        });
        return mover;
    }

    private static readonly Vector3[] Line = { Vector3.Zero, new(100, 0, 0) };
    private static readonly Vector3[] Square = { Vector3.Zero, new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    [Fact]
    public void It_travels_at_its_speed_and_faces_along_the_leg()
    {
        using var fx = new EngineFixture(1f / 50f);
        var mover = Mover(fx, null, Line);
        fx.Step(50);
        // 50 frames of 0.02 s at 10 m/s make 10 m.
        Assert.InRange(mover.Transform.Position.X, 9.7f, 10.1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, mover.Transform.Forward) < 1e-3f);
        // The index names the point being headed for, so it is 1 on the first leg.
        Assert.Equal(1, mover.CurrentPointIndex);
        Assert.InRange(mover.Velocity.X, 9.9f, 10.1f);
    }

    [Theory]
    // Along each leg of the square, then round again: frame times that cross a corner mid-frame and ones that do not.
    [InlineData(1f / 50f)]
    [InlineData(1f / 30f)]
    public void Round_a_square_it_faces_along_each_leg_in_turn(float frame)
    {
        using var fx = new EngineFixture(frame);
        var mover = Mover(fx, m => m.FixedHeight = 0f, Square);
        Vector3[] along = { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ };
        // Leg 0 waits for index 2, which means travel from point 1 to point 2 along +Z, or
        // along[1]. Eight legs cover two laps, so the closing side and the wrap to index 0 are
        // both checked twice.
        for (int leg = 0; leg < 8; leg++)
        {
            // Half a second into the leg: 5 m of its 10 m.
            fx.Host.StepUntil(() => mover.CurrentPointIndex == (leg + 2) % 4, 2000);
            fx.Step((int)(0.5f / frame));
            var forward = mover.Transform.Forward;
            Assert.True(Vector3.Distance(along[(leg + 1) % 4], forward) < 1e-3f, $"leg {leg}: forward {forward}");
        }
    }

    [Theory]
    // Turned from outside while it already faces along a straight leg: it turns back at its turn speed, each
    // frame from where it is, however long it had been facing the same way.
    [InlineData(30, 90f)]
    [InlineData(80, 90f)]
    [InlineData(80, 0.5f)]
    public void Turned_away_on_a_straight_leg_it_turns_back_at_its_turn_speed(int settledFrames, float awayDegrees)
    {
        using var fx = new EngineFixture(1f / 50f);
        var mover = Mover(fx, m => m.TurnSpeed = 180f, Line);
        fx.Step(settledFrames);
        Assert.True(Vector3.Distance(Vector3.UnitX, mover.Transform.Forward) < 1e-3f);
        var facing = mover.Transform.Rotation;
        // Multiplying on the left turns it about the world's Y axis, away from the facing saved
        // above.
        mover.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, awayDegrees * MathF.PI / 180f) * facing;
        float expected = awayDegrees;
        for (int i = 0; i < 10; i++)
        {
            fx.Step();
            // 180 degrees a second is 3.6 a frame: 90 becomes 86.4, then 82.8. An offset of 0.5
            // must reach 0 in one frame without overshooting.
            expected = MathF.Max(0f, expected - 180f / 50f);
            // Angle between the two rotations. Abs is needed because q and -q are the same
            // rotation, and Min keeps rounding above 1 from turning Acos into NaN.
            float off = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(mover.Transform.Rotation, facing)))) * 180f / MathF.PI;
            Assert.InRange(off, expected - 0.05f, expected + 0.05f);
        }
    }

    [Fact]
    public void Disabling_the_tween_halts_it_exactly_where_it_is_and_enabling_goes_on_with_the_same_leg()
    {
        using var fx = new EngineFixture(1f / 50f);
        var eased = Mover(fx, m => m.Easing = RouteEasing.EaseInOut, Line);
        fx.Step(100);
        var at = eased.Transform.Position;
        // The 150 halted frames must not count as moving time: 100 before and 100 after match the
        // twin's 200. The leg takes about 500 frames, so both are still on it and the easing curve
        // is compared midway.
        eased.Tween!.Enabled = false;
        fx.Step(150);
        Assert.Equal(at, eased.Transform.Position);
        eased.Tween.Enabled = true;
        fx.Step(100);

        // A twin that never halted is where the halted one is after the same moving time.
        using var twinFx = new EngineFixture(1f / 50f);
        var twin = Mover(twinFx, m => m.Easing = RouteEasing.EaseInOut, Line);
        twinFx.Step(200);
        Assert.True(Vector3.Distance(twin.Transform.Position, eased.Transform.Position) < 0.05f,
            $"{twin.Transform.Position} vs {eased.Transform.Position}");
    }

    [Theory]
    [InlineData(RouteLoop.Loop, 4f, 0f, 0f)] // 44 m of a 40 m lap: 4 m along the first leg again
    [InlineData(RouteLoop.Once, 0f, 0f, 10f)] // stops on the last point
    [InlineData(RouteLoop.PingPong, 10f, 0f, 6f)] // 44 m: to the end (30 m) and 14 m back
    public void At_the_end_it_loops_stops_or_turns_back(RouteLoop loop, float x, float y, float z)
    {
        using var fx = new EngineFixture(1f / 50f);
        var mover = Mover(fx, m => m.Loop = loop, Square);
        // 220 frames of 0.02 s at 10 m/s make 44 m. For PingPong the 14 m back is 10 m to (10, 0,
        // 10) and 4 m towards (10, 0, 0), which leaves z at 6.
        fx.Step(220);
        var expected = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(expected, mover.Transform.Position) < 0.3f, mover.Transform.Position.ToString());
        Assert.Equal(loop == RouteLoop.Once, mover.Finished);
    }

    [Fact]
    public void Writing_the_point_index_sends_it_on_towards_that_point_from_where_it_stands()
    {
        using var fx = new EngineFixture(1f / 50f);
        var points = Enumerable.Range(0, 25).Select(i => new Vector3(i * 10f, 0, 0)).ToArray();
        var mover = Mover(fx, m => m.Speed = 1000f, points);
        fx.Step(1);
        mover.CurrentPointIndex = 20;
        Assert.Equal(20, mover.CurrentPointIndex);
        // Slowed after the write, so ten frames cover about 2 m and point 20, at x = 200, cannot
        // be reached before the index is checked again.
        mover.Speed = 10f;
        var from = mover.Transform.Position;
        fx.Step(10);
        Assert.Equal(20, mover.CurrentPointIndex);
        Assert.True(mover.Transform.Position.X > from.X);
        mover.CurrentPointIndex = 99; // wraps on a looping route
        Assert.Equal(99 % 25, mover.CurrentPointIndex);
    }

    [Fact]
    public void A_street_car_keeps_its_height_and_yaw_only_whatever_the_points_say()
    {
        using var fx = new EngineFixture(1f / 50f);
        var mover = Mover(fx, m => m.FixedHeight = 0.6f, Vector3.Zero, new Vector3(0, 30, 100));
        fx.Step(50);
        Assert.Equal(0.6f, mover.Transform.Position.Y, 4);
        // The pace is measured over the ground. If the 30 m climb counted, the leg would be 104.4
        // m long and z only about 9.58, below the range.
        Assert.InRange(mover.Transform.Position.Z, 9.7f, 10.1f);
        Assert.True(MathF.Abs(mover.Transform.Forward.Y) < 1e-4f);
    }

    [Fact]
    public void Nothing_moves_at_time_scale_zero()
    {
        using var fx = new EngineFixture(1f / 50f);
        var mover = Mover(fx, null, Line);
        fx.Step(10);
        var at = mover.Transform.Position;
        // Set while the mover is already under way; frames still run, and the position must stay
        // exactly equal.
        Clock.Speed = 0f;
        fx.Step(100);
        Assert.Equal(at, mover.Transform.Position);
    }

    [Fact]
    public void A_route_of_fewer_than_two_points_is_reported_once_and_the_object_stays()
    {
        using var fx = new EngineFixture(1f / 50f);
        var mover = Mover(fx, null, new Vector3(5, 0, 0));
        fx.Step(30);
        // The lone point still places the object, as the helper never sets a position itself.
        Assert.Equal(new Vector3(5, 0, 0), mover.Transform.Position);
        // Single fails on a second match, so a message repeated over the 30 frames would be
        // caught.
        Assert.Single(fx.Log.Entries, e => e.Message.Contains("needs two or more"));
    }
}

/// <summary>Wheels of a route-driven car roll with the distance travelled.</summary>
public class RouteWheelsTests
{
    [Fact]
    public void A_wheel_turns_one_radian_for_each_radius_of_road()
    {
        using var fx = new EngineFixture(1f / 50f);
        Transform wheel = null!;
        fx.Scene(_ =>
        {
            var car = new SceneObject("car");
            var mover = car.AddComponent<RouteMover>();
            mover.Speed = 1f;
            mover.Points.AddRange(new[] { Vector3.Zero, new Vector3(0, 0, 100) });
            wheel = new SceneObject("wheel", car.Transform).Transform;
            var wheels = car.AddComponent<RouteWheels>();
            wheels.Radius = 0.5f;
            wheels.Wheels.Add(wheel);
        });
        fx.Step(25); // 0.5 m: one radian
        // Tilt of the wheel's own up axis, read from its local rotation so the car's facing plays
        // no part. Acos gives no sign, so this checks the amount of roll and not its direction;
        // Clamp guards against rounding outside -1 to 1.
        var up = Vector3.Transform(Vector3.UnitY, wheel.LocalRotation);
        Assert.InRange(MathF.Acos(Math.Clamp(up.Y, -1f, 1f)), 0.9f, 1.05f);
    }
}

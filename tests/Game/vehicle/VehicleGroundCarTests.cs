/*
 * Drives the ground car with held keys over the flat test ground and checks the speed, height and
 * yaw that come out. The tests take a fresh kit, step half a second before any input, then hold
 * keys and step time. A held key stays down until it is released, so later steps carry on with the
 * same input. Some tests rely on this: they change one switch while the arrow key is still down
 * and watch the car respond.
 */
using System.Numerics;
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The ground car on its wheels: ride height, speed, brakes, reverse, engine toggle, handbrake.</summary>
public class VehicleGroundCarTests
{
    /// <summary>
    /// Boxes are left out because the long straight run would reach the tower, whose near face
    /// stands at z = 190. With FollowInputDevice off, an arrow key cannot change TouchControls, so
    /// the mode set here lasts.
    /// </summary>
    private static VehicleKit Kit()
    {
        var kit = new VehicleKit(boxes: false);
        kit.Ground.FollowInputDevice = false;
        kit.Ground.TouchControls = false;
        return kit;
    }

    [Fact]
    public void Full_throttle_reaches_a_city_top_speed_in_a_straight_line_and_the_brake_stops_it()
    {
        using var kit = Kit();
        kit.Host.StepSeconds(0.5f);
        kit.Host.HoldKey(Key.UpArrow);
        kit.Host.StepSeconds(3f);
        Assert.InRange(kit.Ground.ForwardSpeed, 10f, 20f);
        kit.Host.StepSeconds(12f);
        Assert.InRange(kit.Ground.ForwardSpeed, 22f, 30f);
        Assert.InRange(MathF.Abs(kit.T.Position.X), 0f, 0.5f);
        Assert.InRange(kit.T.Position.Y, 0.7f, 0.9f);
        kit.Host.ReleaseKey(Key.UpArrow);
        kit.Host.HoldKey(Key.DownArrow);
        Assert.True(kit.Host.StepUntil(() => kit.Ground.ForwardSpeed < 0.5f, 60 * 4)); // under 4 s from top speed
        kit.Host.StepSeconds(3f);
        Assert.InRange(kit.Ground.ForwardSpeed, -9.5f, -4f); // brake held at a standstill reverses
    }

    [Fact]
    public void A_stopped_engine_gives_no_drive_until_toggled_again()
    {
        using var kit = Kit();
        kit.Host.StepSeconds(0.5f);
        kit.Ground.ToggleEngine();
        Assert.False(kit.Ground.EngineRunning);
        // The flying car keeps the engine running on the ground, so take it away for this test.
        kit.Car.Enabled = false;
        kit.Host.HoldKey(Key.UpArrow);
        kit.Host.StepSeconds(2f);
        Assert.InRange(kit.Body.Velocity.Length(), 0f, 0.1f);
        // The up arrow is still held, so restarting the engine is enough to bring the drive back.
        kit.Ground.ToggleEngine();
        kit.Host.StepSeconds(2f);
        Assert.True(kit.Ground.ForwardSpeed > 5f);
    }

    [Fact]
    public void A_car_that_may_not_be_controlled_ignores_the_player()
    {
        using var kit = Kit();
        kit.Host.StepSeconds(0.5f);
        kit.Ground.CanControl = false;
        kit.Host.HoldKey(Key.UpArrow);
        kit.Host.StepSeconds(1f);
        Assert.InRange(kit.Body.Velocity.Length(), 0f, 0.1f);
        kit.Ground.CanControl = true;
        kit.Host.StepSeconds(1f);
        Assert.True(kit.Ground.ForwardSpeed > 3f);
    }

    [Fact]
    public void Handbrake_slides_the_rear_out_in_a_fast_turn()
    {
        // Runs in its own kit, so the two yaws differ only by the handbrake.
        float Yaw(bool handbrake)
        {
            using var kit = Kit();
            kit.Host.StepSeconds(0.5f);
            kit.Host.HoldKey(Key.UpArrow);
            kit.Host.StepSeconds(5f);
            kit.Host.HoldKey(Key.RightArrow);
            if (handbrake)
                kit.Host.HoldKey(Key.LeftShift);
            kit.Host.StepSeconds(1f);
            Assert.InRange(kit.T.Up.Y, 0.9f, 1f); // upright
            return kit.T.EulerAngles.Y;
        }
        float plain = Yaw(false);
        float slid = Yaw(true);
        // Left turns read as 180 to 360 degrees, so the upper bound also proves a right turn.
        Assert.InRange(plain, 10f, 90f);
        Assert.True(slid > plain + 5f, $"handbrake {slid} vs {plain}");
    }
}

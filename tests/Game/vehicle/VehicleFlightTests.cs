/*
 * The tests follow the flying car between drive and fly mode and check its movement in the air
 * frame by frame. A target above the car starts a timer, its expiry sets isflying, and the next
 * frame enters fly mode by switching gravity off; a landing reverses both, so UseGravity shows the
 * mode actually in force. Tests that need flight alone build the kit without ground and start with
 * HoverAt, which keeps wheel contact from landing the car. The flying flag and the height sensor
 * are static, so they are read only after a kit has been built.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>Take-off, landing, the height hold, steering and thrust of the flying car.</summary>
public class VehicleFlightTests
{
    /// <summary>
    /// The length of one host step. Expected moves are given per second and multiplied by this to
    /// get those of a single frame.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// With the slider at zero the target is -1, below a car that rests at about 0.8, so no
    /// take-off timer can start however long it stands.
    /// </summary>
    [Fact]
    public void Car_on_its_wheels_with_the_slider_at_zero_stays_in_drive_mode()
    {
        using var kit = new VehicleKit();
        kit.Host.StepSeconds(2f);
        Assert.False(FlyingCarControls.isflying);
        Assert.True(kit.Body.UseGravity);
        Assert.Equal(-1f, kit.Car.requiredHeight);
        Assert.False(HeightCanBeDecreased.heightCanBeDecreasedScript!.heightCanBeDecreased);
        Assert.InRange(kit.T.Position.Y, 0.7f, 0.9f);
        Assert.True(kit.Rig.DriveButtons.Handbrake!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Take_off_comes_half_a_second_after_the_target_rises_and_sets_up_fly_mode()
    {
        using var kit = new VehicleKit();
        kit.Host.StepSeconds(1f);
        kit.SetTargetHeight(30f);
        int frames = 0;
        // The count is capped at 100 frames so that a take-off that never comes fails the check
        // below and does not hang the run.
        while (!FlyingCarControls.isflying && frames < 100)
        {
            kit.Host.Step();
            frames++;
            if (!FlyingCarControls.isflying)
                Assert.True(kit.Body.UseGravity);
        }
        // The timer started in the first frame runs out 30 frames (0.5 s at 60 fps) later: in the 31st.
        Assert.Equal(31, frames);
        Assert.True(kit.Body.UseGravity); // take-off pending: the next frame enters fly mode
        // Set by hand so that finding it false after the next frame proves that entering fly mode
        // clears it.
        FlyingCarControls.isSwitchCar = true;
        kit.Host.Step();
        Assert.False(kit.Body.UseGravity);
        Assert.True(kit.Body.FreezeRotation);
        Assert.False(FlyingCarControls.isSwitchCar);
        Assert.False(kit.Ground.SoundHolder!.ActiveSelf);
        Assert.False(kit.FlySound.Mute);
        Assert.False(kit.Rig.DriveButtons.Handbrake!.SceneObject.ActiveSelf);
        Assert.True(kit.Car.rotateBladesScript!.anim!.GetBool("check1"));
        Assert.Equal(3f, FlyingCarControls.flyingCamRotationDumping);
        // The camera damping changes one second after fly mode begins, and the extra 0.05 s
        // carries the test past that moment.
        kit.Host.StepSeconds(1.05f);
        Assert.Equal(40f, FlyingCarControls.flyingCamRotationDumping);
        Assert.True(kit.T.Position.Y > 5f);
    }

    [Fact]
    public void A_timer_started_while_the_target_was_above_still_fires_after_the_slider_is_lowered()
    {
        using var kit = new VehicleKit(ground: false);
        // Over no ground no wheel touches, so the expired timer is not undone by a landing.
        kit.SetTargetHeight(50f);
        // One frame with the high target is enough to start the timer, which then runs on by
        // itself after the slider drops.
        kit.Host.Step();
        kit.Rig.SliderHeight.Value = 0f;
        // This makes 29 frames in all, just short of the 31st in which the timer expires. The
        // three steps after the check bring it to 32.
        kit.Host.Step(28);
        Assert.False(FlyingCarControls.isflying);
        kit.Host.Step(3);
        Assert.True(FlyingCarControls.isflying);
        kit.Host.Step();
        Assert.False(kit.Body.UseGravity);
    }

    /// <summary>
    /// With the slider back at zero the started timer still fires, but the wheels are on the ground
    /// and the target is below the car. The flag therefore stands for one frame and is dropped
    /// before gravity is ever switched off.
    /// </summary>
    [Fact]
    public void An_expired_timer_is_undone_when_the_target_is_below_a_car_on_its_wheels()
    {
        using var kit = new VehicleKit();
        kit.Host.StepSeconds(1f);
        kit.SetTargetHeight(30f);
        kit.Host.Step();
        kit.Rig.SliderHeight.Value = 0f;
        Assert.True(kit.Host.StepUntil(() => FlyingCarControls.isflying, 40));
        kit.Host.Step();
        Assert.False(FlyingCarControls.isflying);
        Assert.True(kit.Body.UseGravity);
        // A full second is twice the timer's length, so a second timer left running would have
        // lifted the car by now.
        kit.Host.StepSeconds(1f);
        Assert.True(kit.Body.UseGravity);
        Assert.Equal(0, kit.Car.PendingTakeOffTimers);
    }

    [Fact]
    public void Lowering_the_target_descends_without_landing_until_a_wheel_touches()
    {
        using var kit = new VehicleKit();
        kit.Host.StepSeconds(0.5f);
        kit.TakeOff(60f);
        // The climb slows as it nears its target, so the test waits for 58 and not for 60 itself.
        Assert.True(kit.Host.StepUntil(() => kit.T.Position.Y > 58f, 600));
        kit.Rig.SliderHeight.Value = 0f;
        float lastY = kit.T.Position.Y;
        bool landed = false;
        // At most 30 seconds of frames. Gravity coming back on is taken as the landing, and until
        // then each frame must leave the car flying and no higher than before, give or take a
        // thousandth for rounding.
        for (int i = 0; i < 60 * 30 && !landed; i++)
        {
            kit.Host.Step();
            landed = kit.Body.UseGravity;
            if (!landed)
            {
                Assert.True(FlyingCarControls.isflying);
                Assert.True(kit.T.Position.Y <= lastY + 1e-3f);
                lastY = kit.T.Position.Y;
            }
        }
        Assert.True(landed);
        Assert.False(FlyingCarControls.isflying);
        Assert.True(kit.Car.isStateChange);
        Assert.False(kit.Body.FreezeRotation);
        Assert.True(kit.Ground.SoundHolder!.ActiveSelf);
        Assert.True(kit.Ground.EngineRunning);
        // The range is wide at the moment of touchdown, when the springs have yet to settle. A
        // second later the car must be back at its normal resting height.
        Assert.InRange(kit.T.Position.Y, 0.5f, 1.6f);
        kit.Host.StepSeconds(1f);
        Assert.InRange(kit.T.Position.Y, 0.7f, 0.9f);
        Assert.True(kit.Body.UseGravity);
    }

    /// <summary>
    /// The landing is forced in mid-air by setting the sensor by hand, so the velocity change can
    /// be measured without a collision: 60 becomes 45 in the same direction.
    /// </summary>
    [Fact]
    public void Landing_keeps_three_quarters_of_the_flight_velocity_and_restarts_a_stopped_engine()
    {
        using var kit = new VehicleKit(ground: false);
        kit.HoverAt(50f, 50f);
        kit.Host.Step();
        kit.Car.goForward(true);
        kit.Host.Step();
        var flight = kit.Body.Velocity;
        Assert.Equal(60f, flight.Length(), 3);
        // The wheels stop reporting; the sensor now says a wheel is on the ground.
        kit.Ground.GroundContactReport = null;
        HeightCanBeDecreased.heightCanBeDecreasedScript!.heightCanBeDecreased = false;
        // The engine is stopped on purpose, so that finding it running afterwards shows that the
        // landing started it.
        kit.Ground.EngineRunning = false;
        kit.Car.initialHeight = 0f;
        kit.Host.Step();
        Assert.True(kit.Body.UseGravity);
        Assert.False(FlyingCarControls.isflying);
        Assert.True(kit.Ground.EngineRunning);
        var landed = kit.Body.Velocity;
        Assert.Equal(45f, landed.Length(), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(flight), Vector3.Normalize(landed)) > 0.999f);
        // Forward thrust tips the model's nose down against the car, and the landing has to set it
        // level again.
        Assert.Equal(Quaternion.Identity, kit.Car.carModel!.Transform.LocalRotation);
    }

    /// <summary>
    /// The rows sit on the limits of the rule. A gap of exactly 0.2 moves nothing, a smaller gap
    /// than 20 is closed by 0.8 of itself per second, and from 20 on the speed is constant. For
    /// 19.5 the glide is 0.26 in one frame, against about 0.417 at 25 per second.
    /// </summary>
    public static TheoryData<float, float, float, float> HeightHoldCases => new()
    {
        // car y, target, expected y after one frame (NaN: the interpolation rule), ground sensor box below
        { 0.2f, 0f, 0.2f, 0f },                    // exactly 0.2 apart: no move
        { 0.5f, 0f, float.NaN, 0f },               // close: glide
        { 19.5f, 0f, float.NaN, 0f },              // just within 20: glide
        { 20f, 0f, 20f - 25f * Dt, 0f },           // exactly 20: constant speed down
        { 0f, 20f, 25f * Dt, 0f },                 // exactly 20 below the target: constant speed up
        { 60f, 0f, 60f - 25f * Dt, 0f },           // far above, nothing below: 25 per second
        { 60f, 0f, 60f - 7f * Dt, 1f },            // far above with something within 10 below: 7 per second
    };

    [Theory]
    [MemberData(nameof(HeightHoldCases))]
    public void Height_hold_glides_within_20_and_moves_at_constant_speed_beyond(float y, float target, float expected,
        float boxBelow)
    {
        using var kit = new VehicleKit(ground: false);
        kit.HoverAt(y, target);
        // The box goes 6 below the car, inside the 10 units at which the sensor slows the descent.
        if (boxBelow > 0f)
            VehicleKit.Box("below", new Vector3(0, y - 6f, 0), new Vector3(10, 1, 10));
        kit.Host.Step(); // the sensor's ray sees the box in the next physics step
        // The step for the sensor has already moved the car, so its height is put back before the
        // one frame that is measured.
        kit.T.Position = new Vector3(0f, y, 0f);
        kit.Host.Step();
        if (float.IsNaN(expected))
            expected = y + (target - y) * 0.8f * Dt;
        Assert.Equal(expected, kit.T.Position.Y, 4);
        // heightdiff holds the gap from before this frame's move, so it is compared with the
        // starting height and not with the new one.
        Assert.Equal(MathF.Abs(y - target), kit.Car.heightdiff, 4);
    }

    /// <summary>
    /// A target of null means that steering leaves the rotation alone, and a NaN pitch means that
    /// the current pitch is kept. Tilt gives 20 degrees of yaw and -45 of roll per unit: 0.5 turns
    /// by 10 and rolls by -22.5. Keys turn by 20 and roll by 45, buttons by 5 and 15. The rows with
    /// input from a source not in use show that it is ignored.
    /// </summary>
    public static TheoryData<string, bool, string, float, int, Vector3?> SteeringCases => new()
    {
        // case, touch controls, "control", sideways tilt, button (-1 left, 1 right), target (pitch, yaw offset, roll) or none
        { "keys left", false, "button", 0f, -1, new Vector3(0, -20, 45) },
        { "keys right", false, "button", 0f, 1, new Vector3(0, 20, -45) },
        { "keys none", false, "tilt", 0.5f, 0, new Vector3(0, 0, 0) },
        { "tilt", true, "tilt", 0.5f, 0, new Vector3(float.NaN, 10, -22.5f) },
        { "tilt zero", true, "tilt", 0f, -1, null },
        { "tilt ignores buttons", true, "tilt", -0.25f, 1, new Vector3(float.NaN, -5, 11.25f) },
        { "button left", true, "button", 0.5f, -1, new Vector3(0, -5, 15) },
        { "button right", true, "button", 0f, 1, new Vector3(0, 5, -15) },
        { "button none", true, "button", 0f, 0, new Vector3(0, 0, 0) },
        { "other control", true, "wheel", 0.5f, -1, null },
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void Steering_follows_keys_tilt_or_buttons(string name, bool touch, string control, float tilt, int button,
        Vector3? target)
    {
        Assert.NotNull(name);
        using var kit = new VehicleKit(ground: false);
        kit.HoverAt(50f, 50f);
        kit.Ground.FollowInputDevice = false;
        kit.Ground.TouchControls = touch;
        kit.Host.Engine.Prefs.SetString("control", control);
        kit.Host.SetTilt(tilt);
        // Backward is held so that the thrust step leaves the car's rotation alone.
        kit.Car.goBackward(true);
        if (!touch)
        {
            // In key mode the down arrow takes over from the call above and keeps backward on, as
            // the last check of the test confirms.
            kit.Host.HoldKey(Key.DownArrow);
            if (button < 0) kit.Host.HoldKey(Key.LeftArrow);
            if (button > 0) kit.Host.HoldKey(Key.RightArrow);
            // An arrow key eases into its turn: held this long, it turns by the keyboard's full numbers.
            kit.Host.StepSeconds(FlyingCarControls.KeyTurnRampSeconds);
        }
        else
        {
            kit.Car.turnLeftMethod(button < 0);
            kit.Car.turnRightMethod(button > 0);
        }
        // All three angles start away from zero, so a wrong pitch, yaw or roll would show. The
        // pose is set only now because the ramp frames have already turned the car.
        var start = Angles.FromEuler(5f, 30f, 10f);
        kit.T.Rotation = start;
        kit.Host.Step();
        var e = Angles.ToEuler(start);
        // One frame covers 10 * Dt, a sixth of the way from the start to the target. The yaw
        // offset is added to the heading at the start of the frame, so a held key goes on turning
        // the car.
        var expected = target is { } t
            ? Quaternion.Slerp(start, Angles.FromEuler(float.IsNaN(t.X) ? e.X : t.X, e.Y + t.Y, t.Z), 10f * Dt)
            : start;
        var got = kit.T.Rotation;
        Assert.True(MathF.Abs(Quaternion.Dot(expected, got)) > 0.99999f, $"{name}: {Angles.ToEuler(got)} vs {Angles.ToEuler(expected)}");
        if (!touch)
        {
            Assert.Equal(button < 0, kit.Car.turnLeft);
            Assert.True(kit.Car.backward);
        }
    }

    /// <summary>
    /// Two separate holds of the left key give two lines and one hold of the right key gives one,
    /// although the keys are down for 50 frames in all. The release between the left holds is what
    /// makes the second count as a new turn.
    /// </summary>
    [Fact]
    public void Steering_debug_lines_mark_each_turn_once_instead_of_every_frame()
    {
        using var kit = new VehicleKit(ground: false);
        kit.HoverAt(50f, 50f);
        kit.Ground.FollowInputDevice = false;
        kit.Ground.TouchControls = false;
        kit.Host.HoldKey(Key.LeftArrow);
        kit.Host.Step(30);
        kit.Host.ReleaseKey(Key.LeftArrow);
        kit.Host.Step(5);
        kit.Host.HoldKey(Key.LeftArrow);
        kit.Host.Step(10);
        kit.Host.ReleaseKey(Key.LeftArrow);
        kit.Host.HoldKey(Key.RightArrow);
        kit.Host.Step(10);
        Assert.Equal(2, kit.Host.Log.Count("leffff"));
        Assert.Equal(1, kit.Host.Log.Count("Right"));
    }

    /// <summary>
    /// With both switched on, forward alone sets the velocity. Backward moves the position and does
    /// not touch the velocity, and with neither on the velocity is cleared within one frame.
    /// </summary>
    [Fact]
    public void Forward_wins_over_backward_and_backward_keeps_the_velocity_it_finds()
    {
        using var kit = new VehicleKit(ground: false);
        kit.HoverAt(50f, 50f);
        kit.Car.goForward(true);
        kit.Car.goBackward(true);
        kit.Host.Step();
        Assert.Equal(new Vector3(0, 0, 60f), kit.Body.Velocity);
        Assert.True(Angles.ToEuler(kit.Car.carModel!.Transform.LocalRotation).X is > 0f and < 10f); // nose down
        kit.Car.goForward(false);
        // Position and velocity are put back to known values, so the second that follows can be
        // reckoned from z = 0.
        kit.T.Position = new Vector3(0, 50, 0);
        kit.Body.Velocity = new Vector3(0, 0, 60f);
        kit.Host.Step(60);
        // Backward alone moves the car back by 20 per second and leaves the 60 set by the last forward frame:
        // 60 - 20 = 40 units forward in a second (within a physics step).
        Assert.Equal(new Vector3(0, 0, 60f), kit.Body.Velocity);
        Assert.InRange(kit.T.Position.Z, 40f - 1.3f, 40f + 1.3f);
        kit.Car.goBackward(false);
        kit.Host.Step();
        Assert.Equal(Vector3.Zero, kit.Body.Velocity);
    }

    /// <summary>
    /// With steering switched off, only the levelling acts. It covers a sixth of the way in a
    /// frame, so a pitch of 20 degrees falls to about 16.7 while the target keeps the 40 of heading
    /// and 10 of roll.
    /// </summary>
    [Fact]
    public void Hovering_levels_the_pitch_and_keeps_heading_and_roll()
    {
        using var kit = new VehicleKit(ground: false);
        kit.HoverAt(50f, 50f);
        kit.Ground.FollowInputDevice = false;
        kit.Host.Engine.Prefs.SetString("control", "wheel"); // no steering
        var start = Angles.FromEuler(20f, 40f, 10f);
        kit.T.Rotation = start;
        kit.Host.Step();
        var expected = Quaternion.Slerp(start, Angles.FromEuler(0f, 40f, 10f), 10f * Dt);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, kit.T.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// Car numbers count from 1 and the Cars list from 0, so number 3 is Cars[2]. The setting is
    /// also read while the game runs: 7 matches no model and leaves the current one, and 2 switches
    /// models within one frame.
    /// </summary>
    [Fact]
    public void Model_selection_follows_carnumber_and_keeps_the_scene_choice_otherwise()
    {
        using var kit = new VehicleKit(e => e.Prefs.SetInt("carnumber", 3));
        Assert.True(kit.Rig.Cars[2].ActiveSelf);
        Assert.False(kit.Rig.Cars[0].ActiveSelf);
        var car3 = kit.Rig.Controls[2];
        kit.Host.Engine.Prefs.SetInt("carnumber", 7);
        kit.Host.Step(3);
        Assert.True(kit.Rig.Cars[2].ActiveSelf);
        kit.Host.Engine.Prefs.SetInt("carnumber", 2);
        kit.Host.Step();
        Assert.True(kit.Rig.Cars[1].ActiveSelf);
        Assert.False(kit.Rig.Cars[2].ActiveSelf);
        Assert.NotNull(car3);
    }

    /// <summary>
    /// On the ground the wheels hold the sensor's flag at false and the descent speed is 7. Once
    /// nothing lies within 10 units below, the flag turns true and the speed becomes 25, so the
    /// test waits for a height of 12.
    /// </summary>
    [Fact]
    public void Wheels_write_their_ground_contact_into_the_sensor_and_the_ray_picks_the_descent_speed()
    {
        using var kit = new VehicleKit();
        kit.Host.StepSeconds(0.5f);
        var sensor = HeightCanBeDecreased.heightCanBeDecreasedScript!;
        Assert.False(sensor.heightCanBeDecreased);
        Assert.Equal(7, HeightCanBeDecreased.downSpeed);
        kit.TakeOff(60f);
        Assert.True(kit.Host.StepUntil(() => kit.T.Position.Y > 12f, 600));
        // The ray is cast in a physics step, so its result needs a moment to reach the sensor.
        kit.Host.Step(2);
        Assert.True(sensor.heightCanBeDecreased);
        Assert.Equal(25, HeightCanBeDecreased.downSpeed);
    }
}

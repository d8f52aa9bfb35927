/*
 * Checks the flight sound, the sound preference and the on-screen buttons on the VehicleKit test
 * ground. Preferences are written through the kit's first callback, before the scene loads,
 * because the components read them at start. Tests then press buttons or keys through the host,
 * step frames, and read the car, the ground car, the slider or the audio source. The sound tests
 * set pitch and mute by hand, so that a single step shows one update.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The flight sound's pitch and mute rules, the sound preference, and the touch control pad.</summary>
public class VehicleSoundAndPadTests
{
    /// <summary>
    /// Length in seconds of one 60 Hz frame, used to work out one step of the pitch decay.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// One frame of decay multiplies the pitch by 59/60, so 0.6 becomes 0.59. The threshold is
    /// tested on the value before the decay and includes 0.1 itself.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, 0f, true)]          // at 0.1 on the ground: cut to 0 and muted at once
    [InlineData(0.11f, false, 0.11f * (1f - Dt), false)] // above 0.1: still decays
    [InlineData(0.05f, true, 0.05f, true)]       // already muted: nothing
    [InlineData(0.6f, false, 0.6f * (1f - Dt), false)]
    public void Drive_mode_runs_the_pitch_down_and_mutes_at_one_tenth(float pitch, bool muted, float expected, bool mutedAfter)
    {
        using var kit = new VehicleKit();
        kit.Host.Step(2);
        kit.FlySound.Pitch = pitch;
        kit.FlySound.Mute = muted;
        kit.Host.Step();
        Assert.Equal(expected, kit.FlySound.Pitch, 5);
        Assert.Equal(mutedAfter, kit.FlySound.Mute);
    }

    /// <summary>
    /// Moving either way aims for 0.8 and hovering for 0.6. From 0.2 towards 0.8 the first frame
    /// gives 0.32 and the second 0.416, although the second frame is three times as long.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.8f)]
    [InlineData(false, true, 0.8f)]
    [InlineData(false, false, 0.6f)]
    public void In_flight_each_frame_closes_a_fifth_of_the_gap_to_the_target_pitch(bool forward, bool backward, float target)
    {
        using var kit = new VehicleKit(ground: false);
        // Height and target are both 50, so the car has no climb or descent to make while the
        // pitch is measured.
        kit.HoverAt(50f, 50f);
        kit.Car.goForward(forward);
        kit.Car.goBackward(backward);
        kit.FlySound.Pitch = 0.2f;
        kit.Host.Step();
        Assert.Equal(0.2f + (target - 0.2f) * 0.2f, kit.FlySound.Pitch, 5);
        kit.Host.FrameTime = 1f / 20f; // the share is per frame, whatever the frame time
        float p = kit.FlySound.Pitch;
        kit.Host.Step();
        Assert.Equal(p + (target - p) * 0.2f, kit.FlySound.Pitch, 5);
    }

    /// <summary>
    /// A null expectation means that the preference leaves each source as it was.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, null)]
    public void Sound_preference_at_start_mutes_unmutes_or_leaves_every_source(int sound, bool? muted)
    {
        using var kit = new VehicleKit(e => e.Prefs.SetInt("Sound", sound), (e, rig) =>
        {
            // The two sources start in opposite mute states, so muting or unmuting everything must
            // change one of them, and leaving them alone keeps them different.
            var a = new SceneObject("mutedSource").AddComponent<AudioSource>();
            a.Mute = true;
            new SceneObject("loudSource").AddComponent<AudioSource>();
        });
        kit.Host.Step();
        var mutedOne = kit.Host.Get<AudioSource>("mutedSource");
        var loudOne = kit.Host.Get<AudioSource>("loudSource");
        Assert.Equal(muted ?? true, mutedOne.Mute);
        Assert.Equal(muted ?? false, loudOne.Mute);
    }

    [Fact]
    public void Fly_buttons_hold_their_direction_while_pressed()
    {
        using var kit = new VehicleKit();
        kit.Host.Step();
        kit.Host.Press("flyLeft");
        kit.Host.Press("flyForward");
        kit.Host.Step();
        Assert.True(kit.Car.turnLeft);
        Assert.True(kit.Car.forward);
        Assert.Contains(kit.Host.Log.Entries, e => e.Message == "turnLeftMethodTrue");
        // The left and forward buttons are let go before their opposites are pressed, so the next
        // step shows both that release clears a flag and that press sets one.
        kit.Host.Release("flyLeft");
        kit.Host.Release("flyForward");
        kit.Host.Press("flyRight");
        kit.Host.Press("flyBackward");
        kit.Host.Step();
        Assert.False(kit.Car.turnLeft);
        Assert.False(kit.Car.forward);
        Assert.True(kit.Car.turnRight);
        Assert.True(kit.Car.backward);
        kit.Host.Release("flyRight");
        kit.Host.Release("flyBackward");
        kit.Host.Step();
        Assert.False(kit.Car.turnRight);
        Assert.False(kit.Car.backward);
        Assert.Contains(kit.Host.Log.Entries, e => e.Message == "turnRightFalse");
    }

    [Fact]
    public void Tilt_at_start_hides_the_drive_steering_buttons_and_steers_the_ground_car_for_the_whole_level()
    {
        using var kit = new VehicleKit(e => e.Prefs.SetString("control", "tilt"));
        kit.Host.Step();
        Assert.False(kit.Rig.DriveButtons.Left!.SceneObject.ActiveSelf);
        Assert.False(kit.Rig.DriveButtons.Right!.SceneObject.ActiveSelf);
        Assert.True(kit.Rig.DriveButtons.Gas!.SceneObject.ActiveSelf);
        Assert.True(kit.Ground.SteerByTilt);
        // Changing the preference after the start has no effect: the tilt choice and the hidden
        // buttons stay for the level.
        kit.Host.Engine.Prefs.SetString("control", "button");
        kit.Host.Step();
        Assert.True(kit.Ground.SteerByTilt);
        Assert.False(kit.Rig.DriveButtons.Left!.SceneObject.ActiveSelf);

        // Tilted right with the gas held, the car turns right on its wheels.
        kit.Host.SetTilt(0.5f);
        kit.Host.Press("gasButton");
        kit.Host.StepSeconds(3f);
        Assert.True(kit.Ground.TouchControls);
        // Yaw is read from 0 to 360, so a right turn shows as a small positive angle and a left
        // turn of 30 degrees would read 330.
        Assert.InRange(kit.T.EulerAngles.Y, 20f, 180f);
        Assert.True(kit.T.Position.X > 2f);
    }

    [Fact]
    public void Button_control_keeps_the_drive_steering_buttons_and_they_steer()
    {
        using var kit = new VehicleKit(e => e.Prefs.SetString("control", "button"));
        kit.Host.Step();
        Assert.True(kit.Rig.DriveButtons.Left!.SceneObject.ActiveSelf);
        Assert.False(kit.Ground.SteerByTilt);
        kit.Host.Press("gasButton");
        kit.Host.Press("leftButton");
        kit.Host.StepSeconds(3f);
        // A left turn counts down from 360, hence the upper half of the range and a negative X.
        Assert.InRange(kit.T.EulerAngles.Y, 180f, 340f);
        Assert.True(kit.T.Position.X < -2f);
    }

    [Fact]
    public void Touch_flag_follows_the_device_used_last()
    {
        using var kit = new VehicleKit();
        kit.Host.Step();
        Assert.True(kit.Ground.TouchControls);
        kit.Host.PressKey(Key.UpArrow);
        Assert.False(kit.Ground.TouchControls);
        kit.Host.Click("gasButton");
        Assert.True(kit.Ground.TouchControls);
        // With following switched off, a key press no longer changes the flag, so it keeps the
        // value that the click gave it.
        kit.Ground.FollowInputDevice = false;
        kit.Host.PressKey(Key.LeftArrow);
        Assert.True(kit.Ground.TouchControls);
    }

    [Fact]
    public void Height_keys_move_the_slider_like_a_drag()
    {
        // The keys as the player presses them, through the bindings, as the program's input bridge sends them.
        using var kit = new VehicleKit();
        var keys = new FlyingCar.Tests.Desktop.RoutedKeyboard(kit.Host);
        keys.Step();
        keys.Hold(Key.W);
        keys.StepSeconds(0.5f);
        // Half a second moves the slider by about 0.2. Holding the opposite key for a full second
        // is therefore more than enough to bring it back, and it stops at exactly 0.
        float up = kit.Rig.SliderHeight.Value;
        Assert.InRange(up, 0.15f, 0.25f);
        keys.Release(Key.W);
        keys.Hold(Key.PageDown);
        keys.StepSeconds(1f);
        Assert.Equal(0f, kit.Rig.SliderHeight.Value);
        keys.Release(Key.PageDown);
        keys.Hold(Key.Space);
        keys.StepSeconds(0.5f);
        Assert.InRange(kit.Rig.SliderHeight.Value, 0.15f, 0.25f);
        keys.Release(Key.Space);
        keys.HoldPad(PadButton.FaceUp); // a gamepad's Y
        keys.StepSeconds(1f);
        Assert.Equal(0f, kit.Rig.SliderHeight.Value);
        keys.ReleasePad(PadButton.FaceUp);
        keys.HoldPad(PadButton.FaceDown); // a gamepad's A
        keys.StepSeconds(0.5f);
        Assert.InRange(kit.Rig.SliderHeight.Value, 0.15f, 0.25f);
        keys.ReleasePad(PadButton.FaceDown);
        keys.Hold(Key.Enter);
        keys.StepSeconds(1f);
        Assert.Equal(0f, kit.Rig.SliderHeight.Value);
        keys.Release(Key.Enter);
        keys.Step(); // the game sees Enter let go
        kit.Host.Drag("sliderHeight", 1f);
        Assert.Equal(1f, kit.Rig.SliderHeight.Value, 2);
        // The height limit must leave at least 5 units above a 120-unit building, the same margin
        // that the city flight test uses over the tallest building.
        Assert.True(PlayerCar.MaxTargetHeight >= 125f, "a full slider must clear a 120-unit building");
    }
}

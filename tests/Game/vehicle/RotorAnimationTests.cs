using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Engine;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>
/// The rotor animation: while "check1" is on, the "rotor" children turn about their own up axes at a speed
/// that spins up to the top speed, and spin down at half the rate once it is off; other children stay still.
/// </summary>
public class RotorAnimationTests
{
    [Theory]
    [InlineData(1f / 50f)]
    [InlineData(1f / 30f)]
    public void Rotors_turn_about_their_own_up_axes_by_the_speed_each_frame_and_nothing_else_turns(float step)
    {
        using var fx = new EngineFixture(step);
        Animator anim = null!;
        RotorAnimation spin = null!;
        Transform level = null!, tilted = null!, tail = null!;
        var tilt = Angles.FromEuler(10f, 30f, -5f);
        fx.Scene(_ =>
        {
            var blades = new SceneObject("blades");
            anim = blades.AddComponent<Animator>();
            spin = blades.AddComponent<RotorAnimation>();
            level = new SceneObject("rotor", blades.Transform).Transform;
            tilted = new SceneObject("rotor", blades.Transform).Transform;
            tilted.LocalRotation = tilt;
            tail = new SceneObject("tail rotor", blades.Transform).Transform;
        });
        fx.Step();
        anim.SetBool("check1", true);

        // The speed and the turn, worked out frame by frame as the rule says.
        float speed = 0f, turned = 0f;
        void Frames(int n, bool on)
        {
            for (int i = 0; i < n; i++)
            {
                fx.Step();
                float target = on ? spin.maxSpeed : 0f;
                speed = speed < target ? MathF.Min(target, speed + spin.spinUp * step) : MathF.Max(target, speed - spin.spinUp * 0.5f * step);
                if (speed > 0f)
                    turned += speed * step;
                Assert.Equal(speed, spin.speed, 3);
            }
            var about = Angles.FromEuler(0f, turned % 360f, 0f);
            Assert.True(MathF.Abs(Quaternion.Dot(level.LocalRotation, about)) > 0.9999f, $"{turned}: {level.LocalRotation}");
            Assert.True(MathF.Abs(Quaternion.Dot(tilted.LocalRotation, tilt * about)) > 0.9999f, $"{turned}: {tilted.LocalRotation}");
            Assert.Equal(Quaternion.Identity, tail.LocalRotation);
        }

        Frames(7, on: true);
        Frames(150, on: true); // at the top speed
        anim.SetBool("check1", false);
        Frames(20, on: false);
        Frames(200, on: false); // stopped
        Assert.Equal(0f, spin.speed);
    }
}

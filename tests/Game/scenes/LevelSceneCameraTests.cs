using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>What the chase camera shows while the car climbs at full slider in the level scene.</summary>
public class LevelSceneCameraTests
{
    /// <summary>The longest run of time the horizon spends out of the picture during a full-slider climb.</summary>
    internal static (float longestHidden, float climbSeconds) MeasureClimb(LevelSceneKit kit)
    {
        var cam = kit.Rig.CameraObject.GetComponent<Camera>()!;
        float half = cam.FieldOfView * 0.5f;
        kit.Host.Drag(kit.Rig.SliderHeight.SceneObject.Name, kit.Rig.SliderHeight.MaxValue);
        float run = 0f, longest = 0f, climb = 0f;
        float top = PlayerCar.MaxTargetHeight;
        for (int i = 0; i < 60 * 12; i++)
        {
            kit.Host.Step();
            // The horizon is the level line through the camera: in view while the camera's pitch is within half
            // the vertical field of view.
            var f = cam.Transform.Forward;
            float pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * Angles.DegreesPerRadian;
            if (MathF.Abs(pitch) >= half)
            {
                run += kit.Host.FrameTime;
                longest = MathF.Max(longest, run);
            }
            else
            {
                run = 0f;
            }
            if (kit.CarT.Position.Y < top - 2f)
                climb += kit.Host.FrameTime;
        }
        return (longest, climb);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_climb_at_full_slider_never_hides_the_horizon_for_more_than_half_a_second(int level)
    {
        using var kit = new LevelSceneKit(level, p =>
        {
            p.SetString("control", "button");
            p.SetInt("GameHelp", 1);
        });
        kit.Play();
        var (hidden, climb) = MeasureClimb(kit);
        Assert.True(climb > 3f, $"the climb took {climb:F2} s");
        Assert.True(hidden <= 0.5f, $"the horizon was out of view for {hidden:F2} s at a time");
    }
}

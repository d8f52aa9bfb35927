using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Key edges (went down, held, went up) and the accelerometer.</summary>
public class KeyAndTiltTests
{
    [Fact]
    public void A_key_went_down_and_up_in_exactly_one_frame_each()
    {
        using var fx = new EngineFixture();
        var log = new List<string>();
        fx.Scene(_ => new SceneObject("k").AddComponent<ActionComponent>().WhenFrame = () =>
            log.Add($"{Input.WentDown(Key.Escape)}/{Input.IsHeld(Key.Escape)}/{Input.WentUp(Key.Escape)}"));
        fx.Step();
        fx.Host.HoldKey(Key.Escape);
        fx.Step(3);
        fx.Host.ReleaseKey(Key.Escape);
        fx.Step(2);
        Assert.Equal(new[]
        {
            "False/False/False",
            "True/True/False", "False/True/False", "False/True/False",
            "False/False/True", "False/False/False",
        }, log);

        log.Clear();
        fx.Host.PressKey(Key.Escape);
        fx.Step();
        Assert.Equal(new[] { "True/True/False", "False/False/True" }, log);
    }

    [Fact]
    public void A_tap_between_two_frames_still_counts_as_went_down()
    {
        using var fx = new EngineFixture();
        int downs = 0;
        fx.Scene(_ => new SceneObject("k").AddComponent<ActionComponent>().WhenFrame = () =>
        {
            if (Input.WentDown(Key.Space))
                downs++;
        });
        fx.Engine.Input.TapKey(Key.Space);
        fx.Step(3);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void Tilt_reaches_the_accelerometer()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        fx.Host.SetTilt(0.4f);
        Assert.Equal(0.4f, Input.Acceleration.X);
    }
}

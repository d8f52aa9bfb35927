/*
 * Runs a component that writes down a key's state each frame while the test holds, releases,
 * presses or taps it between frames, then compares the log frame by frame. The state is read
 * through the static Input, while changes go in through the host or the engine's own input. Tilt
 * is checked without running a frame.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

/// <summary>Key edges (went down, held, went up) and the accelerometer.</summary>
public class KeyAndTiltTests
{
    [Theory]
    // The first and last keys, and keys either side of where the key tables are split into blocks.
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    [InlineData(Key.A)]
    [InlineData(Key.B)]
    [InlineData(Key.Alpha7)]
    [InlineData(Key.F12)]
    public void A_key_went_down_and_up_in_exactly_one_frame_each(Key key)
    {
        using var fx = new EngineFixture();
        var log = new List<string>();
        // F12 looks at the key below it, the others at the key after them.
        var neighbour = key == Key.F12 ? Key.F11 : key + 1;
        fx.Scene(_ => new SceneObject("k").AddComponent<ActionComponent>().WhenFrame = () =>
        {
            log.Add($"{Input.WentDown(key)}/{Input.IsHeld(key)}/{Input.WentUp(key)}");
            if (Input.WentDown(neighbour) || Input.IsHeld(neighbour) || Input.WentUp(neighbour))
                log.Add("the neighbouring key moved");
            // The only key pressed: any key went down exactly when it did.
            if (fx.Engine.Input.AnyKeyWentDown != Input.WentDown(key))
                log.Add("any key went down said otherwise");
        });
        fx.Step();
        fx.Host.HoldKey(key);
        fx.Step(3);
        fx.Host.ReleaseKey(key);
        fx.Step(2);
        // One frame before the press, three held and two after the release; each edge shows in a
        // single frame.
        Assert.Equal(new[]
        {
            "False/False/False",
            "True/True/False", "False/True/False", "False/True/False",
            "False/False/True", "False/False/False",
        }, log);

        log.Clear();
        fx.Host.PressKey(key);
        fx.Step();
        // One Step gives two entries, because PressKey runs a frame itself with the key down.
        Assert.Equal(new[] { "True/True/False", "False/False/True" }, log);

        log.Clear();
        fx.Engine.Input.TapKey(key);
        fx.Step(2);
        // Both edges of a tap fall before the same frame, so that frame sees down, held and up
        // together.
        Assert.Equal(new[] { "True/True/True", "False/False/False" }, log);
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
        // Three frames ran, but the tap may count in the first alone.
        Assert.Equal(1, downs);
    }

    [Fact]
    public void Tilt_reaches_the_accelerometer()
    {
        using var fx = new EngineFixture();
        fx.Scene(_ => { });
        fx.Host.SetTilt(0.4f);
        // No Step comes between, so the tilt must be readable at once.
        Assert.Equal(0.4f, Input.Acceleration.X);
    }
}

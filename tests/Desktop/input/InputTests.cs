using FlyingCar.Desktop;
using FlyingCar.Engine;
using Raylib_cs;
using Xunit;

namespace FlyingCar.Tests.Desktop;

public class InputTests
{
    [Fact]
    public void Every_engine_key_has_a_keyboard_key_and_none_is_mapped_twice()
    {
        var mapped = InputBridge.KeyMap.Select(m => m.Key).ToList();
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        var keyboard = InputBridge.KeyMap.SelectMany(m => m.Keys).ToList();
        Assert.Equal(keyboard.Count, keyboard.Distinct().Count()); // one key press never means two engine keys
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        Assert.All(InputBridge.KeyMap, m => Assert.NotEmpty(m.Keys));
    }

    [Theory]
    [InlineData(Key.UpArrow, KeyboardKey.Up)]
    [InlineData(Key.W, KeyboardKey.W)]
    [InlineData(Key.S, KeyboardKey.S)]
    [InlineData(Key.F, KeyboardKey.F)]
    [InlineData(Key.Enter, KeyboardKey.KpEnter)]
    [InlineData(Key.Escape, KeyboardKey.Escape)]
    [InlineData(Key.Alpha7, KeyboardKey.Seven)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Q, KeyboardKey.Q)]
    public void Keys_reach_the_engine_key_the_player_expects(Key engineKey, KeyboardKey keyboard)
    {
        Assert.Contains(keyboard, InputBridge.KeyMap.Single(m => m.Key == engineKey).Keys);
    }

    // (seconds held, left, right, stick) steps -> tilt after the last step
    [Theory]
    [InlineData("0.1,R", 0.25f)]
    [InlineData("0.2,R|0.2,R", 1.0f)]          // leans over fully and stops at 1 g
    [InlineData("1,R|1,R", 1.0f)]
    [InlineData("0.2,L", -0.5f)]
    [InlineData("1,R|0.1,-", 0.6f)]            // lets go: settles back at 4 g/s
    [InlineData("1,R|1,-", 0f)]
    [InlineData("1,R|0.1,L", 0.6f)]            // the other way first comes back to level at the settling rate
    [InlineData("0.1,LR", 0f)]                 // both keys cancel
    [InlineData("0.1,R,0.1", 0.25f)]           // a stick inside the dead zone leaves the keys in charge
    [InlineData("0.1,R,-0.7", -0.7f)]          // a pushed stick sets the reading directly
    [InlineData("0.1,-,1.5", 1f)]
    public void Tilt_leans_and_settles_like_a_hand(string steps, float expected)
    {
        var tilt = new TiltStandIn();
        foreach (var step in steps.Split('|'))
        {
            var parts = step.Split(',');
            float stick = parts.Length > 2 ? float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) : 0f;
            tilt.Update(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1].Contains('L'), parts[1].Contains('R'), stick);
        }
        Assert.Equal(expected, tilt.X, 3);
    }

    // Each frame: "D" button down, "P" pressed this frame; expected touch-down per frame.
    [Theory]
    [InlineData("DP D D -", "1 1 1 0")]        // a hold
    [InlineData("P - -", "1 0 0")]             // a click inside one frame still shows for a frame
    [InlineData("P P - -", "1 0 1 0")]         // two quick clicks: let go in between, then a second press
    [InlineData("P DP D -", "1 0 1 0")]        // a quick click, then a hold: the hold starts a frame late
    [InlineData("- DP -", "0 1 0")]
    public void The_mouse_is_a_touch_that_never_misses_a_quick_click(string frames, string expected)
    {
        var touch = new MouseTouch();
        var seen = frames.Split(' ').Select(f => touch.Update(f.Contains('D'), f.Contains('P')) ? "1" : "0");
        Assert.Equal(expected, string.Join(' ', seen));
    }
}

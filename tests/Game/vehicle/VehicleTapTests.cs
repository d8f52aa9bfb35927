using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Game;

/// <summary>
/// How far a tap turns the flying car: the heading gained by holding a turn control for a while and letting go,
/// counted until the car has settled, at 60 frames a second.
/// </summary>
public class VehicleTapTests
{
    private readonly ITestOutputHelper output;

    public VehicleTapTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Hovers, holds one turn control for <paramref name="seconds"/>, lets go and returns the heading gained (degrees, unwrapped).</summary>
    private static float HeadingAfterTap(string control, float seconds)
    {
        using var kit = new VehicleKit(ground: false);
        kit.HoverAt(50f, 50f);
        kit.Ground.FollowInputDevice = false;
        kit.Ground.TouchControls = control != "arrow key";
        kit.Host.Engine.Prefs.SetString("control", control == "tilt" ? "tilt" : "button");
        float yaw = kit.T.EulerAngles.Y, turned = 0f;
        void Step()
        {
            kit.Host.Step();
            float now = kit.T.EulerAngles.Y;
            turned += Angles.DeltaAngle(yaw, now);
            yaw = now;
        }
        void Hold(bool on)
        {
            switch (control)
            {
                case "arrow key":
                    if (on) kit.Host.HoldKey(Key.RightArrow); else kit.Host.ReleaseKey(Key.RightArrow);
                    break;
                case "fly button":
                    kit.Car.turnRightMethod(on);
                    break;
                default:
                    kit.Host.SetTilt(on ? 0.5f : 0f);
                    break;
            }
        }
        Hold(true);
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            Step();
        Hold(false);
        if (control == "tilt")
            kit.Host.Engine.Prefs.SetString("control", "button"); // a level phone leaves the last tilt turn standing
        for (int i = 0; i < 60; i++)
            Step();
        return turned;
    }

    // Before the keys eased in, an arrow key turned at its full rate from the first frame: 20 degrees for a tap of
    // 0.1 s, 60 for 0.3 s, 200 for a second, so nearly every correction overshot. The fly buttons and the tilt
    // keep their rates: 50 degrees a second for a button, 100 for a tilt of half a g.
    [Theory]
    [InlineData("arrow key", 0.1f, 1f, 5f)]
    [InlineData("arrow key", 0.3f, 8f, 25f)]
    [InlineData("arrow key", 1f, 120f, 200f)]
    [InlineData("fly button", 0.1f, 4.5f, 5.5f)]
    [InlineData("fly button", 0.3f, 14.5f, 15.5f)]
    [InlineData("fly button", 1f, 49.5f, 50.5f)]
    [InlineData("tilt", 0.1f, 9.5f, 10.5f)]
    [InlineData("tilt", 0.3f, 29.5f, 30.5f)]
    [InlineData("tilt", 1f, 99.5f, 100.5f)]
    public void A_tap_turns_gently_and_a_hold_swings_round(string control, float seconds, float least, float most)
    {
        float turned = HeadingAfterTap(control, seconds);
        output.WriteLine($"{control}, {seconds} s: {turned:F1} degrees");
        Assert.InRange(turned, least, most);
    }
}

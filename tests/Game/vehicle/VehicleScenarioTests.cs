using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using Xunit.Abstractions;

namespace FlyingCar.Tests.Game;

/// <summary>The whole car driven by injected keys only: drive, corner, take off, climb, turn, fly, land.</summary>
public class VehicleScenarioTests
{
    private readonly ITestOutputHelper output;

    public VehicleScenarioTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Drive_corner_take_off_climb_turn_fly_descend_and_land_by_keys()
    {
        using var kit = new VehicleKit();
        var h = kit.Host;
        h.StepSeconds(0.5f);
        void Say(string what) => output.WriteLine($"{what}: pos {kit.T.Position} yaw {kit.T.EulerAngles.Y:F1} v {kit.Body.Velocity.Length():F1} fly {FlyingCarControls.isflying}");

        // Straight ahead for 4 s.
        h.HoldKey(Key.UpArrow);
        h.StepSeconds(4f);
        Say("straight");
        Assert.False(kit.Ground.TouchControls); // the arrow key switched to keyboard play
        Assert.InRange(kit.T.Position.Z, 35f, 70f);
        Assert.InRange(MathF.Abs(kit.T.Position.X), 0f, 0.5f);
        Assert.InRange(kit.Ground.ForwardSpeed, 13f, 26f);

        // Round a right-hand corner.
        h.HoldKey(Key.RightArrow);
        h.StepSeconds(2f);
        h.ReleaseKey(Key.RightArrow);
        h.StepSeconds(1f);
        Say("corner");
        float groundYaw = kit.T.EulerAngles.Y;
        Assert.InRange(groundYaw, 45f, 135f);
        Assert.True(kit.T.Position.X > 10f);
        Assert.InRange(kit.T.Position.Y, 0.6f, 1f);
        h.ReleaseKey(Key.UpArrow);

        // Take off: raise the slider with W for 0.6 s and wait for the climb to the target.
        h.HoldKey(Key.W);
        h.StepSeconds(0.6f);
        h.ReleaseKey(Key.W);
        float target = kit.Car.requiredHeight;
        Say("slider up, target " + target);
        Assert.InRange(target, 25f, 40f);
        Assert.True(h.StepUntil(() => FlyingCarControls.isflying && !kit.Body.UseGravity, 60));
        Assert.True(h.StepUntil(() => MathF.Abs(kit.T.Position.Y - target) <= 0.2f, 60 * 15));
        Say("at height");
        var hover = kit.T.Position;
        h.StepSeconds(0.5f);
        Assert.Equal(hover.Y, kit.T.Position.Y, 1);
        Assert.True(Vector3.Distance(hover, kit.T.Position) < 0.5f); // hovering in place

        // Turn left in the air, then fly forward for a second.
        float before = kit.T.EulerAngles.Y;
        h.HoldKey(Key.LeftArrow);
        h.StepSeconds(0.6f); // the key eases into its turn over its first 0.4 s
        h.ReleaseKey(Key.LeftArrow);
        h.StepSeconds(0.5f);
        float airYaw = kit.T.EulerAngles.Y;
        Say("turned");
        float turned = CarChaseCamera.LerpAngle(before, airYaw, 1f) - before;
        Assert.InRange(turned, -120f, -40f);
        Assert.InRange(Angles.Wrap360(kit.T.EulerAngles.Z + 180f) - 180f, -3f, 3f); // level again
        var start = kit.T.Position;
        h.HoldKey(Key.UpArrow);
        h.StepSeconds(1f);
        h.ReleaseKey(Key.UpArrow);
        h.Step();
        var flown = kit.T.Position - start;
        Say("flown");
        Assert.InRange(new Vector2(flown.X, flown.Z).Length(), 55f, 65f);
        var heading = new Vector2(MathF.Sin(airYaw * Angles.RadiansPerDegree), MathF.Cos(airYaw * Angles.RadiansPerDegree));
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(flown.X, flown.Z)), heading) > 0.95f);
        Assert.InRange(flown.Y, -1f, 1f);

        // Descend and land: the slider back to 0 with S.
        h.HoldKey(Key.S);
        h.StepSeconds(1f);
        h.ReleaseKey(Key.S);
        Assert.Equal(0f, kit.Rig.SliderHeight.Value);
        var above = kit.T.Position;
        Assert.True(h.StepUntil(() => kit.Body.UseGravity, 60 * 12));
        Say("landed");
        Assert.False(FlyingCarControls.isflying);
        h.StepSeconds(1.5f);
        Say("settled");
        var end = kit.T.Position;
        Assert.InRange(end.Y, 0.7f, 0.9f);
        // Where this run ends (the physics repeats exactly; the margin allows for tuning of the ground car).
        Assert.InRange(end.X, 20f, 50f);
        Assert.InRange(end.Z, 130f, 170f);
        Assert.True(new Vector2(end.X - above.X, end.Z - above.Z).Length() < 1.5f); // came straight down
        Assert.InRange(MathF.Abs(CarChaseCamera.LerpAngle(airYaw, kit.T.EulerAngles.Y, 1f) - airYaw), 0f, 5f);
        Assert.True(kit.Body.Velocity.Length() < 0.5f);
        Assert.Equal(gameManagers.MenuOptions.onStart, gameManagers.menu); // no crash on the way
        Assert.True(kit.Rig.NormalCarUI.ActiveSelf);
    }
}

using System.Numerics;
using FlyingCar.Desktop;
using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Tests.Game;
using Xunit;

namespace FlyingCar.Tests.Desktop;

/// <summary>The desktop's keys in the real level scene, as the bindings install them.</summary>
public class DesktopKeysTests
{
    // The gamepad's fire trigger reaches the game as X (see the input bridge), so X stands for both.
    [Theory]
    [InlineData("X")]
    [InlineData("FIRE button")]
    public void The_gun_fires_in_the_frame_its_control_goes_down(string control)
    {
        using var kit = new LevelSceneKit(10);
        kit.Play();
        kit.Host.Step(5);
        var launcher = kit.Car.GetComponent<GunHanddle>()!.weapon!.Current!;
        Assert.Equal(0, launcher.ShotsFired);

        if (control == "X")
            kit.Host.HoldKey(PlayerKeys.Fire);
        else
            kit.Host.Press(LevelPanels.FireButtonName);
        kit.Host.Step();

        Assert.Equal(1, launcher.ShotsFired);
    }

    public static TheoryData<int, string> WeaponsAndControls => new()
    {
        { 0, "X" }, { 0, "FIRE button" }, { 1, "X" }, { 1, "FIRE button" },
    };

    // In full flight a shot must leave the car well ahead of it and stay in the picture: a missile that crept out
    // of the nose at its own speed, slower than the car's, stayed hidden behind the car until it was put away.
    [Theory]
    [MemberData(nameof(WeaponsAndControls))]
    public void Every_weapon_fires_from_every_control_into_view_ahead_of_a_flying_car(int launcher, string control)
    {
        using var kit = new LevelSceneKit(10);
        kit.Play();
        var pilot = new FlyingCar.Tests.Game.Pilot(kit);
        Assert.True(pilot.Climb(kit.CarT.Position.Y + 25f));
        var gun = kit.Car.GetComponent<GunHanddle>()!;
        for (int i = 0; i < launcher; i++)
            kit.Host.PressKey(DesktopGunKeys.SwitchKey);
        Assert.Equal(launcher, gun.weapon!.CurrentIndex);
        kit.Host.Press(kit.Rig.FlyForward.SceneObject.Name);
        kit.Host.StepSeconds(1f); // up to full speed

        if (control == "X")
            kit.Host.HoldKey(PlayerKeys.Fire);
        else
            kit.Host.Press(LevelPanels.FireButtonName);
        kit.Host.StepSeconds(0.5f);

        var shot = gun.weapon.Current!;
        Assert.True(shot.InFlight > 0, "no shot in flight");
        var shellName = launcher == 0 ? "cannon shell" : "missile";
        var cam = kit.Host.Engine.Rendering.MainCamera!;
        float farthest = 0f;
        foreach (var p in kit.Host.Engine.FindAllWithTag(GunRigs.ProjectileTag))
        {
            if (p.Name != shellName || !p.ActiveInHierarchy)
                continue;
            float ahead = Vector3.Dot(p.Transform.Position - kit.CarT.Position, kit.CarT.Forward);
            var v = cam.WorldToViewportPoint(p.Transform.Position);
            if (v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f)
                farthest = MathF.Max(farthest, ahead);
        }
        Assert.True(farthest >= 25f, $"the farthest {shellName} in view is {farthest:F1} m ahead of the car");
    }

    [Fact]
    public void Installing_again_or_reloading_the_level_binds_each_gun_and_the_slider_once()
    {
        using var kit = new LevelSceneKit(10);
        DesktopBindings.Install(kit.Host.Engine);
        kit.Host.Load(LevelScene.BuildIndex);
        kit.Host.Step();

        var gunKeys = new List<DesktopGunKeys>();
        var carKeys = new List<DesktopCarKeys>();
        foreach (var obj in kit.Host.Engine.Objects)
        {
            obj.GetComponents(gunKeys);
            obj.GetComponents(carKeys);
        }
        var rig = kit.Level.Parts!.Cars;
        Assert.Equal(rig.Cars.Select(c => c.GetComponent<GunHanddle>()), gunKeys.Select(k => k.gun));
        var slider = Assert.Single(carKeys);
        Assert.Same(rig.SliderHeight, slider.sliderHeight);
        Assert.Same(rig.ModeSwitch, slider.modeSwitch);
    }
}

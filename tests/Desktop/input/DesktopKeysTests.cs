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

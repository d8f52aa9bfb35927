/*
 * Puts the player car in the real level scene through LevelSceneKit and checks it once in the air
 * and once on the road. Both tests start play and let some time run before any input, then drive
 * by slider, key or direct calls. The results come from the car's transform and from static state
 * such as isflying and the menu.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The player car in the real level scene.</summary>
public class VehicleInCityTests
{
    [Fact]
    public void A_full_slider_lifts_the_car_over_the_tallest_building_and_it_crosses_the_city_unharmed()
    {
        using var kit = new LevelSceneKit(1);
        kit.Play();
        kit.Host.StepSeconds(1f);
        Assert.True(kit.Body.UseGravity);
        kit.Host.Drag("sliderHeight", 1f);
        Assert.Equal(PlayerCar.MaxTargetHeight, kit.Car.requiredHeight, 2);
        Assert.True(kit.Host.StepUntil(() => kit.CarT.Position.Y > CityLayout.TallestBuilding + 5f, 60 * 20));
        // Each leg lasts 4 s and starts where the last one ended, a quarter turn on; the menu must
        // still be hud after it.
        for (int yaw = 0; yaw < 360; yaw += 90)
        {
            kit.CarT.Rotation = Angles.FromEuler(0f, yaw, 0f);
            kit.Car.goForward(true);
            kit.Host.StepSeconds(4f);
            kit.Car.goForward(false);
            // One frame runs with forward released before the menu is read.
            kit.Host.Step();
            Assert.Equal(gameManagers.MenuOptions.hud, gameManagers.menu);
        }
        Assert.True(FlyingCarControls.isflying);
        Assert.InRange(kit.CarT.Position.Y, CityLayout.TallestBuilding + 5f, PlayerCar.MaxTargetHeight + 0.5f);
    }

    [Fact]
    public void On_the_city_road_the_car_drives_upright_on_its_wheels()
    {
        using var kit = new LevelSceneKit(1);
        kit.Play();
        kit.Host.StepSeconds(0.5f);
        var start = kit.CarT.Position;
        kit.Host.HoldKey(Key.UpArrow);
        kit.Host.StepSeconds(3f);
        kit.Host.ReleaseKey(Key.UpArrow);
        Assert.True(Vector3.Distance(start, kit.CarT.Position) > 20f);
        Assert.True(kit.CarT.Up.Y > 0.95f);
        Assert.Equal(4, kit.Rig.GroundCars[0].GroundedWheels);
        Assert.False(FlyingCarControls.isflying);
    }
}

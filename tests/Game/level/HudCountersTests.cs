using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The HUD shows the counters a level asks for, and the fire hint only while there is something to shoot.</summary>
public class HudCountersTests
{
    [Theory]
    [InlineData(1, true, false)] // the ring course
    [InlineData(2, false, true)]
    [InlineData(10, false, true)]
    public void A_level_shows_only_the_counters_of_its_own_targets(int level, bool rings, bool cars)
    {
        using var kit = new LevelSceneKit(level, p => p.SetInt("GameHelp", 1));
        kit.Play();
        kit.Host.Step();
        var ring = kit.Host.Find("RingCounter");
        var car = kit.Host.Find("CarCounter");
        Assert.Equal(rings, ring.ActiveInHierarchy);
        Assert.Equal(cars, car.ActiveInHierarchy);
        if (cars && !rings)
        {
            // The car counter takes the ring counter's place instead of leaving a gap.
            var r = car.GetComponent<Widget>()!.CanvasRect;
            Assert.True(r.Y < 150f, $"car counter at {r.Y}");
        }
    }

    [Fact]
    public void The_fire_hint_goes_with_the_last_enemy_car()
    {
        using var kit = new LevelSceneKit(2, p => p.SetInt("GameHelp", 1));
        kit.Play();
        kit.Host.Step();
        var hint = kit.Parts.Panels.FireButtonTeller;
        Assert.True(hint.ActiveInHierarchy);

        gameManagers.carsdestroycount = kit.Gm.cartodestroy - 1;
        kit.Host.Step();
        Assert.True(hint.ActiveSelf, "an enemy is left");
        gameManagers.carsdestroycount = kit.Gm.cartodestroy;
        kit.Host.Step();
        Assert.False(hint.ActiveSelf);
    }
}

using FlyingCar.Engine;
using FlyingCar.Game;
using FlyingCar.Pilot;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The warning under the city's bar while flyers hit the city.</summary>
public class CityUnderFireTests
{
    private const int Fps = 60;

    [Fact]
    public void The_first_shot_that_hits_the_city_brings_up_the_warning_and_a_flashing_bar()
    {
        using var kit = new LevelSceneKit(8, p => p.SetInt(PrefKeys.GameHelp, 1));
        kit.Play();
        var warning = kit.Host.Find(LevelPanels.CityWarningName);
        var box = kit.Parts.Panels.HealthPanel.GetComponent<Panel>()!;
        var calm = box.Color;
        // Nobody fights: the car only hovers, so every loss is the flyers' doing.
        var pilot = new Autopilot(new LevelMissionView(kit.Parts)) { HoverAt = 75f };
        bool sawRed = false;
        int frame = 0;
        for (; frame < 60 * Fps && DamageManagercity.HP == DamageManagercity.FullHealth; frame++)
        {
            pilot.Tick();
            kit.Host.Step();
            if (DamageManagercity.HP == DamageManagercity.FullHealth)
                Assert.False(warning.ActiveInHierarchy, "no warning while the city is whole");
        }
        Assert.True(DamageManagercity.HP < DamageManagercity.FullHealth, "the flyers hit the city within a minute");
        Assert.True(warning.ActiveInHierarchy);
        Assert.Equal(CityUnderFire.WarningText, warning.GetComponent<Text>()!.Content);
        for (int f = 0; f < Fps; f++)
        {
            pilot.Tick();
            kit.Host.Step();
            sawRed |= box.Color == CityUnderFire.FlashColor;
            Assert.True(warning.ActiveInHierarchy);
        }
        Assert.True(sawRed, "the bar's box flashes");

        // Held while paused: the warning counts play, not the wall clock.
        Clock.Speed = 0f;
        kit.Host.Step(10 * Fps);
        Clock.Speed = 1f;
        int hp = DamageManagercity.HP;
        kit.Host.Step(Fps / 2);
        Assert.True(warning.ActiveInHierarchy || DamageManagercity.HP < hp);

        // Quiet again some seconds after the last hit, back to its own colour.
        int quiet = 0;
        for (int f = 0; f < 30 * Fps && quiet < (int)(CityUnderFire.ShowSeconds * Fps) + 2; f++)
        {
            int before = DamageManagercity.HP;
            pilot.Tick();
            kit.Host.Step();
            quiet = DamageManagercity.HP < before ? 0 : quiet + 1;
        }
        Assert.False(warning.ActiveInHierarchy);
        Assert.Equal(calm, box.Color);
    }
}

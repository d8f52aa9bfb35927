/*
 * Plays the level scene through the on-screen controls and judges the result from the car's
 * position, the log, the preferences and the game's static state. One class has a Pilot fly level
 * 1 from briefing to level complete, the other holds the gas button and watches the car leave its
 * deck. Both set the "button" control through the kit's callback, which runs before the scene
 * loads, and both must call Play first, because the kit stops at the briefing.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Game;

public class LevelScenePlayTests
{
    [Fact]
    public void Level_one_is_won_by_flying_through_the_three_rings_and_landing_in_the_parking_bay()
    {
        using var kit = new LevelSceneKit(1, p =>
        {
            p.SetString("control", "button");
            p.SetInt("GameHelp", 1);
        });
        kit.Play();
        Assert.Equal(MenuOptions.hud, menu);
        var pilot = new Pilot(kit);

        var rings = LevelContentSites.Rings;
        for (int k = 0; k < rings.Length; k++)
        {
            Assert.True(pilot.Climb(rings[k].Y), $"climb to ring {k + 1}");
            int want = k + 1;
            // Leaving the HUD also ends the flight, so a level lost on the way fails at the menu
            // check below instead of flying on until the frame limit.
            Assert.True(pilot.FlyTo(rings[k], () => ringsPassedCount >= want || menu != MenuOptions.hud), $"ring {k + 1}");
            Assert.Equal(MenuOptions.hud, menu);
            Assert.Equal(want, ringsPassedCount);
            // The guide moves on to the next ring.
            if (want < 3)
                Assert.True(kit.Parts.Content.Guides[want].ActiveSelf);
        }
        Assert.True(kit.Gm.tellers.ActiveSelf);
        Assert.Equal("3/3", kit.Gm.ringsPassedCountText.Content);

        var bay = LevelContentSites.For(1).Bay;
        // Measured on the ground plane only, because the car is still at the height of the last
        // ring.
        Assert.True(pilot.FlyTo(bay, () =>
        {
            var p = kit.CarT.Position;
            return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(bay.X, bay.Z)) < 2f;
        }));
        // Land: the slider all the way down.
        pilot.Height(-10f);
        // Waiting for either ending makes a failed landing show at once; the limit of 1200 frames
        // is 20 seconds.
        Assert.True(kit.Host.StepUntil(() => menu == MenuOptions.levelComplete || menu == MenuOptions.gameover, 60 * 20));
        Assert.Equal(MenuOptions.levelComplete, menu);
        kit.Host.Step();

        Assert.Contains("car parked", kit.Host.Log.Entries.Select(e => e.Message));
        Assert.Equal(1, kit.Prefs.GetInt("levelsCleared"));
        Assert.Equal(300, kit.Prefs.GetInt("coin"));
        Assert.Equal(300, gameManagers.coin);
        Assert.True(kit.Gm.levelCompleteDailog.ActiveSelf);
        Assert.False(FlyingCarControls.isflying);
        Assert.Equal(new[] { "ClickgameStart", "OpenLevelCompleted" }, kit.Android.Events);
    }
}

public class LevelSceneDriveTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(8)]
    public void The_car_drives_off_its_raised_start_deck_down_the_ramp_onto_the_street(int level)
    {
        using var kit = new LevelSceneKit(level, p => p.SetString("control", "button"));
        kit.Play();
        kit.Host.StepSeconds(1f);
        var start = kit.CarT.Position;
        var gas = kit.Rig.DriveButtons.Gas!.SceneObject.Name;
        kit.Host.Press(gas);
        // Both conditions are needed: low enough to stand on the street, and more than 30 units
        // from the start, within 12 seconds.
        bool down = kit.Host.StepUntil(() => kit.CarT.Position.Y < CityLayout.GroundY + PlayerCar.RideHeight + 0.3f
            && Vector3.Distance(start, kit.CarT.Position) > 30f, 60 * 12);
        kit.Host.Release(gas);
        Assert.True(down, $"still at {kit.CarT.Position}");
        kit.Host.StepSeconds(2f);
        Assert.Equal(MenuOptions.hud, menu);
        Assert.True(kit.CarT.Up.Y > 0.97f, $"tilted: {kit.CarT.Up}");
        // Straight ahead of where it started, on the street.
        var heading = LevelContentSites.For(level).Heading;
        var moved = kit.CarT.Position - start;
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.9
        // allows about 26 degrees off the heading.
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(moved.X, moved.Z)), heading) > 0.9f);
    }
}

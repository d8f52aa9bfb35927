/*
 * Starts levels through LevelFixture and compares what the controller and the scene then hold with
 * values written out here. The Rows data covers levels 1 to 10 and feeds one broad test; smaller
 * tests pin the shared briefing, the fire hint and the start positions that levels have in common.
 * The last test starts numbers without a row and expects the scene's own values to survive.
 * FlyingCarControls.isflying is static, so tests that judge it set it in arrangeScene, before the
 * level start that may change it.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

public class LevelTableTests
{
    /// <summary>
    /// Columns are level, start x, y and z, yaw in degrees, briefing, ring target, car target, then
    /// whether the fire button and the health slider show. Levels 3 and 4 carry the same briefing
    /// but targets of 1 and 2, so text and target are checked separately.
    /// </summary>
    public static TheoryData<int, float, float, float, float, string, int, int, bool, bool> Rows => new()
    {
        { 1, 1361f, 14.5f, -509.4f, -90f, "收集3个环并正确停车。", 3, 0, false, false },
        { 2, -966.8669f, 17.91007f, -429.7752f, -270f, "销毁2辆车并正确停车。", 0, 2, true, false },
        { 3, 247.6589f, 12.8f, -726.6932f, 90f, "摧毁1辆正在行驶的汽车，并正确停车。", 0, 1, true, false },
        { 4, 247.6589f, 12.8f, -726.6932f, 90f, "摧毁1辆正在行驶的汽车，并正确停车。", 0, 2, true, false },
        { 5, -87.17114f, 46.62f, 287.6f, 180f, "摧毁1辆飞行的汽车并正确停车。", 0, 1, true, true },
        { 6, 247.6589f, 12.8f, -726.6932f, 90f, "摧毁3辆正在行驶的汽车，并正确停车。", 0, 3, true, false },
        { 7, -87.17114f, 46.62f, 287.6f, 180f, "摧毁1辆正在飞行的汽车1辆正在行驶的汽车，并妥善停放汽车。", 0, 2, true, true },
        { 8, 14.15f, 15.07f, 1321.656f, 270f, "摧毁2辆飞行的汽车并妥善停放汽车。", 0, 2, true, true },
        { 9, 14.15f, 15.07f, 1321.656f, 270f, "摧毁3辆飞行的汽车并妥善停放汽车。", 0, 3, true, true },
        { 10, 14.15f, 15.07f, 1321.656f, 270f, "摧毁3辆正在飞行的汽车和3辆正在行驶的汽车，并妥善停放汽车。", 0, 6, true, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_level_places_the_cars_and_sets_its_mission(int level, float x, float y, float z, float yaw,
        string text, int rings, int cars, bool fire, bool health)
    {
        // The flag starts true so that finding it false below proves the level start cleared it.
        using var f = LevelFixture.Start(level, arrangeScene: _ => FlyingCarControls.isflying = true);
        var gm = f.Gm;

        // Yaw turns about the vertical axis from +Z, so the forward vector is (sin, 0, cos): 90
        // gives (1, 0, 0), 180 gives (0, 0, -1), and -270 gives the same as 90 apart from
        // rounding.
        var heading = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
        foreach (var car in new[] { gm.car1, gm.car2, gm.car3, gm.car4 })
        {
            // The position must match exactly; the directions below get a tolerance because sine
            // and cosine leave small rounding errors.
            Assert.Equal(new Vector3(x, y, z), car.Transform.Position);
            Assert.True(Vector3.Distance(heading, car.Transform.Forward) < 1e-4f, $"{car.Name} faces {car.Transform.Forward}");
            Assert.True(Vector3.Distance(Vector3.UnitY, car.Transform.Up) < 1e-4f);
        }
        Assert.Equal(text, gm.startMissionTxt.Content);
        Assert.False(FlyingCarControls.isflying);
        Assert.Equal(rings, gm.ringsToPassed);
        Assert.Equal(cars, gm.cartodestroy);
        Assert.Equal(3000f, gm.leveltime);
        Assert.False(gm.timer.ActiveSelf);
        // Rings belong to level 1 alone and cars to the other nine, so the two groups are never on
        // together here.
        Assert.Equal(level == 1, gm.ringsobject.ActiveSelf);
        Assert.Equal(level != 1, gm.carsobject.ActiveSelf);
        Assert.Equal(fire, gm.fireButton.ActiveSelf);
        Assert.Equal(health, gm.HealthSlider.ActiveSelf);
        Assert.Equal(level == 1, gm.level1r1.ActiveSelf);

        // Only the selected level's content group is switched on.
        for (int n = 1; n <= 10; n++)
            Assert.Equal(n == level, f.Obj("level" + n).ActiveSelf);
    }

    [Fact]
    public void Level_four_reuses_the_level_three_briefing_with_a_target_of_two()
    {
        using var f = LevelFixture.Start(4);
        f.Play();
        Assert.Equal(LevelTable.Row(3)!.MissionText, f.Gm.startMissionTxt.Content);
        Assert.Equal("0/2", f.Gm.cardestroycounttext.Content);
    }

    /// <summary>
    /// Level 1 is tried from both states to show that it leaves the hint alone. The other rows
    /// start from the opposite of what they expect, so they pass only if the level changed it.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(3, true, false)]
    [InlineData(7, true, false)]
    [InlineData(10, true, false)]
    public void Fire_hint_is_on_in_level_two_off_later_and_left_alone_in_level_one(int level, bool before, bool after)
    {
        using var f = LevelFixture.Start(level, arrangeScene: gm => gm.firebuttonteller.SetActive(before));
        Assert.Equal(after, f.Gm.firebuttonteller.ActiveSelf);
    }

    [Fact]
    public void Levels_that_share_a_start_share_position_and_heading()
    {
        Assert.Equal(LevelTable.Row(3)!.StartPosition, LevelTable.Row(4)!.StartPosition);
        Assert.Equal(LevelTable.Row(3)!.StartPosition, LevelTable.Row(6)!.StartPosition);
        Assert.Equal(LevelTable.Row(5)!.StartPosition, LevelTable.Row(7)!.StartPosition);
        Assert.Equal(LevelTable.Row(8)!.StartPosition, LevelTable.Row(10)!.StartPosition);
        // -270 and 90 are one heading.
        var a = Angles.FromEuler(new Vector3(0f, LevelTable.Row(2)!.Yaw, 0f));
        var b = Angles.FromEuler(new Vector3(0f, LevelTable.Row(3)!.Yaw, 0f));
        // Turns a full circle apart can give quaternions of opposite sign for one rotation, with a
        // dot product near -1, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void A_level_outside_one_to_ten_keeps_what_the_scene_holds(int level)
    {
        using var f = LevelFixture.Start(level, arrangeScene: _ => FlyingCarControls.isflying = true);
        var gm = f.Gm;
        Assert.Equal(LevelFixture.SceneMissionText, gm.startMissionTxt.Content);
        Assert.Equal(LevelFixture.SceneRings, gm.ringsToPassed);
        Assert.Equal(LevelFixture.SceneCars, gm.cartodestroy);
        Assert.Equal(new Vector3(1f, 2f, 3f), gm.car1.Transform.Position);
        Assert.True(FlyingCarControls.isflying);
        Assert.True(gm.timer.ActiveSelf);
        Assert.True(gm.ringsobject.ActiveSelf);
        Assert.True(gm.carsobject.ActiveSelf);
        for (int n = 1; n <= 10; n++)
            Assert.False(f.Obj("level" + n).ActiveSelf);

        // The counters and texts still run.
        f.Play();
        // No row replaced the ring target, so the number after the slash is the one the scene came
        // with.
        Assert.Equal("0/5", gm.ringsPassedCountText.Content);
    }
}

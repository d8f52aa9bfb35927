/*
 * Checks the level table against the scene it sets up, then checks each start and parking bay as
 * physical places. The first tests compare what LevelSceneKit has loaded with values written out
 * here, both during the briefing and after Play opens the HUD. The later ones let the physics run:
 * a car must settle at its start under open sky, and a car driven into the bay must set it off.
 * Levels count from 1 while the content arrays count from 0, hence the level - 1 throughout. The
 * menu state is static and is reset by the kit, so a kit must exist before it is read.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;
using static FlyingCar.Game.gameManagers;

namespace FlyingCar.Tests.Game;

/// <summary>The level table applied in the real level scene, and every start point as a place to stand and take off.</summary>
public class LevelSceneTableTests
{
    /// <summary>
    /// The expected values are spelled out and not read from LevelTable, so an unintended change to
    /// a row shows up as a failure. Some levels share a start, such as 3, 4 and 6. Level 4 also
    /// shares level 3's text, which speaks of one car, while its target is 2.
    /// </summary>
    public static TheoryData<int, string, float, string, int, int, bool, bool, bool?> Rows => new()
    {
        // level, start "x y z", yaw, mission text, rings, cars, fire button, health bar, fire hint (null: as the scene has it)
        { 1, "1361 14.5 -509.4", 270f, "收集3个环并正确停车。", 3, 0, false, false, null },
        { 2, "-966.8669 17.91007 -429.7752", 90f, "销毁2辆车并正确停车。", 0, 2, true, false, true },
        { 3, "247.6589 12.8 -726.6932", 90f, "摧毁1辆正在行驶的汽车，并正确停车。", 0, 1, true, false, false },
        { 4, "247.6589 12.8 -726.6932", 90f, "摧毁1辆正在行驶的汽车，并正确停车。", 0, 2, true, false, false },
        { 5, "-87.17114 46.62 287.6", 180f, "摧毁1辆飞行的汽车并正确停车。", 0, 1, true, true, false },
        { 6, "247.6589 12.8 -726.6932", 90f, "摧毁3辆正在行驶的汽车，并正确停车。", 0, 3, true, false, false },
        { 7, "-87.17114 46.62 287.6", 180f, "摧毁1辆正在飞行的汽车1辆正在行驶的汽车，并妥善停放汽车。", 0, 2, true, true, false },
        { 8, "14.15 15.07 1321.656", 270f, "摧毁2辆飞行的汽车并妥善停放汽车。", 0, 2, true, true, false },
        { 9, "14.15 15.07 1321.656", 270f, "摧毁3辆飞行的汽车并妥善停放汽车。", 0, 3, true, true, false },
        { 10, "14.15 15.07 1321.656", 270f, "摧毁3辆正在飞行的汽车和3辆正在行驶的汽车，并妥善停放汽车。", 0, 6, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_level_table_arranges_the_real_scene(int level, string position, float yaw, string text,
        int rings, int cars, bool fire, bool health, bool? fireHint)
    {
        using var kit = new LevelSceneKit(level);
        var gm = kit.Gm;
        // The invariant culture makes the point the decimal sign on any machine; under a culture
        // with decimal commas, 14.5 could be misread or refused.
        var xyz = position.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var start = new Vector3(xyz[0], xyz[1], xyz[2]);

        // The kit has already run the first frame, so the table is applied and the game waits in
        // the briefing.
        Assert.Equal(MenuOptions.onStart, menu);
        Assert.True(gm.OnStart.ActiveSelf);
        // The table must move all four cars, not only the one in play.
        foreach (var car in new[] { gm.car1, gm.car2, gm.car3, gm.car4 })
        {
            Assert.Equal(start, car.Transform.Position);
            Assert.Equal(yaw, car.Transform.EulerAngles.Y, 2);
            // Pitch and roll are taken as the signed difference from 0, so an angle of 359.999
            // counts as -0.001 and passes.
            Assert.Equal(0f, Angles.DeltaAngle(0f, car.Transform.EulerAngles.X), 2);
            Assert.Equal(0f, Angles.DeltaAngle(0f, car.Transform.EulerAngles.Z), 2);
        }
        Assert.Equal(text, gm.startMissionTxt.Content);
        // The briefing on screen carries it.
        Assert.True(gm.startMissionTxt.Transform.IsChildOf(gm.OnStart.Transform));
        Assert.True(gm.startMissionTxt.SceneObject.ActiveInHierarchy);
        Assert.Equal(rings, gm.ringsToPassed);
        Assert.Equal(cars, gm.cartodestroy);
        Assert.Equal(LevelTable.LevelTime, gm.leveltime);
        Assert.False(gm.timer.ActiveSelf);
        Assert.False(FlyingCarControls.isflying);

        var content = kit.Parts.Content;
        // Going through all ten also proves that the other levels' content and bays are off, not
        // just that this level's are on.
        for (int n = 1; n <= 10; n++)
        {
            Assert.Equal(n == level, content.Levels[n - 1].ActiveSelf);
            // The level's parking bay is live only in its own level.
            Assert.Equal(n == level, content.Bays[n - 1].IsActiveAndEnabled);
        }
        Assert.Equal(level == 1, gm.ringsobject.ActiveSelf);
        Assert.Equal(level != 1, gm.carsobject.ActiveSelf);
        Assert.Equal(level == 1, gm.level1r1.ActiveSelf);
        Assert.False(gm.level1r2.ActiveSelf);
        Assert.False(gm.level1r3.ActiveSelf);
        Assert.Equal(fire, gm.fireButton.ActiveSelf);
        Assert.Equal(health, gm.HealthSlider.ActiveSelf);
        // The scene starts with the fire hint off; level 1 leaves it so.
        Assert.Equal(fireHint ?? false, gm.firebuttonteller.ActiveSelf);

        // Playing shows the counters at zero of the level's targets.
        kit.Play();
        Assert.Equal(MenuOptions.hud, menu);
        // A kind of target the level does not use still shows its counter: level 1 reads 0/3 for
        // rings and 0/0 for cars.
        Assert.Equal($"0/{rings}", gm.ringsPassedCountText.Content);
        Assert.Equal($"0/{cars}", gm.cardestroycounttext.Content);
        Assert.Equal(" 0", gm.coinCount.Content);
    }

    [Fact]
    public void A_level_outside_the_table_keeps_the_scene_as_built()
    {
        // Level 11 has no row, so no target, start or content group may be applied and the
        // free-flight text stays.
        using var kit = new LevelSceneKit(11);
        var gm = kit.Gm;
        Assert.Equal(LevelScene.FreeFlightText, gm.startMissionTxt.Content);
        Assert.Equal(0, gm.ringsToPassed);
        Assert.Equal(0, gm.cartodestroy);
        foreach (var g in kit.Parts.Content.Levels)
            Assert.False(g.ActiveSelf);
        Assert.False(gm.ringsobject.ActiveSelf);
        Assert.False(gm.level1r1.ActiveSelf);
        // The cars stand where the scene put them: level 1's start.
        Assert.Equal(LevelTable.Rows[0].StartPosition.X, gm.car1.Transform.Position.X, 2);
    }

    /// <summary>
    /// Needs no scene, as it compares two static sources that must agree: the table moves the car,
    /// while the sites say where the content is built. If one changed alone, rings, enemies and
    /// bays would sit around the wrong start. The yaw is compared as an angle difference, so 270
    /// and -90 are equal.
    /// </summary>
    [Fact]
    public void The_scene_places_its_content_where_the_table_starts_the_levels()
    {
        for (int level = 1; level <= 10; level++)
        {
            var row = LevelTable.Row(level)!;
            var site = LevelContentSites.For(level);
            Assert.Equal(row.StartPosition, site.Start);
            Assert.Equal(0f, Angles.DeltaAngle(row.Yaw, site.Yaw), 3);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Every_level_start_lets_the_car_come_to_rest_on_its_wheels_dry_inside_the_boundary(int level)
    {
        using var kit = new LevelSceneKit(level);
        kit.Play();
        var start = LevelTable.Row(level)!.StartPosition;
        // Three seconds give a car that starts too high, too low or on a slope time to drop,
        // bounce or roll away, which the limits below would show.
        kit.Host.StepSeconds(3f);

        var p = kit.CarT.Position;
        Assert.Equal(MenuOptions.hud, menu);
        Assert.False(FlyingCarControls.isflying);
        Assert.True(kit.Body.UseGravity);
        // An up component of 0.995 is a tilt of a little under 6 degrees.
        Assert.True(kit.CarT.Up.Y > 0.995f, $"tilted: up {kit.CarT.Up}");
        Assert.True(kit.Body.Velocity.Length() < 0.05f, $"still moving: {kit.Body.Velocity}");
        Assert.True(Vector3.Distance(start, p) < 0.1f, $"moved from {start} to {p}");
        // Its wheels stand on the ground under them.
        Assert.True(kit.Host.Engine.Physics.Raycast(p, -Vector3.UnitY, out var hit, 3f, kit.Car.SceneObject));
        Assert.Equal(CityKit.TerrainTag, hit.SceneObject.Tag);
        Assert.InRange(hit.Distance, 0.6f, 1.0f);
        // Dry, and well inside the play area.
        Assert.True(p.Y > CityLayout.SeaY + 10f);
        var centre = kit.Parts.Boundary.Transform.Position;
        Assert.True(Vector3.Distance(centre, p) < CityLayout.BoundaryRadius - 200f);
        Assert.False(kit.Parts.Boundary.boundary!.ActiveSelf);

        // Open sky above it and around it, up to the highest the slider lifts the car.
        var physics = kit.Host.Engine.Physics;
        // Nine rays go up from 1.5 above the car: one straight over it and eight on a circle of
        // radius 12, 45 degrees apart. For k = 2 the angle is 90 degrees and the offset is (12, 0,
        // 0).
        for (int k = 0; k < 9; k++)
        {
            var from = p + new Vector3(0, 1.5f, 0);
            if (k > 0)
            {
                float a = k * MathF.PI / 4f;
                from += new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 12f;
            }
            Assert.False(physics.Raycast(from, Vector3.UnitY, out var above, PlayerCar.MaxTargetHeight + 20f, kit.Car.SceneObject),
                $"something over the start at {from}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Every_level_has_a_lit_parking_bay_near_its_start_that_a_car_driving_in_sets_off(int level)
    {
        using var kit = new LevelSceneKit(level);
        kit.Play();
        var bay = kit.Parts.Content.Bays[level - 1];
        var bayRoot = bay.Transform.Parent!.SceneObject;
        var start = LevelTable.Row(level)!.StartPosition;
        var at = bayRoot.Transform.Position;

        Assert.True(CityLayout.IsLand(at.X, at.Z));
        // Level 1's bay waits at the end of the ring course.
        var from = level == 1 ? LevelContentSites.Rings[^1] : start;
        // Measured on the ground plane only, since starts on decks and roofs, and the last ring,
        // lie higher than the bay.
        Assert.InRange(Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(at.X, at.Z)), 80f, 300f);
        // The light must be among those the renderer holds, not merely attached to the bay.
        Assert.Contains(bayRoot.GetComponentInChildren<Light>(), kit.Host.Engine.Rendering.Lights);
        // The zone reaches from the street to above a car's roof.
        var zone = bay.GetComponent<BoxCollider>()!;
        Assert.True(zone.IsTrigger);
        float bottom = zone.WorldCenter.Y - zone.Size.Y * 0.5f;
        Assert.InRange(bottom, CityLayout.GroundY - 0.5f, CityLayout.GroundY + 0.5f);
        Assert.True(bottom + zone.Size.Y > CityLayout.GroundY + 4f);

        // Drive in from the open end of the bay at walking pace, on the wheels.
        var rot = bayRoot.Transform.Rotation;
        // The bay's local +z points inwards, so -16 puts the car outside the open end, already
        // facing in and lifted to its ride height.
        var outside = at + Vector3.Transform(new Vector3(0, 0, -16f), rot) + new Vector3(0, PlayerCar.RideHeight, 0);
        kit.Body.Teleport(outside, rot);
        kit.Body.Velocity = Vector3.Zero;
        kit.Host.StepSeconds(0.5f);
        // Half a second outside must log nothing. This shows that the place is clear of the zone,
        // so the later entry comes from driving in.
        Assert.Equal(0, kit.Host.Log.Count("car parked"));
        // At 6 units a second a frame covers 0.1, so 120 frames take the car at most 12 of the 16
        // units to the bay's middle. The zone must react before that.
        for (int i = 0; i < 120 && kit.Host.Log.Count("car parked") == 0; i++)
        {
            // The forward speed is set again each frame so that friction cannot stop the car. The
            // vertical part is kept, so gravity and the wheels still act.
            kit.Body.Velocity = Vector3.Transform(new Vector3(0, 0, 6f), rot) + new Vector3(0, kit.Body.Velocity.Y, 0);
            kit.Host.Step();
        }
        Assert.Equal(1, kit.Host.Log.Count("car parked"));
        // No ring was passed and no car destroyed, so on this frame parking has not ended the
        // level.
        Assert.Equal(MenuOptions.hud, menu);
    }
}

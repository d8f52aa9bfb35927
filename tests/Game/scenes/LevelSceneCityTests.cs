/*
 * Inspects the built level scene for its geography and wiring: buildings, streets, sea, ring
 * course, controller references and shoreline. Most tests build level 1 and examine the objects
 * without running play, comparing them with the constants and land test of CityLayout. Two call
 * Play, because moving water and a car lost in the harbour need running frames. World positions
 * are often reduced to a Vector2, whose Y then holds the world's Z.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>What the city, the sea and the ring course of the real level scene are made of.</summary>
public class LevelSceneCityTests
{
    [Fact]
    public void The_city_is_hundreds_of_static_colliding_buildings_tagged_city_none_above_the_height_limit()
    {
        using var kit = new LevelSceneKit(1);
        var city = kit.Parts.City;
        Assert.InRange(city.Buildings.Count, 250, 800);
        foreach (var b in city.Buildings)
        {
            Assert.Equal(CityKit.CityTag, b.Tag);
            var r = b.GetComponent<MeshRenderer>()!;
            Assert.True(r.IsStatic);
            Assert.NotNull(r.Material.Texture);
            Assert.NotNull(b.GetComponent<BoxCollider>());
        }
        // Every "city" object in the scene, the car park included, stays under the limit.
        foreach (var go in kit.Host.Engine.FindAllWithTag(CityKit.CityTag))
        {
            var box = go.GetComponent<BoxCollider>()!;
            // The box size is local, so the object's world scale is applied before halving: a box
            // 40 high at scale 2, centred at 40, reaches 80.
            float top = box.WorldCenter.Y + box.Size.Y * go.Transform.LossyScale.Y * 0.5f;
            Assert.True(top <= CityLayout.GroundY + CityLayout.TallestBuilding + 0.01f, $"{go.Name} reaches {top}");
        }
        // Varied: several heights and colours.
        var heights = city.Buildings.Select(b => MathF.Round(b.GetComponent<BoxCollider>()!.Size.Y / 10f)).Distinct().Count();
        var colours = city.Buildings.Select(b => b.GetComponent<MeshRenderer>()!.Material.Color).Distinct().Count();
        // Heights were divided by 10 and rounded, so 84 falls in class 8 and 86 in class 9. Small
        // differences between buildings therefore do not count as variety.
        Assert.True(heights >= 6, $"{heights} height classes");
        Assert.True(colours >= 10, $"{colours} colours");
        Assert.True(city.TallestBuilding > 80f);
        Assert.InRange(city.TopLights.Count, 10, 40);
        Assert.All(city.TopLights, t => Assert.NotNull(t.light));
    }

    [Fact]
    public void Streets_are_city_terrain_and_the_island_lies_inside_the_play_area()
    {
        using var kit = new LevelSceneKit(1);
        var physics = kit.Host.Engine.Physics;
        var centre = kit.Parts.Boundary.Transform.Position;
        Assert.Equal(CityLayout.Centre, centre);
        // Street crossings all over the island: ground under them is city terrain at street height.
        for (int i = 1; i < CityLayout.BlocksX; i += 3)
        {
            // Every third crossing is sampled in both directions, starting at index 1, which
            // leaves out the streets at index 0.
            for (int j = 1; j < CityLayout.BlocksZ; j += 3)
            {
                var p = new Vector3(CityLayout.StreetX(i), 200f, CityLayout.StreetZ(j));
                if (!CityLayout.IsLand(p.X, p.Z))
                    continue;
                // The ray starts at height 200 and returns the first thing below it, so a building
                // or prop standing on a crossing would give the wrong tag or the wrong height.
                Assert.True(physics.Raycast(p, -Vector3.UnitY, out var hit, 400f));
                Assert.Equal(CityKit.TerrainTag, hit.SceneObject.Tag);
                Assert.Equal(CityLayout.GroundY, hit.Point.Y, 2);
            }
        }
        // The boundary is a circle, and a circle that contains all four corners of a rectangle
        // contains the whole of it, so checking the corners is enough.
        var isl = CityLayout.Island;
        foreach (var corner in new[] { new Vector2(isl.X0, isl.Z0), new Vector2(isl.X1, isl.Z0), new Vector2(isl.X0, isl.Z1), new Vector2(isl.X1, isl.Z1) })
            Assert.True(Vector2.Distance(corner, new Vector2(centre.X, centre.Z)) < CityLayout.BoundaryRadius);
    }

    [Fact]
    public void Open_water_fills_the_play_area_around_the_island_under_an_animated_surface()
    {
        using var kit = new LevelSceneKit(1);
        var city = kit.Parts.City;
        var waves = city.Water.GetComponent<Waves>()!;
        Assert.NotNull(waves.mesh);
        Assert.InRange(waves.mesh!.Vertices.Length, 200, 100 * 100);
        foreach (var v in city.WaterVolumes)
        {
            Assert.Equal("water", v.Tag);
            var box = v.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // The top of each volume must stay strictly below sea level, which puts the trigger
            // under the visible surface.
            Assert.True(box.WorldCenter.Y + box.Size.Y * 0.5f < CityLayout.SeaY);
        }
        // Points on rings round the centre, out to the boundary: land, or water under a volume.
        var c = CityLayout.Centre;
        int water = 0;
        // Eighteen rings of 36 points, 10 degrees apart, give 648 samples. Step 9 is 90 degrees,
        // where the sine is 1 and the cosine 0, so the point lies straight along X from the
        // centre.
        for (int r = 100; r <= 1800; r += 100)
        {
            for (int a = 0; a < 36; a++)
            {
                float ang = a * MathF.PI / 18f;
                var p = new Vector2(c.X + MathF.Sin(ang) * r, c.Z + MathF.Cos(ang) * r);
                if (CityLayout.IsLand(p.X, p.Y))
                    continue;
                water++;
                // One volume over the point is enough. Only the footprint is compared, taken as
                // unscaled and aligned with the axes; the height was checked above.
                Assert.Contains(city.WaterVolumes, v =>
                {
                    var b = v.GetComponent<BoxCollider>()!;
                    var w = b.WorldCenter;
                    return MathF.Abs(p.X - w.X) <= b.Size.X * 0.5f && MathF.Abs(p.Y - w.Z) <= b.Size.Z * 0.5f;
                });
            }
        }
        // Guards against an empty result: if nearly all samples counted as land, the loop above
        // would have checked almost nothing.
        Assert.True(water > 100);
        // The surface moves once play runs.
        kit.Play();
        // The height is copied as a number after play has begun, so a later change to the same
        // vertex array cannot alter it.
        var before = waves.mesh.Vertices[waves.mesh.Vertices.Length / 2].Y;
        kit.Host.StepSeconds(1f);
        Assert.NotEqual(before, waves.mesh.Vertices[waves.mesh.Vertices.Length / 2].Y);
    }

    [Fact]
    public void A_car_that_falls_into_the_harbour_loses_the_level()
    {
        using var kit = new LevelSceneKit(3);
        kit.Play();
        var bay = CityLayout.Bay;
        // The bay centre is a 2D point, so its Y goes into the world's Z. The car is placed at
        // height 6 and left to fall.
        kit.Body.Teleport(new Vector3(bay.Centre.X, 6f, bay.Centre.Y), Quaternion.Identity);
        Assert.True(kit.Host.StepUntil(() => gameManagers.menu == gameManagers.MenuOptions.gameover, 180));
    }

    [Fact]
    public void Level_one_rings_are_bright_fly_through_triggers_in_order_away_from_the_start_with_guides()
    {
        using var kit = new LevelSceneKit(1);
        var content = kit.Parts.Content;
        var start = LevelTable.Row(1)!.StartPosition;
        // The first leg is measured from the level's start position, later ones from the ring
        // before, so the order of content.Rings matters.
        var prev = start;
        float travelled = 0f;
        for (int k = 0; k < 3; k++)
        {
            var ring = content.Rings[k];
            Assert.Equal("ring", ring.Tag);
            Assert.True(ring.ActiveInHierarchy);
            Assert.Same(content.RingsObject.Transform, ring.Transform.Parent);
            var box = ring.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            Assert.True(box.Size.X >= 12f && box.Size.Y >= 12f, "big enough for a car");
            var r = ring.GetComponent<MeshRenderer>()!;
            Assert.StartsWith("ring", r.Mesh!.Name);
            Assert.True(r.Material.Emission > 0.5f);
            Assert.False(r.IsStatic);
            // The ring faces the way the car comes from the previous one.
            var p = ring.Transform.Position;
            // Height is dropped from the direction, so a climb between rings does not count as a
            // wrong heading. A dot product above 0.99 allows about 8 degrees of error.
            var dir = Vector3.Normalize(new Vector3(p.X - prev.X, 0, p.Z - prev.Z));
            Assert.True(Vector3.Dot(ring.Transform.Forward, dir) > 0.99f);
            Assert.InRange(p.Y, CityLayout.GroundY + 15f, CityLayout.GroundY + 60f);
            // Unlike the direction, the leg includes the height difference. Single legs may reach
            // 300, but the three together must stay below 700, so they cannot all be that long.
            float leg = Vector3.Distance(prev, p);
            Assert.InRange(leg, 100f, 300f);
            travelled += leg;
            prev = p;
            // Its guide stands at it.
            var guide = content.Guides[k];
            Assert.Equal("level1r" + (k + 1), guide.Name);
            // Only X and Z are compared, to two decimals; the guide may stand at another height
            // than its ring.
            Assert.Equal(p.X, guide.Transform.Position.X, 2);
            Assert.Equal(p.Z, guide.Transform.Position.Z, 2);
        }
        Assert.True(travelled < 700f);
        Assert.Equal(content.Guides[0], kit.Gm.level1r1);
        Assert.Equal(content.Guides[1], kit.Gm.level1r2);
        Assert.Equal(content.Guides[2], kit.Gm.level1r3);
    }
}

public class LevelSceneWiringTests
{
    [Fact]
    public void Every_scene_reference_of_the_level_controller_is_set()
    {
        using var kit = new LevelSceneKit(1);
        var gm = kit.Gm;
        var missing = new List<string>();
        // Reflection covers the public instance fields, so a reference field added later is
        // checked without changing this test. Value types are skipped because they hold a value
        // even when nobody sets them.
        foreach (var f in typeof(gameManagers).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            if (f.FieldType.IsValueType)
                continue;
            // Names are collected instead of failing at once, so one run lists every unset field.
            if (f.GetValue(gm) is null)
                missing.Add(f.Name);
        }
        Assert.Empty(missing);
        // The four cars are the rig's cars, and the watcher sees the one in use.
        Assert.Equal(kit.Rig.Cars, new[] { gm.car1, gm.car2, gm.car3, gm.car4 });
        Assert.Same(kit.Car.Transform, kit.Parts.Boundary.Target);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(SceneObject.FindWithTag("Canvas"));
        // The enemies' labels go to a layer drawn first under the panels' canvas, so every panel covers them.
        var labels = SceneObject.FindWithTag("Canvas")!;
        Assert.Equal(LevelPanels.EnemyLabelsName, labels.Name);
        // The labels layer has to stay the first child of the panels' canvas; a panel inserted
        // before it would be drawn under the labels.
        Assert.Same(kit.Parts.Panels.Canvas.Transform.GetChild(0), labels.Transform);
        Assert.DoesNotContain(kit.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

public class LevelSceneLandTests
{
    [Fact]
    public void No_building_stands_over_the_water()
    {
        using var kit = new LevelSceneKit(1);
        foreach (var b in kit.Parts.City.Buildings)
        {
            var box = b.GetComponent<BoxCollider>()!;
            var c = b.Transform.Position;
            var h = box.Size * 0.5f;
            // The sign pairs give the four corners of the footprint. A building at X 100, Z 50
            // with a box 20 by 30 has half sizes 10 and 15, so its corners run from (90, 35) to
            // (110, 65), and each must be on land.
            foreach (var (dx, dz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
                Assert.True(CityLayout.IsLand(c.X + dx * h.X, c.Z + dz * h.Z), $"building at {c} reaches over the water");
        }
    }
}

/*
 * Checks the enemy plans that EnemyRoster gives for each level against the level table, the city
 * layout and a built scene. Drivers and Flyers supply pairs of level and index, and each test
 * looks its plan up again from them. The City fixture builds one level scene for the whole class
 * and turns its tagged colliders into footprints with roof heights: driving routes are checked by
 * rays in that scene's physics, flying routes against the footprints. Legs and Samples walk a
 * route, closing it when the plan loops. The tests only query the shared scene; the placement test
 * builds a scene of its own.
 */
using System.Numerics;
using FlyingCar.Engine;
using FlyingCar.Game;
using Xunit;

namespace FlyingCar.Tests.Game;

/// <summary>The enemies of levels 2 to 10: how many of which kind, and routes that fit the city.</summary>
public class EnemyRosterTests : IClassFixture<EnemyRosterTests.City>
{
    /// <summary>One level scene for the city's buildings, decks and streets (the same in every level).</summary>
    public sealed class City : IDisposable
    {
        internal readonly LevelSceneKit Kit = new(2);

        /// <summary>Footprint and roof height of every "city" collider: buildings, tower tiers, the car park.</summary>
        public readonly List<(GroundRect Foot, float Top)> Roofs = new();

        public City()
        {
            foreach (var go in Kit.Host.Engine.FindAllWithTag(CityKit.CityTag))
            {
                // An object with the city tag but no box collider would throw here, and as this is
                // the fixture's constructor, the whole class would fail.
                var box = go.GetComponent<BoxCollider>()!;
                var c = box.WorldCenter;
                // Half the box's size along its own axes, used below as world x and z, so it fits
                // boxes that stand square to the street grid.
                var half = box.Size * go.Transform.LossyScale * 0.5f;
                Roofs.Add((new GroundRect(c.X - half.X, c.Z - half.Z, c.X + half.X, c.Z + half.Z), c.Y + half.Y));
            }
        }

        public void Dispose() => Kit.Dispose();
    }

    private readonly City city;

    public EnemyRosterTests(City city) => this.city = city;

    /// <summary>Margin a flyer keeps between its underside and the roofs under and beside it.</summary>
    private const float RoofMargin = 15f;

    /// <summary>How far from its centre line a car may be and still have both sides on the street.</summary>
    private static readonly float LaneLimit = CityLayout.StreetWidth * 0.5f - 1.5f;

    public static IEnumerable<object[]> Drivers() => Enemies(flying: false);
    public static IEnumerable<object[]> Flyers() => Enemies(flying: true);

    /// <summary>
    /// The index counts through the level's whole roster, not just the drivers or flyers, so that
    /// For(level)[index] finds the same enemy again.
    /// </summary>
    private static IEnumerable<object[]> Enemies(bool flying)
    {
        for (int level = 2; level <= 10; level++)
        {
            var list = EnemyRoster.For(level);
            for (int k = 0; k < list.Count; k++)
                if (list[k].Flies == flying)
                    yield return new object[] { level, k };
        }
    }

    private static IEnumerable<(Vector3 A, Vector3 B)> Legs(EnemyPlan e)
    {
        int n = e.Route.Count;
        // A loop of 4 points gives 4 legs, the last from point 3 back to point 0 through the
        // remainder; an open route of 4 points gives 3.
        for (int k = 0; k < (e.Loop ? n : n - 1); k++)
            yield return (e.Route[k], e.Route[(k + 1) % n]);
    }

    private static IEnumerable<Vector3> Samples(EnemyPlan e, float step)
    {
        foreach (var (a, b) in Legs(e))
        {
            // Rounding up keeps samples no farther apart than the step: a leg of 10 with a step of
            // 4 gets 3, at 0, 1/3 and 2/3 of the way. The end is left out because the next leg
            // starts there, and the minimum of 1 keeps a leg without length from dividing by zero.
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int s = 0; s < steps; s++)
                yield return Vector3.Lerp(a, b, s / (float)steps);
        }
    }

    [Theory]
    [InlineData(2, 2, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 0, 1)]
    [InlineData(6, 3, 0)]
    [InlineData(7, 1, 1)]
    [InlineData(8, 0, 2)]
    [InlineData(9, 0, 3)]
    [InlineData(10, 3, 3)]
    public void Each_level_has_the_driving_and_flying_enemies_its_mission_names_as_many_as_its_target(int level, int driving, int flying)
    {
        var list = EnemyRoster.For(level);
        Assert.Equal(driving, list.Count(e => e.Kind == EnemyKind.StreetCar));
        Assert.Equal(flying, list.Count(e => e.Flies));
        // The target must equal the number of enemies, or the level would ask for more or fewer
        // cars than it holds: level 10 has 3 driving and 3 flying for a target of 6.
        Assert.Equal(LevelTable.Rows[level - 1].Cars, list.Count);
        Assert.Equal(list.Count, list.Select(e => e.Name).Distinct().Count());
        for (int k = 0; k < list.Count; k++)
        {
            var e = list[k];
            Assert.True(e.Loop, e.Name);
            Assert.True(e.Speed > 0f, e.Name);
            // Flyers must have a target area and drivers must not.
            Assert.Equal(e.Flies, e.TargetArea.HasValue);
            // The value is -1 for an enemy there from the outset, else the index of the enemy in
            // this list whose loss brings it in; it cannot wait for itself.
            Assert.InRange(e.AppearsAfter, -1, list.Count - 1);
            Assert.NotEqual(k, e.AppearsAfter);
        }
        // Only level 4 holds a car back: its second car comes when the first is destroyed.
        var heldBack = list.Where(e => e.AppearsAfter >= 0).ToList();
        if (level == 4)
            Assert.Equal(0, Assert.Single(heldBack).AppearsAfter);
        else
            Assert.Empty(heldBack);
    }

    [Theory]
    [InlineData(2, 50f)]
    [InlineData(3, 200f)]
    [InlineData(4, 200f)]
    [InlineData(5, 200f)]
    [InlineData(6, 200f)]
    [InlineData(7, 300f)]
    [InlineData(8, 350f)]
    [InlineData(9, 350f)]
    [InlineData(10, 350f)]
    public void Enemies_set_off_from_their_routes_nearest_point_to_the_start_the_first_within_reach(int level, float nearest)
    {
        var start = Flat(LevelContentSites.For(level).Start);
        var list = EnemyRoster.For(level);
        foreach (var e in list)
        {
            float first = Vector2.Distance(Flat(e.Start), start);
            // Every route point is compared with the first, with 0.01 of slack for rounding.
            // Height is ignored, so flyers are measured by the ground below them.
            Assert.All(e.Route, p => Assert.True(Vector2.Distance(Flat(p), start) >= first - 0.01f, $"{e.Name} starts farther out than {p}"));
            Assert.True(first < 500f, $"{e.Name} starts {first:0} away");
        }
        Assert.True(list.Min(e => Vector2.Distance(Flat(e.Start), start)) < nearest);
    }

    [Fact]
    public void Both_flyer_kinds_fly_and_levels_without_a_mission_of_enemies_have_none()
    {
        // Range takes a start and a count, so this covers levels 2 to 10.
        var flyers = Enumerable.Range(2, 9).SelectMany(EnemyRoster.For).Where(e => e.Flies).Select(e => e.Kind).ToHashSet();
        Assert.Equal(new HashSet<EnemyKind> { EnemyKind.RotorFlyer, EnemyKind.JetFlyer }, flyers);
        // Levels outside the roster give an empty list and do not throw.
        foreach (int level in new[] { 0, 1, 11 })
            Assert.Empty(EnemyRoster.For(level));
    }

    [Theory]
    [MemberData(nameof(Drivers))]
    public void A_driving_route_is_a_clockwise_loop_along_street_centre_lines_in_the_right_hand_lane(int level, int index)
    {
        var e = EnemyRoster.For(level)[index];
        Assert.True(e.Route.Count >= 4);
        foreach (var p in e.Route)
            Assert.Equal(CityLayout.GroundY + PlayerCar.RideHeight, p.Y, 3);
        float area = 0f;
        foreach (var (a, b) in Legs(e))
        {
            bool alongZ = MathF.Abs(a.X - b.X) < 0.01f;
            bool alongX = MathF.Abs(a.Z - b.Z) < 0.01f;
            // Exactly one coordinate may stay the same: a diagonal leg changes both, a leg without
            // length changes neither, and both fail.
            Assert.True(alongZ ^ alongX, $"{e.Name}: leg {a} -> {b} is not along one street");
            // The street whose centre line the leg follows, and the side of it the car keeps.
            float across = alongZ ? a.X : a.Z;
            float line = alongZ ? NearestStreet(across, CityLayout.StreetX, CityLayout.BlocksX)
                : NearestStreet(across, CityLayout.StreetZ, CityLayout.BlocksZ);
            // At least 1 off the centre line, so that the car is clearly in one lane, and no
            // farther than keeps its outer side on the street.
            Assert.InRange(MathF.Abs(across - line), 1f, LaneLimit);
            var heading = Vector3.Normalize(b - a);
            // The heading turned a quarter clockwise seen from above: driving towards +z, the
            // right is +x.
            var right = new Vector3(heading.Z, 0f, -heading.X);
            // Positive when the leg lies on the driver's right: towards +z at 3 beyond the line in
            // x gives 3, while towards +x the car must have the smaller z.
            float side = alongZ ? (a.X - line) * right.X : (a.Z - line) * right.Z;
            Assert.True(side > 0f, $"{e.Name}: leg {a} -> {b} keeps left of the centre line");
            // Sums to twice the signed area. A clockwise square through (0,0), (0,10), (10,10) and
            // (10,0) in x and z adds 0, -100, -100 and 0, which makes -200.
            area += a.X * b.Z - b.X * a.Z;
        }
        // Seen from above with x east and z north, clockwise has a negative signed area.
        Assert.True(area < 0f, $"{e.Name} runs anticlockwise");
    }

    private static float NearestStreet(float v, Func<int, float> street, int count)
    {
        float best = street(0);
        // Runs up to and including count, because a row of blocks has one more street than blocks.
        // On a tie the lower street stays.
        for (int i = 1; i <= count; i++)
            if (MathF.Abs(street(i) - v) < MathF.Abs(best - v))
                best = street(i);
        return best;
    }

    [Theory]
    [MemberData(nameof(Drivers))]
    public void A_driving_route_runs_on_open_street_over_land_clear_of_the_start_and_the_bay(int level, int index)
    {
        var e = EnemyRoster.For(level)[index];
        var physics = city.Kit.Host.Engine.Physics;
        var site = LevelContentSites.For(level);
        foreach (var (a, b) in Legs(e))
        {
            var heading = Vector3.Normalize(b - a);
            var right = new Vector3(heading.Z, 0f, -heading.X);
            // Points lie at most 3 apart and the loop includes both ends: a leg of 10 gets 4 steps
            // of 2.5.
            int steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 3f);
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                Assert.True(CityLayout.IsLand(p.X, p.Z) && !CityLayout.Bay.Contains(p.X, p.Z), $"{e.Name}: {p} is in the water");
                Assert.True(Vector2.Distance(Flat(p), Flat(site.Start)) > 30f, $"{e.Name}: {p} drives over the start");
                Assert.True(Vector2.Distance(Flat(p), Flat(site.Bay)) > 25f, $"{e.Name}: {p} drives through the parking bay");
                // Across the car's width, the first thing below is the street itself: no building, deck or ramp.
                foreach (float off in new[] { -1.3f, 0f, 1.3f })
                {
                    var from = p + right * off + new Vector3(0, 150f, 0);
                    // The ray starts 150 above the route and reaches 150 below it, so anything
                    // standing over the street is hit before the street. After hitting an enemy it
                    // starts again 0.01 lower, so that it gets past that surface.
                    Assert.True(physics.Raycast(from, -Vector3.UnitY, out var hit, 300f), $"{e.Name}: nothing under {p}");
                    // The scene's own enemies stand on their routes: look past them.
                    while (hit.SceneObject.CompareTag(DamageManager.CarEnemyTag))
                        Assert.True(physics.Raycast(hit.Point - new Vector3(0, 0.01f, 0), -Vector3.UnitY, out hit, 300f), $"{e.Name}: nothing under {p}");
                    // Tag and height are both needed: the tag rules out buildings and decks, the
                    // height rules out terrain that is not at street level.
                    Assert.True(hit.SceneObject.Tag == CityKit.TerrainTag && MathF.Abs(hit.Point.Y - CityLayout.GroundY) < 0.05f,
                        $"{e.Name}: '{hit.SceneObject.Name}' stands at {hit.Point}");
                }
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [MemberData(nameof(Flyers))]
    public void A_flying_route_is_a_loop_over_the_city_high_above_the_roofs_round_its_target_area(int level, int index)
    {
        var e = EnemyRoster.For(level)[index];
        // Long enough that a route can be resumed from its 21st point.
        Assert.True(e.Route.Count > 20);
        var centre = new Vector2(CityLayout.Centre.X, CityLayout.Centre.Z);
        // Samples between the route points as well, since a leg can cross a roof that neither of
        // its ends is near.
        foreach (var p in Samples(e, 4f))
        {
            Assert.True(CityLayout.Island.Contains(p.X, p.Z), $"{e.Name}: {p} is out over the sea");
            Assert.True(Vector2.Distance(Flat(p), centre) < CityLayout.BoundaryRadius - 100f);
            // Within the player's reach: the car's highest target height.
            Assert.InRange(p.Y, CityLayout.GroundY + 40f, PlayerCar.MaxTargetHeight);
            // The clearance is measured from the lowest part of the model, not from the route
            // point.
            float below = p.Y - EnemyModels.FlyerUnderside;
            // A roof matters only within the model's reach seen from above. With the underside at
            // 70, a roof at 60 leaves 10 and fails, one at 50 leaves 20 and passes; a tower taller
            // than the flyer gives a negative gap and fails too.
            foreach (var (foot, top) in city.Roofs)
                if (foot.DistanceTo(Flat(p)) < EnemyModels.Reach && below - top < RoofMargin)
                    Assert.Fail($"{e.Name}: at {p} only {below - top:0.0} above a roof at {top:0.0}");
        }
        // The target area lies over land inside the loop, about roof height above the street.
        var t = e.TargetArea!.Value;
        Assert.True(CityLayout.IsLand(t.X, t.Z));
        Assert.InRange(t.Y, CityLayout.GroundY + 5f, CityLayout.GroundY + 40f);
        // These are the limits of the box around the route, so the target area is held to that box
        // and not to the exact shape of the loop.
        float minX = e.Route.Min(p => p.X), maxX = e.Route.Max(p => p.X);
        float minZ = e.Route.Min(p => p.Z), maxZ = e.Route.Max(p => p.Z);
        Assert.InRange(t.X, minX, maxX);
        Assert.InRange(t.Z, minZ, maxZ);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(10)]
    public void The_level_scene_places_its_enemies_models_at_their_route_starts_under_the_enemy_cars_group(int level)
    {
        // The shared fixture holds level 2 alone, so each level here needs a scene of its own.
        using var kit = new LevelSceneKit(level);
        var content = kit.Parts.Content;
        var list = EnemyRoster.For(level);
        Assert.True(content.CarsObject.ActiveInHierarchy);
        Assert.Equal(list.Count, content.Enemies.Count);
        for (int k = 0; k < list.Count; k++)
        {
            var placed = content.Enemies[k];
            var plan = list[k];
            // The same object, not an equal one: the roster must hand out the same plans on each
            // call and the scene must keep them without copying.
            Assert.Same(plan, placed.Plan);
            Assert.Same(content.CarsObject.Transform, placed.Root.Transform.Parent);
            Assert.Equal(plan.Name, placed.Root.Name);
            Assert.Same(placed.Root.Transform, placed.Model.Transform.Parent);
            Assert.Equal(EnemyModels.NameOf(plan.Kind), placed.Model.Name);
            // The kit has run the briefing's first frame, in which the enemies set off along their routes.
            float oneFrame = plan.Speed * kit.Host.FrameTime + 0.01f;
            // The allowance is one frame of travel and a little for rounding: a speed of 30 at
            // 1/60 s a frame allows 0.51.
            Assert.True(Vector3.Distance(plan.Start, placed.Root.Transform.Position) < oneFrame);
            var ahead = Vector3.Transform(Vector3.UnitZ, placed.Root.Transform.Rotation);
            // Level (a flyer may have begun to pitch along its first leg), facing along that leg seen from above.
            Assert.True(Vector2.Dot(Vector2.Normalize(Flat(ahead)), Vector2.Normalize(Flat(plan.Route[1] - plan.Route[0]))) > 0.999f);
            // The y of a unit vector is the sine of its pitch, so 0.06 lets a flyer tilt about 3.4
            // degrees while a driver stays flat.
            Assert.True(MathF.Abs(ahead.Y) < (plan.Flies ? 0.06f : 1e-4f), $"{plan.Name} pitched: {ahead}");
            // An enemy held back is already placed at its start but stays inactive.
            Assert.Equal(plan.AppearsAfter < 0, placed.Root.ActiveInHierarchy);
            if (plan.TargetArea is { } at)
                Assert.True(Vector3.Distance(at, placed.TargetArea!.Position) < 0.01f);
            else
                Assert.Null(placed.TargetArea);
        }
        // Only this level's enemies are there.
        Assert.Equal(list.Count, content.CarsObject.Transform.Children.Count(c => !c.SceneObject.Name.EndsWith(" target area")));
    }
}
